// TEMPORARY scaffold: the kit helper writes the real component.
using Engine.Core;
using Game.Npc;

namespace Game.Kit.Npc;

/// <summary>Clones an NPC template at its own place, optionally several over time, optionally hunting the player.</summary>
public sealed class FpkNpcSpawner : Component
{
    /// <summary>Forgets a dead NPC it made.</summary>
    public void Unregister(AI npc) => throw new NotImplementedException();
}
