/*
 * Box shape that carries its collider and widens its reported bounds through LooseBounds while its
 * body is kinematic.
 */
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics.Shapes;

internal sealed class OwnedBoxShape(Collider owner, JVector size) : BoxShape(size), IColliderShape, ILooseShape
{
    private LooseBounds _bounds;

    public Collider Owner { get; } = owner;

    public JBoundingBox TightBox => _bounds.TightOr(WorldBoundingBox);

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        base.CalculateBoundingBox(orientation, position, out box);
        // Must follow the base call: Fit stores that tight box for TightBox before replacing it.
        _bounds.Fit(this, ref box);
    }
}
