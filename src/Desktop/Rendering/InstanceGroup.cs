using System.Numerics;
using Engine.Rendering;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// The model matrices (raylib layout) of one frame's instances of one mesh and surface, and a sphere around all of
/// them; reused each frame.
/// </summary>
internal sealed class InstanceGroup
{
    public MeshData Mesh = null!;
    public SurfaceLook Look;
    public Matrix4x4[] Matrices = new Matrix4x4[64];
    public int Count;
    private Vector3 _min;
    private Vector3 _max;
    private float _radius;

    /// <summary>Encloses every instance added since the count went back to 0.</summary>
    public Sphere Bounds
    {
        get
        {
            Sphere centres = Sphere.Around(_min, _max);
            return centres with { Radius = centres.Radius + _radius };
        }
    }

    public void Add(in Matrix4x4 model, in Sphere bounds)
    {
        if (Count == Matrices.Length)
        {
            Array.Resize(ref Matrices, Matrices.Length * 2);
        }
        if (Count == 0)
        {
            (_min, _max, _radius) = (bounds.Centre, bounds.Centre, bounds.Radius);
        }
        else
        {
            _min = Vector3.Min(_min, bounds.Centre);
            _max = Vector3.Max(_max, bounds.Centre);
            _radius = MathF.Max(_radius, bounds.Radius);
        }
        Matrices[Count++] = model;
    }
}
