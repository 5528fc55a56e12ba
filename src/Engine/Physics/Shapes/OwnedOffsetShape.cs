using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics.Shapes;

/// <summary>A primitive placed and turned inside its body's frame (colliders on a body's children, centre offsets).</summary>
internal sealed class OwnedOffsetShape(Collider owner, RigidBodyShape shape, JVector translation, JMatrix rotation)
    : TransformedShape(shape, translation, rotation), IColliderShape, ILooseShape
{
    private LooseBounds _bounds;

    public Collider Owner { get; } = owner;

    public JBoundingBox TightBox => _bounds.TightOr(WorldBoundingBox);

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        base.CalculateBoundingBox(orientation, position, out box);
        _bounds.Fit(this, ref box);
    }
}
