using System.Numerics;
using Engine.Rendering;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>The model matrices (raylib layout) of one frame's instances of one mesh and surface; reused each frame.</summary>
internal sealed class InstanceGroup
{
    public MeshData Mesh = null!;
    public Texture2D Texture;
    public Color Colour;
    public Vector4 TextureTransform;
    public Matrix4x4[] Matrices = new Matrix4x4[64];
    public int Count;

    public void Add(in Matrix4x4 model)
    {
        if (Count == Matrices.Length)
        {
            Array.Resize(ref Matrices, Matrices.Length * 2);
        }
        Matrices[Count++] = model;
    }
}
