using Jitter2.Collision.Shapes;

namespace Engine.Physics.Shapes;

/// <summary>A capsule along its local y axis; <c>length</c> is the straight part between the two half spheres.</summary>
internal sealed class OwnedCapsuleShape(Collider owner, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Owner { get; } = owner;
}
