using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// Bakes a walkable surface from level geometry: rasterises it into voxel columns, keeps the floors the agent can
/// stand on (flat enough, room above, not on a ledge's edge), links floors a step apart, erodes the result by the
/// agent's radius and cuts it into rectangles joined by portals.
/// </summary>
public static class NavBaker
{
    /// <summary>
    /// Bakes the input. An input with no geometry gives an empty surface (every query misses). Runs on the calling
    /// thread; a 512 m × 512 m terrain at the default settings takes about a second.
    /// </summary>
    public static NavSurface Bake(NavBuildInput input, NavBakeSettings settings)
    {
        settings.Validate();
        ulong hash = input.ComputeHash(settings);
        int clearance = (int)MathF.Ceiling(settings.AgentHeight / settings.CellHeight);
        int climb = (int)MathF.Floor(settings.StepHeight / settings.CellHeight);
        int radius = (int)MathF.Ceiling(settings.AgentRadius / settings.CellSize);
        float slopeCos = MathF.Cos(settings.SlopeLimitDegrees * MathF.PI / 180f);

        if (!Bounds(input, out Vector3 min, out Vector3 max))
        {
            var empty = new Heightfield(Vector3.Zero, 1, 1, settings.CellSize, settings.CellHeight);
            return Finish(new CompactHeightfield(empty, clearance, climb), radius, settings, hash);
        }
        // Room above the highest floor so its free height is measured, and a margin of cells around the level.
        min -= new Vector3(settings.CellSize, settings.CellHeight, settings.CellSize);
        max += new Vector3(settings.CellSize, settings.AgentHeight + settings.CellHeight, settings.CellSize);
        int width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / settings.CellSize));
        int depth = Math.Max(1, (int)MathF.Ceiling((max.Z - min.Z) / settings.CellSize));
        if ((long)width * depth > 64L * 1024 * 1024 || (max.Y - min.Y) / settings.CellHeight > Heightfield.SpanMax)
        {
            throw new ArgumentException($"The level is too large to bake at these cell sizes ({width} × {depth} columns).");
        }
        var hf = new Heightfield(min, width, depth, settings.CellSize, settings.CellHeight);
        IReadOnlyList<Vector3> v = input.Vertices;
        var flags = new bool[input.TriangleCount];
        for (int t = 0; t < input.TriangleCount; t++)
        {
            Vector3 n = Vector3.Cross(v[3 * t + 1] - v[3 * t], v[3 * t + 2] - v[3 * t]);
            float len = n.Length();
            flags[t] = input.IsWalkable(t) && len > 1e-12f && MathF.Abs(n.Y) / len >= slopeCos;
        }
        var corners = new Vector3[v.Count];
        for (int i = 0; i < corners.Length; i++)
        {
            corners[i] = v[i];
        }
        var inSolid = new bool[input.TriangleCount];
        foreach ((int first, int count) in input.Solids)
        {
            hf.RasterizeSolid(corners.AsSpan(3 * first, 3 * count), flags.AsSpan(first, count), climb);
            inSolid.AsSpan(first, count).Fill(true);
        }
        for (int t = 0; t < input.TriangleCount; t++)
        {
            if (!inSolid[t])
            {
                hf.RasterizeTriangle(corners[3 * t], corners[3 * t + 1], corners[3 * t + 2], flags[t], climb);
            }
        }
        foreach (NavHeightGrid grid in input.Grids)
        {
            hf.RasterizeGrid(grid, slopeCos, climb);
        }
        hf.FilterLowObstacles(climb);
        hf.FilterLedges(clearance, climb);
        hf.FilterLowCeilings(clearance);
        return Finish(new CompactHeightfield(hf, clearance, climb), radius, settings, hash);
    }

    private static NavSurface Finish(CompactHeightfield chf, int radius, NavBakeSettings settings, ulong hash) =>
        NavSurfaceBuilder.Build(chf, chf.EdgeDistances(), radius * 2, settings.MaxRectCells, settings.MinIslandCells, hash);

    private static bool Bounds(NavBuildInput input, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        foreach (Vector3 p in input.Vertices)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        foreach (NavHeightGrid g in input.Grids)
        {
            float lo = float.MaxValue;
            float hi = float.MinValue;
            foreach (float h in g.Heights)
            {
                lo = MathF.Min(lo, h);
                hi = MathF.Max(hi, h);
            }
            min = Vector3.Min(min, new Vector3(g.Origin.X, g.Origin.Y + lo, g.Origin.Z));
            max = Vector3.Max(max, new Vector3(g.Origin.X + g.SizeX, g.Origin.Y + hi, g.Origin.Z + g.SizeZ));
        }
        return min.X <= max.X;
    }
}
