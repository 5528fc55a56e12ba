using System.Numerics;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>An opaque mesh draw held back so the frame's draws can go out grouped by lighting shader variant.</summary>
internal struct QueuedDraw
{
    public LightingKey Key;
    public Mesh Mesh;
    public SurfaceLook Look;
    public Matrix4x4 Model;
}
