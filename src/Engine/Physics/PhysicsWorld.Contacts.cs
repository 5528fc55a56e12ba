using System.Numerics;
using Engine.Physics.Shapes;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

// Contact reports. Trigger overlaps are found by asking the tree what lies in each trigger's box after the step
// and testing each candidate exactly: this sees kinematic bodies and the character mover, and a body that falls
// asleep inside a trigger stays inside. Solid contacts come from the contact pairs of the moving bodies. Both are
// kept per collider pair and compared with the previous step, so a pair gets one enter and one exit however many
// shapes touch.
public sealed partial class PhysicsWorld
{
    private readonly List<ContactEvent> _events = [];
    private HashSet<ColliderPair> _triggerPairs = [];
    private HashSet<ColliderPair> _triggerPairsBefore = [];
    private HashSet<ColliderPair> _solidPairs = [];
    private HashSet<ColliderPair> _solidPairsBefore = [];

    private void FindTriggerOverlaps()
    {
        (_triggerPairs, _triggerPairsBefore) = (_triggerPairsBefore, _triggerPairs);
        _triggerPairs.Clear();
        foreach (Collider trigger in _triggers)
        {
            if (trigger.Shapes.Count == 0)
            {
                continue;
            }
            JBoundingBox box = trigger.Shapes[0].WorldBoundingBox;
            for (int i = 1; i < trigger.Shapes.Count; i++)
            {
                JBoundingBox more = trigger.Shapes[i].WorldBoundingBox;
                box = JBoundingBox.CreateMerged(box, more);
            }
            _candidates.Clear();
            var sink = new ProxySink(_candidates);
            _sim.DynamicTree.Query(ref sink, in box);
            foreach (IDynamicTreeProxy proxy in _candidates)
            {
                if (proxy is not IColliderShape { Owner: var other } || other.IsTrigger || ReferenceEquals(other, trigger)
                    || (!trigger.IsMoving && !other.IsMoving) || !Layers.Collide(trigger.Layer, other.Layer)
                    || trigger.IgnoresCollisionWith(other))
                {
                    continue;
                }
                var pair = new ColliderPair(trigger, other);
                if (!_triggerPairs.Contains(pair) && Overlaps(trigger, (RigidBodyShape)proxy))
                {
                    _triggerPairs.Add(pair);
                }
            }
        }
        _candidates.Clear();
        foreach (ColliderPair p in _triggerPairs)
        {
            _events.Add(new ContactEvent(_triggerPairsBefore.Contains(p) ? ContactKind.TriggerStay : ContactKind.TriggerEnter, p.A, p.B, default));
        }
        foreach (ColliderPair p in _triggerPairsBefore)
        {
            if (!_triggerPairs.Contains(p))
            {
                _events.Add(new ContactEvent(ContactKind.TriggerExit, p.A, p.B, default));
            }
        }
    }

    private static bool Overlaps(Collider trigger, RigidBodyShape shape)
    {
        if (shape.RigidBody is not { } body)
        {
            return false;
        }
        JQuaternion ob = body.Orientation;
        JVector pb = body.Position;
        foreach (RigidBodyShape mine in trigger.Shapes)
        {
            if (mine.RigidBody is not { } own)
            {
                continue;
            }
            JQuaternion oa = own.Orientation;
            JVector pa = own.Position;
            if (shape is TerrainChunkShape chunk ? chunk.Overlaps(mine, oa, pa, mine.WorldBoundingBox) : NarrowPhase.Overlap(mine, shape, oa, ob, pa, pb))
            {
                return true;
            }
        }
        return false;
    }

    private void FindCollisions()
    {
        (_solidPairs, _solidPairsBefore) = (_solidPairsBefore, _solidPairs);
        _solidPairs.Clear();
        foreach (PhysicsBody b in _bodies)
        {
            if (b.Body is not { } body)
            {
                continue;
            }
            foreach (Arbiter arbiter in body.Contacts)
            {
                ArbiterKey key = arbiter.Handle.Data.Key;
                // Terrain contacts are keyed per triangle: the key names the block's shape above its triangle number.
                if (_byShapeId.TryGetValue(TerrainChunkShape.ShapeOfKey(key.Key1), out Collider? x)
                    && _byShapeId.TryGetValue(TerrainChunkShape.ShapeOfKey(key.Key2), out Collider? y))
                {
                    _solidPairs.Add(ColliderPair.Solid(x, y));
                }
            }
        }
        foreach (ColliderPair p in _solidPairs)
        {
            ContactKind kind = _solidPairsBefore.Contains(p) ? ContactKind.CollisionStay : ContactKind.CollisionEnter;
            _events.Add(new ContactEvent(kind, p.A, p.B, VelocityOf(p.B) - VelocityOf(p.A)));
        }
        foreach (ColliderPair p in _solidPairsBefore)
        {
            if (!_solidPairs.Contains(p))
            {
                _events.Add(new ContactEvent(ContactKind.CollisionExit, p.A, p.B, VelocityOf(p.B) - VelocityOf(p.A)));
            }
        }
    }

    private static Vector3 VelocityOf(Collider c) =>
        c.AttachedBody?.Body is { } b ? b.Velocity.ToV() : c.OwnBody is { } own ? own.Velocity.ToV() : Vector3.Zero;

    private void DispatchContacts()
    {
        // Hooks may move, disable or destroy colliders: the reports were collected first and are sent from a copy.
        for (int i = 0; i < _events.Count; i++)
        {
            ContactEvent e = _events[i];
            var forA = new Collision(e.B, e.A, e.RelativeVelocity);
            var forB = new Collision(e.A, e.B, -e.RelativeVelocity);
            ContactHooks.Send(e.Kind, e.A, e.B, forA, Host.Log);
            ContactHooks.Send(e.Kind, e.B, e.A, forB, Host.Log);
        }
        _events.Clear();
    }

    /// <summary>Drops every pair of a collider that left the simulation or changed its trigger flag, without exit reports.</summary>
    private void ForgetPairs(Collider c)
    {
        _triggerPairs.RemoveWhere(p => p.Involves(c));
        _solidPairs.RemoveWhere(p => p.Involves(c));
    }
}
