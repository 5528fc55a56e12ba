using System.Numerics;

namespace Desktop.Rendering.Vegetation;

/// <summary>
/// The tufts of every kind on one square block of one terrain map or grass patch, as raylib model matrices; reused
/// for another block when it has gone unused longest.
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

    /// <summary>The terrain map or grass patch the block belongs to, and the version of it the tufts were scattered for.</summary>
    public object? Source;
    public int Version;
    public int X;
    public int Z;
    public int LastFrame = -1;
    public Matrix4x4[][] Matrices { get; }
    public int[] Counts { get; }
}
