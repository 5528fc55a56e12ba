using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// One hit of a ray, line or sphere cast: the point on the collider's surface, the surface normal there (unit
/// length, pointing out of the collider), the distance travelled from the cast's origin, and what was hit.
/// </summary>
public readonly record struct CastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    /// <summary>The hit collider's own object (not the object of the body it may belong to).</summary>
    public SceneObject Object => Collider.Object;

    /// <summary>The hit collider's own transform.</summary>
    public Transform Transform => Collider.Transform;

    /// <summary>The physics body the collider belongs to, or null for a static collider.</summary>
    public PhysicsBody? Body => Collider.AttachedBody;
}
