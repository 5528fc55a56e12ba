using System.Numerics;
using Engine.Rendering;

namespace Engine.Terrain;

/// <summary>The picture of a terrain: meshes of square blocks of its cells, cut as <see cref="TerrainTriangles"/> says.</summary>
public static class TerrainMesh
{
    /// <summary>
    /// A mesh of the <paramref name="cellsX"/> × <paramref name="cellsZ"/> cells from cell (x0, z0), in the tile's
    /// own frame (its minimum corner at the origin): one vertex per sample with the map's interpolated normal and
    /// texture coordinates running 0 to 1 over the whole tile.
    /// </summary>
    public static MeshData Block(TerrainMap map, int x0, int z0, int cellsX, int cellsZ)
    {
        int cells = map.Resolution - 1;
        if (x0 < 0 || z0 < 0 || cellsX < 1 || cellsZ < 1 || x0 + cellsX > cells || z0 + cellsZ > cells)
        {
            throw new ArgumentOutOfRangeException(nameof(cellsX), $"cells {x0}+{cellsX} × {z0}+{cellsZ} lie outside a grid of {cells} × {cells}");
        }
        Vector2 cell = map.CellSize;
        int row = cellsX + 1;
        int count = row * (cellsZ + 1);
        var positions = new Vector3[count];
        var normals = new Vector3[count];
        var uvs = new Vector2[count];
        float last = cells;
        for (int z = 0; z <= cellsZ; z++)
        {
            for (int x = 0; x <= cellsX; x++)
            {
                int i = (z * row) + x;
                int gx = x0 + x;
                int gz = z0 + z;
                positions[i] = new Vector3(gx * cell.X, map.GetHeight(gx, gz), gz * cell.Y);
                normals[i] = map.GetInterpolatedNormal(gx / last, gz / last);
                uvs[i] = new Vector2(gx / last, gz / last);
            }
        }
        int[] indices = new int[cellsX * cellsZ * TerrainTriangles.PerCell * 3];
        TerrainTriangles.WriteIndices(cellsX, cellsZ, indices);
        return new MeshData(positions, normals, uvs, indices);
    }
}
