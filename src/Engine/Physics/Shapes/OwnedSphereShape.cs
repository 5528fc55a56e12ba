/*
 * Sphere shape that carries its collider and reports its bounds unwidened, even on kinematic
 * bodies.
 */
using Jitter2.Collision.Shapes;

namespace Engine.Physics.Shapes;

internal sealed class OwnedSphereShape(Collider owner, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Owner { get; } = owner;
}
