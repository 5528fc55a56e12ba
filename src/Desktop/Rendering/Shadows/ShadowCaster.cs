using System.Numerics;
using Raylib_cs;

namespace Desktop.Rendering.Shadows;

/// <summary>One mesh that casts a shadow this frame: its raylib model matrix and world bounding sphere.</summary>
internal struct ShadowCaster
{
    public Mesh Mesh;
    public Matrix4x4 Model;
    public Sphere Bounds;
}
