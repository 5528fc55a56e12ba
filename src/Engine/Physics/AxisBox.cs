/*
 * Tests points and boxes by comparing corners, which relies on Min not exceeding Max on any axis.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>An axis-aligned box in world space (metres).</summary>
public readonly record struct AxisBox(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;

    public Vector3 Size => Max - Min;

    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.Y >= Min.Y && p.Z >= Min.Z && p.X <= Max.X && p.Y <= Max.Y && p.Z <= Max.Z;

    /// <summary>
    /// Touching counts: x ranges 0..1 and 1..2 meet at 1 and pass.
    /// </summary>
    public bool Intersects(AxisBox other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X && Min.Y <= other.Max.Y && Max.Y >= other.Min.Y
        && Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;
}
