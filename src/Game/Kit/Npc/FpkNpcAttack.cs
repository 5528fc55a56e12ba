// TEMPORARY scaffold: the kit helper writes the real component.
using Engine.Core;

namespace Game.Kit.Npc;

/// <summary>An NPC's gun: one fire call starts a burst aimed at the NPC's last known aim point.</summary>
public sealed class FpkNpcAttack : Component
{
    /// <summary>Fires at once unless reloading or within the fire interval of the last shot, then keeps the burst going.</summary>
    public void Fire() => throw new NotImplementedException();
}
