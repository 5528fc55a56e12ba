// TEMPORARY scaffold: the kit helper writes the real component.
using Engine.Core;
using Game.Kit.FirstPerson;

namespace Game.Kit.Npc;

/// <summary>An NPC's hit points: takes blows, turns the NPC on its attacker, and kills it.</summary>
public sealed class FpkCharacterDamage : Component, IFpkHitPoints
{
    /// <summary>Current hit points.</summary>
    public float hitPoints = 100f;

    /// <inheritdoc/>
    public float HitPoints => hitPoints;

    /// <inheritdoc/>
    public void ApplyDamage(in FpkDamage damage) => throw new NotImplementedException();
}
