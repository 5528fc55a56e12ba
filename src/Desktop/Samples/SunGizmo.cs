using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;

namespace Desktop.Samples;

/// <summary>With debug drawing on (F3): a sphere around the object and a line towards the sun.</summary>
internal sealed class SunGizmo : Component
{
    public static readonly Vector4 Colour = new(1f, 0f, 1f, 1f);

    public float Radius = 1.8f;

    protected override void OnDebugDraw(DebugDraw draw)
    {
        Vector3 p = Transform.Position;
        draw.Sphere(p, Radius, Colour);
        draw.Line(p, p - SampleScene.SunDirection * 4f, Colour);
    }
}
