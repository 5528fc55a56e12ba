using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// How big a collider may be. A shape larger than this breaks the simulation's arithmetic (every step and query
/// of the level would fail), so a collider whose size after its object's scale is beyond it gets no shape.
/// </summary>
public static class ColliderLimits
{
    /// <summary>The largest extent, in metres after scale, of any shape of a collider.</summary>
    public const float MaxSize = 1_000_000f;

    /// <summary>Why the shapes from <paramref name="from"/> on are too big, or null when they are not.</summary>
    internal static string? SizeProblem(List<RigidBodyShape> shapes, int from = 0)
    {
        for (int i = from; i < shapes.Count; i++)
        {
            shapes[i].CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out JBoundingBox box);
            JVector extent = box.Max - box.Min;
            float largest = MathF.Max(extent.X, MathF.Max(extent.Y, extent.Z));
            if (!(largest <= MaxSize))
            {
                return $"its size after scale, {largest:G3} m, is beyond the {MaxSize:G} m a collider may have";
            }
        }
        return null;
    }

    /// <summary>
    /// Why the collider, on its object's scale as it stands, would be refused for its size, or null. Shapes that
    /// cannot be made yet for another reason (a mesh not loaded) are left to the physics to report.
    /// </summary>
    internal static string? SizeProblem(Collider c)
    {
        var shapes = new List<RigidBodyShape>();
        try
        {
            c.CreateShapes(shapes, Vector3.Abs(c.Transform.LossyScale));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return null;
        }
        return SizeProblem(shapes);
    }
}
