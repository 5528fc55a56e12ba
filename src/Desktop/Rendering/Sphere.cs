using System.Numerics;

namespace Desktop.Rendering;

/// <summary>A bounding sphere; a radius of +∞ stands for bounds that are not known (everything reaches it).</summary>
internal readonly record struct Sphere(Vector3 Centre, float Radius)
{
    public static Sphere Unknown => new(Vector3.Zero, float.PositiveInfinity);

    /// <summary>The sphere around the axis-aligned box.</summary>
    public static Sphere Around(Vector3 min, Vector3 max) => new((min + max) * 0.5f, Vector3.Distance(min, max) * 0.5f);

    /// <summary>Encloses this local sphere once moved by an engine (System.Numerics) model matrix.</summary>
    public Sphere Transformed(in Matrix4x4 m)
    {
        float scale = MathF.Sqrt(MathF.Max(MathF.Max(
            new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
            new Vector3(m.M21, m.M22, m.M23).LengthSquared()),
            new Vector3(m.M31, m.M32, m.M33).LengthSquared()));
        return new Sphere(Vector3.Transform(Centre, m), Radius * scale);
    }
}
