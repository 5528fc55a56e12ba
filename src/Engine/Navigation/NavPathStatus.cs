namespace Engine.Navigation;

public enum NavPathStatus
{
    /// <summary>No path: the start is not on the surface.</summary>
    None,

    /// <summary>The path ends at the goal (or at the surface point nearest to it within the search box).</summary>
    Complete,

    /// <summary>The goal cannot be reached; the path ends at the reachable surface point closest to it.</summary>
    Partial,
}
