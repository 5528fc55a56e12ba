namespace Engine.Navigation;

/// <summary>
/// A terrain as navigation input: a grid of height samples over a rectangle, solid below its surface.
/// Heights are relative to <see cref="Origin"/>.y; sample (i, j) lies at Origin + (i × SizeX ÷ (Columns − 1), h, j × SizeZ ÷ (Rows − 1)).
/// Between samples the surface is two triangles per cell split along the diagonal from (i + 1, j) to (i, j + 1),
/// as the terrain collider builds it.
/// </summary>
public sealed class NavHeightGrid
{
    public NavHeightGrid(System.Numerics.Vector3 origin, float sizeX, float sizeZ, int columns, int rows, float[] heights, bool walkable = true)
    {
        if (columns < 2 || rows < 2 || heights.Length != columns * rows || !(sizeX > 0f) || !(sizeZ > 0f))
        {
            throw new ArgumentException("A height grid needs at least 2 × 2 samples, one height per sample and a positive size.");
        }
        Origin = origin;
        SizeX = sizeX;
        SizeZ = sizeZ;
        Columns = columns;
        Rows = rows;
        Heights = heights;
        Walkable = walkable;
    }

    /// <summary>The world position of sample (0, 0) at height 0 (the minimum corner).</summary>
    public System.Numerics.Vector3 Origin { get; }

    public float SizeX { get; }

    public float SizeZ { get; }

    public int Columns { get; }

    public int Rows { get; }

    /// <summary>Row-major heights: index = row × Columns + column.</summary>
    public float[] Heights { get; }

    public bool Walkable { get; }

    /// <summary>The surface height at world (x, z), absolute; clamped to the grid's edge outside it.</summary>
    public float SampleHeight(float x, float z)
    {
        float u = (x - Origin.X) / SizeX * (Columns - 1);
        float v = (z - Origin.Z) / SizeZ * (Rows - 1);
        u = Math.Clamp(u, 0f, Columns - 1);
        v = Math.Clamp(v, 0f, Rows - 1);
        int i = Math.Min((int)u, Columns - 2);
        int j = Math.Min((int)v, Rows - 2);
        float fu = u - i;
        float fv = v - j;
        int k = j * Columns + i;
        float hb = Heights[k + 1];
        float hc = Heights[k + Columns];
        if (fu + fv <= 1f)
        {
            float ha = Heights[k];
            return Origin.Y + ha + (hb - ha) * fu + (hc - ha) * fv;
        }
        float hd = Heights[k + Columns + 1];
        return Origin.Y + hd + (hc - hd) * (1f - fu) + (hb - hd) * (1f - fv);
    }
}
