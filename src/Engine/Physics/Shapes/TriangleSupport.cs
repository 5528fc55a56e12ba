using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Engine.Physics.Shapes;

/// <summary>One triangle of a height field as a support map, for the narrow-phase tests that run per triangle.</summary>
internal readonly struct TriangleSupport(JVector a, JVector b, JVector c) : ISupportMappable
{
    public JVector A { get; } = a;

    public JVector B { get; } = b;

    public JVector C { get; } = c;

    /// <summary>The front face's normal (not unit length); front faces of a height field look up.</summary>
    public JVector FaceNormal => JVector.Cross(B - A, C - A);

    public void SupportMap(in JVector direction, out JVector result)
    {
        float da = JVector.Dot(A, direction);
        float db = JVector.Dot(B, direction);
        float dc = JVector.Dot(C, direction);
        result = da >= db ? (da >= dc ? A : C) : (db >= dc ? B : C);
    }

    public void GetCenter(out JVector point) => point = (A + B + C) * (1f / 3f);

    /// <summary>
    /// The ray's parameter where it meets the front face, or false: rays from below pass through, like rays
    /// against any triangle mesh here.
    /// </summary>
    public bool RayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        JVector n = FaceNormal;
        normal = default;
        lambda = 0f;
        float denominator = JVector.Dot(direction, n);
        if (!(denominator < 0f))
        {
            return false;
        }
        float t = JVector.Dot(A - origin, n) / denominator;
        if (t < 0f)
        {
            return false;
        }
        JVector q = origin + direction * t;
        if (JVector.Dot(JVector.Cross(B - A, q - A), n) < 0f || JVector.Dot(JVector.Cross(C - B, q - B), n) < 0f
            || JVector.Dot(JVector.Cross(A - C, q - C), n) < 0f)
        {
            return false;
        }
        normal = JVector.Normalize(n);
        lambda = t;
        return true;
    }
}
