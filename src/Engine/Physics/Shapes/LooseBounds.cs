using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics.Shapes;

/// <summary>
/// The box a shape of a kinematic body reports to Jitter2's broad-phase tree: its tight box grown by
/// <see cref="Margin"/>, kept as it is while the tight box stays inside. Jitter2 re-places a tree leaf only when the
/// reported box leaves the leaf's own box, and for a body without velocity that leaf box is exactly the reported box,
/// so a walking body would be taken out of the tree and put back at every move; with the loose box it is re-placed
/// once per <see cref="Margin"/> of travel. Shapes of other bodies report their tight box.
/// </summary>
internal struct LooseBounds
{
    /// <summary>How far a kinematic shape may move (about 14 steps of a running NPC) before its tree leaf moves.</summary>
    public const float Margin = 0.5f;

    private JBoundingBox _loose;
    private bool _hasLoose;

    private JBoundingBox _tight;

    /// <summary>The shape's own box: the tight box of the last fit while the reported box is loose, else the reported box.</summary>
    public readonly JBoundingBox TightOr(in JBoundingBox reported) => _hasLoose ? _tight : reported;

    /// <summary>Turns the shape's tight box into the box to report, loose when the shape is on a kinematic body.</summary>
    public void Fit(RigidBodyShape shape, ref JBoundingBox box)
    {
        _tight = box;
        if (shape.RigidBody is not { MotionType: MotionType.Kinematic })
        {
            _hasLoose = false;
            return;
        }
        if (!_hasLoose || !Inside(box, _loose))
        {
            var grow = new JVector(Margin);
            _loose = new JBoundingBox(box.Min - grow, box.Max + grow);
            _hasLoose = true;
        }
        box = _loose;
    }

    /// <summary>True when <paramref name="inner"/> lies within <paramref name="outer"/>.</summary>
    public static bool Inside(in JBoundingBox inner, in JBoundingBox outer) =>
        inner.Min.X >= outer.Min.X && inner.Min.Y >= outer.Min.Y && inner.Min.Z >= outer.Min.Z
        && inner.Max.X <= outer.Max.X && inner.Max.Y <= outer.Max.Y && inner.Max.Z <= outer.Max.Z;
}
