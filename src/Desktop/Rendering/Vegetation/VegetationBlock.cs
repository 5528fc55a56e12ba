using System.Numerics;
using Engine.Terrain;

namespace Desktop.Rendering.Vegetation;

/// <summary>
/// The tufts of every kind on one square block of one terrain tile, as raylib model matrices; reused for another
/// block when it has gone unused longest.
/// </summary>
internal sealed class VegetationBlock
{
    public VegetationBlock(int kinds, float blockMetres)
    {
        Matrices = new Matrix4x4[kinds][];
        Counts = new int[kinds];
        for (int k = 0; k < kinds; k++)
        {
            Matrices[k] = new Matrix4x4[VegetationKind.All[k].MostPerBlock(blockMetres)];
        }
    }

    public TerrainMap? Map;
    public int MapVersion;
    public int X;
    public int Z;
    public int LastFrame = -1;
    public Matrix4x4[][] Matrices { get; }
    public int[] Counts { get; }
}
