using System.Numerics;
using Engine.Physics.Shapes;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A sphere collider; a non-uniform scale uses its largest axis.</summary>
public sealed class ColliderSphere : Collider
{
    private float _radius = 0.5f;

    /// <summary>Radius in local units.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            Rebuild();
        }
    }

    internal override void CreateShapes(List<RigidBodyShape> into, Vector3 scale)
    {
        Vector3 s = Vector3.Abs(scale);
        into.Add(new OwnedSphereShape(this, MathF.Max(0.001f, _radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)))));
    }
}
