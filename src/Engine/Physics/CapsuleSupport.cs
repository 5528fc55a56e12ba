using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>A capsule along local y for the narrow-phase tests of queries, with no simulation object behind it.</summary>
internal readonly struct CapsuleSupport(float radius, float halfLength) : ISupportMappable
{
    public void SupportMap(in JVector direction, out JVector result)
    {
        float len = direction.Length();
        JVector round = len > 1e-12f ? direction * (radius / len) : new JVector(radius, 0f, 0f);
        result = round + new JVector(0f, direction.Y >= 0f ? halfLength : -halfLength, 0f);
    }

    public void GetCenter(out JVector point) => point = JVector.Zero;
}
