using Engine.Terrain;
using Jitter2.LinearMath;

namespace Engine.Physics.Shapes;

/// <summary>
/// The heights of a terrain in metres, copied from its map when the collider is built, and the two triangles of
/// each cell in the terrain's own frame (its minimum corner at the origin), cut as <see cref="TerrainTriangles"/>
/// says, so the collider and the picture share one triangulation.
/// </summary>
internal sealed class HeightGrid
{
    private readonly float[] _heights;

    public HeightGrid(TerrainMap map)
    {
        Samples = map.Resolution;
        CellX = map.CellSize.X;
        CellZ = map.CellSize.Y;
        _heights = new float[Samples * Samples];
        for (int z = 0; z < Samples; z++)
        {
            for (int x = 0; x < Samples; x++)
            {
                _heights[z * Samples + x] = map.GetHeight(x, z);
            }
        }
    }

    /// <summary>Samples per side; there are one fewer cells.</summary>
    public int Samples { get; }

    public int Cells => Samples - 1;

    public float CellX { get; }

    public float CellZ { get; }

    public float Height(int x, int z) => _heights[z * Samples + x];

    /// <summary>The lowest and highest sample of a cell.</summary>
    public void CellRange(int x, int z, out float min, out float max)
    {
        int i = z * Samples + x;
        float a = _heights[i];
        float b = _heights[i + 1];
        float c = _heights[i + Samples];
        float d = _heights[i + Samples + 1];
        min = MathF.Min(MathF.Min(a, b), MathF.Min(c, d));
        max = MathF.Max(MathF.Max(a, b), MathF.Max(c, d));
    }

    /// <summary>Triangle <paramref name="k"/> (0 or 1) of cell (x, z), moved by <paramref name="offset"/>.</summary>
    public TriangleSupport Triangle(int x, int z, int k, in JVector offset)
        => new(Corner(x, z, k, 0) + offset, Corner(x, z, k, 1) + offset, Corner(x, z, k, 2) + offset);

    /// <summary>The triangle's number in the whole grid, the order a triangle mesh of the same grid would have.</summary>
    public int TriangleIndex(int x, int z, int k) => TerrainTriangles.Index(Cells, x, z, k);

    private JVector Corner(int x, int z, int k, int corner)
    {
        (int dx, int dz) = TerrainTriangles.Corner(k, corner);
        int sx = x + dx;
        int sz = z + dz;
        return new JVector(sx * CellX, _heights[(sz * Samples) + sx], sz * CellZ);
    }
}
