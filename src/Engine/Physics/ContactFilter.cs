using Engine.Physics.Shapes;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// The one filter the simulation consults for every pair, possibly from worker threads: trigger volumes never make
/// contacts, nor do layers the matrix keeps apart, pairs set to ignore each other, or two bodies of which neither is
/// dynamic. A pair with a terrain block gets its contacts from the block's triangles here and goes no further. Other
/// contacts that pass go through Jitter2's triangle-edge filter, which stops bodies snagging on the inner edges of
/// meshes.
/// </summary>
internal sealed class ContactFilter(PhysicsLayers layers, Jitter2.World world) : IBroadPhaseFilter, INarrowPhaseFilter
{
    private readonly TriangleEdgeCollisionFilter _edges = new();

    /// <summary>The length of the step being simulated, for the terrain's speculative contacts.</summary>
    public float StepSeconds { get; set; }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape a || proxyB is not IColliderShape b)
        {
            return true;
        }
        // Jitter2 makes no contacts between two bodies of which neither is dynamic (walking kinematic capsules,
        // static ground) but would still test their shapes against each other every step.
        if (proxyA is RigidBodyShape { RigidBody.MotionType: not MotionType.Dynamic }
            && proxyB is RigidBodyShape { RigidBody.MotionType: not MotionType.Dynamic })
        {
            return false;
        }
        if (!CanTouch(layers, a.Owner, b.Owner))
        {
            return false;
        }
        if (proxyA is TerrainChunkShape chunkA)
        {
            if (proxyB is RigidBodyShape other and not TerrainChunkShape)
            {
                chunkA.Collide(world, other, StepSeconds);
            }
            return false;
        }
        if (proxyB is TerrainChunkShape chunkB)
        {
            if (proxyA is RigidBodyShape other)
            {
                chunkB.Collide(world, other, StepSeconds);
            }
            return false;
        }
        return true;
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration) =>
        _edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);

    /// <summary>True when two solid colliders may push each other.</summary>
    public static bool CanTouch(PhysicsLayers layers, Collider a, Collider b) =>
        !a.IsTrigger && !b.IsTrigger && !ReferenceEquals(a, b) && layers.Collide(a.Layer, b.Layer) && !a.IgnoresCollisionWith(b);
}
