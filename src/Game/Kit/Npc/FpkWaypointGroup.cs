using Engine.Core;

namespace Game.Kit.Npc;

/// <summary>An ordered list of waypoints that patrolling NPCs walk back and forth; list positions count from 0.</summary>
public sealed class FpkWaypointGroup : Component
{
    /// <summary>The waypoints in patrol order; an entry may be empty.</summary>
    public List<Transform?> wayPoints = [];
}
