namespace Engine.Navigation;

/// <summary>
/// How the walkable surface is baked: the agent it is made for and the resolution of the voxel grid.
/// Lengths are in world units (metres), angles in degrees.
/// </summary>
public sealed record NavBakeSettings
{
    /// <summary>Width and depth of one voxel column. Smaller is more exact and slower to bake.</summary>
    public float CellSize { get; init; } = 0.3f;

    /// <summary>Height of one voxel.</summary>
    public float CellHeight { get; init; } = 0.1f;

    /// <summary>The agent's radius: the surface keeps this far from walls and drops.</summary>
    public float AgentRadius { get; init; } = 0.5f;

    /// <summary>Free height the agent needs above the floor; lower places are left out.</summary>
    public float AgentHeight { get; init; } = 2f;

    /// <summary>The highest step the agent walks up or down.</summary>
    public float StepHeight { get; init; } = 0.4f;

    /// <summary>Floors steeper than this are not walkable.</summary>
    public float SlopeLimitDegrees { get; init; } = 45f;

    /// <summary>The largest side of one surface rectangle, in cells; bounds the size of path-search nodes.</summary>
    public int MaxRectCells { get; init; } = 64;

    /// <summary>Islands of fewer walkable cells than this are left out (8 cells: 0.72 m² at the default cell size).</summary>
    public int MinIslandCells { get; init; } = 8;

    /// <summary>Throws when a value cannot make a surface.</summary>
    public void Validate()
    {
        if (!(CellSize > 0f) || !(CellHeight > 0f) || !(AgentRadius >= 0f) || !(AgentHeight > 0f) || !(StepHeight >= 0f))
        {
            throw new ArgumentException("Navigation bake settings need a positive cell size, cell height and agent height, and a radius and step height of at least 0.");
        }
        if (!(SlopeLimitDegrees >= 0f && SlopeLimitDegrees < 90f))
        {
            throw new ArgumentException("The slope limit must be in [0, 90) degrees.");
        }
        if (MaxRectCells < 1)
        {
            throw new ArgumentException("The largest rectangle side must be at least one cell.");
        }
    }
}
