namespace Engine.Terrain;

/// <summary>
/// How a terrain's height grid is cut into triangles, for its picture and its collider alike. Cell (x, z) holds two
/// triangles split along the diagonal from sample (x + 1, z) to sample (x, z + 1): triangle 0 has the corners
/// (x, z), (x, z + 1), (x + 1, z) and triangle 1 the corners (x + 1, z), (x, z + 1), (x + 1, z + 1), in that order,
/// so that (b − a) × (c − a) points up: the front faces look at the sky.
/// </summary>
public static class TerrainTriangles
{
    /// <summary>Triangles in one cell.</summary>
    public const int PerCell = 2;

    // The corners' sample offsets (dx, dz) from the cell's minimum corner, triangle by triangle.
    private static ReadOnlySpan<byte> Offsets => [0, 0, 0, 1, 1, 0, 1, 0, 0, 1, 1, 1];

    /// <summary>The sample offset from its cell's minimum corner of corner <paramref name="corner"/> (0 to 2) of
    /// triangle <paramref name="triangle"/> (0 or 1).</summary>
    public static (int X, int Z) Corner(int triangle, int corner)
    {
        int i = ((triangle * 3) + corner) * 2;
        return (Offsets[i], Offsets[i + 1]);
    }

    /// <summary>The number of triangle <paramref name="triangle"/> of cell (x, z) in a grid of
    /// <paramref name="cellsPerRow"/> cells along x: cell by cell, x inside z, two per cell.</summary>
    public static int Index(int cellsPerRow, int x, int z, int triangle) => ((z * cellsPerRow) + x) * PerCell + triangle;

    /// <summary>
    /// Writes the triangles of a block of <paramref name="cellsX"/> × <paramref name="cellsZ"/> cells as vertex
    /// indices, three per triangle in <see cref="Index"/> order, for vertices laid out row by row from the block's
    /// minimum corner with cellsX + 1 to a row. <paramref name="into"/> takes cellsX × cellsZ × 6 entries.
    /// </summary>
    public static void WriteIndices(int cellsX, int cellsZ, Span<int> into)
    {
        int row = cellsX + 1;
        int k = 0;
        for (int z = 0; z < cellsZ; z++)
        {
            for (int x = 0; x < cellsX; x++)
            {
                for (int t = 0; t < PerCell; t++)
                {
                    for (int c = 0; c < 3; c++)
                    {
                        (int dx, int dz) = Corner(t, c);
                        into[k++] = ((z + dz) * row) + x + dx;
                    }
                }
            }
        }
    }
}
