/*
 * Ties one mesh triangle, chosen by index, to its collider, with bounds left unwidened.
 */
using Jitter2.Collision.Shapes;

namespace Engine.Physics.Shapes;

internal sealed class OwnedTriangleShape(Collider owner, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Owner { get; } = owner;
}
