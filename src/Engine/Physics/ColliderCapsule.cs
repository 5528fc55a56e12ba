using System.Numerics;
using Engine.Physics.Shapes;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A capsule collider standing along the object's local y axis.</summary>
public sealed class ColliderCapsule : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    /// <summary>Radius in local units (scaled by the larger of the x and z scales).</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            Rebuild();
        }
    }

    /// <summary>Full height from the bottom to the top of the rounded ends, in local units; at least twice the radius.</summary>
    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            Rebuild();
        }
    }

    internal override void CreateShapes(List<RigidBodyShape> into, Vector3 scale)
    {
        Vector3 s = Vector3.Abs(scale);
        float r = MathF.Max(0.001f, _radius * MathF.Max(s.X, s.Z));
        float h = _height * s.Y;
        into.Add(new OwnedCapsuleShape(this, r, MathF.Max(0f, h - 2f * r)));
    }
}
