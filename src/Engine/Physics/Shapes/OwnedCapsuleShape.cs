using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics.Shapes;

/// <summary>A capsule along its local y axis; <c>length</c> is the straight part between the two half spheres.</summary>
internal sealed class OwnedCapsuleShape(Collider owner, float radius, float length) : CapsuleShape(radius, length), IColliderShape, ILooseShape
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
