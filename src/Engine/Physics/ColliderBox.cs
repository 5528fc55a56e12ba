using System.Numerics;
using Engine.Physics.Shapes;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A box collider: full edge lengths along the object's local axes.</summary>
public sealed class ColliderBox : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Edge lengths in local units (each at least 0.001 once scaled).</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            Rebuild();
        }
    }

    internal override void CreateShapes(List<RigidBodyShape> into, Vector3 scale) =>
        into.Add(new OwnedBoxShape(this, Vector3.Max(Vector3.Abs(_size * scale), new Vector3(0.001f)).ToJ()));
}
