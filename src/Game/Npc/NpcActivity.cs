namespace Game.Npc;

/// <summary>What an NPC is doing, as the debug overlay shows it above the NPC (see <see cref="AI.Activity"/>).</summary>
public enum NpcActivity
{
    /// <summary>Before the spawn routine has found the navigation surface, or off the surface for good.</summary>
    Spawning,
    /// <summary>Standing watch at its post (or walking back to it).</summary>
    Watching,
    /// <summary>Walking its waypoints.</summary>
    Patrolling,
    /// <summary>Engaged, running after a target seen beyond shooting range or heard.</summary>
    Chasing,
    /// <summary>Engaged, turning toward a target seen within shooting range.</summary>
    Aiming,
    /// <summary>Engaged, in a shot cycle.</summary>
    Shooting,
    /// <summary>Engaged, running to where a lost target was last known.</summary>
    Searching,
    /// <summary>A hunter, after the player for good.</summary>
    Hunting,
    /// <summary>Following the player.</summary>
    Following,
    /// <summary>Running to a place it was ordered to.</summary>
    OrderedMove,
    /// <summary>Hit points gone.</summary>
    Dead,
}
