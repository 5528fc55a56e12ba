using System.Numerics;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.InteropServices;
using Engine.Physics.Shapes;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

// Contact reports. Trigger overlaps are found by asking the tree what lies in each trigger's box after the step
// and testing each candidate exactly: this sees kinematic bodies and the character mover, and a body that falls
// asleep inside a trigger stays inside. Solid contacts come from the contact pairs of the awake bodies and are kept
// per collider pair, so a pair gets one enter and one exit however many shapes touch; sleeping bodies keep their
// pairs untouched, and only pairs that a component listens to are told each step that they stay.
public sealed partial class PhysicsWorld
{
    private readonly List<ContactEvent> _events = [];
    private HashSet<ColliderPair> _triggerPairs = [];
    private HashSet<ColliderPair> _triggerPairsBefore = [];
    private readonly Dictionary<ColliderPair, SolidPair> _solid = [];
    private readonly List<ColliderPair> _solidListened = [];
    private readonly List<ColliderPair> _scratchPairs = [];
    private long _contactStep;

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
        _contactStep++;
        ReadOnlySpan<JBody> awake = _sim.RigidBodies.Active;
        // Pairs of awake bodies, from their contacts: new ones enter, known ones stay.
        foreach (JBody body in awake)
        {
            if (body.Tag is not PhysicsBody)
            {
                continue;
            }
            foreach (Arbiter arbiter in body.Contacts)
            {
                if (!ColliderOf(arbiter.Body1, arbiter.Handle.Data.Key.Key1, out Collider? x)
                    || !ColliderOf(arbiter.Body2, arbiter.Handle.Data.Key.Key2, out Collider? y))
                {
                    continue;
                }
                var pair = ColliderPair.Solid(x, y);
                ref SolidPair state = ref CollectionsMarshal.GetValueRefOrAddDefault(_solid, pair, out bool known);
                if (!known)
                {
                    state = new SolidPair(_contactStep, ContactHooks.Listens(x, ContactKind.CollisionStay) || ContactHooks.Listens(y, ContactKind.CollisionStay));
                    Track(pair, state.Listened);
                    CountSeen(pair);
                    _events.Add(new ContactEvent(ContactKind.CollisionEnter, pair.A, pair.B, VelocityOf(pair.B) - VelocityOf(pair.A)));
                }
                else if (state.Seen != _contactStep)
                {
                    state.Seen = _contactStep;
                    CountSeen(pair);
                    if (state.Listened)
                    {
                        _events.Add(new ContactEvent(ContactKind.CollisionStay, pair.A, pair.B, VelocityOf(pair.B) - VelocityOf(pair.A)));
                    }
                }
            }
        }
        // Pairs of awake bodies that were not seen have parted.
        foreach (JBody body in awake)
        {
            if (body.Tag is not PhysicsBody b || (b.SeenStep == _contactStep ? b.SeenPairs : 0) == b.Pairs.Count)
            {
                continue;
            }
            for (int i = b.Pairs.Count - 1; i >= 0 && i < b.Pairs.Count; i--)
            {
                ColliderPair pair = b.Pairs[i];
                if (_solid[pair].Seen != _contactStep)
                {
                    _events.Add(new ContactEvent(ContactKind.CollisionExit, pair.A, pair.B, VelocityOf(pair.B) - VelocityOf(pair.A)));
                    Untrack(pair);
                }
            }
        }
        // A sleeping body still rests on what it touched: the pairs someone listens to stay every step.
        foreach (ColliderPair pair in _solidListened)
        {
            ref SolidPair state = ref CollectionsMarshal.GetValueRefOrNullRef(_solid, pair);
            if (state.Seen != _contactStep)
            {
                state.Seen = _contactStep;
                _events.Add(new ContactEvent(ContactKind.CollisionStay, pair.A, pair.B, VelocityOf(pair.B) - VelocityOf(pair.A)));
            }
        }
    }

    /// <summary>
    /// The collider of one side of a contact: a static or mover body's own collider, a physics body's only collider,
    /// otherwise the one that owns the shape named by the key (terrain keys name a block above a triangle's number).
    /// </summary>
    private bool ColliderOf(JBody body, ulong key, [NotNullWhen(true)] out Collider? collider)
    {
        if (body.Tag is PhysicsBody { Colliders.Count: 1 } b)
        {
            collider = b.Colliders[0];
            return true;
        }
        if (body.Tag is Collider own)
        {
            // A body of a collider's own: every shape on it is that collider's.
            collider = own;
            return true;
        }
        return _byShapeId.TryGetValue(TerrainChunkShape.ShapeOfKey(key), out collider);
    }

    private void CountSeen(ColliderPair pair)
    {
        CountSeen(pair.A.AttachedBody);
        if (!ReferenceEquals(pair.A.AttachedBody, pair.B.AttachedBody))
        {
            CountSeen(pair.B.AttachedBody);
        }
    }

    private void CountSeen(PhysicsBody? b)
    {
        if (b is null)
        {
            return;
        }
        if (b.SeenStep != _contactStep)
        {
            b.SeenStep = _contactStep;
            b.SeenPairs = 0;
        }
        b.SeenPairs++;
    }

    private void Track(ColliderPair pair, bool listened)
    {
        pair.A.AttachedBody?.Pairs.Add(pair);
        if (!ReferenceEquals(pair.B.AttachedBody, pair.A.AttachedBody))
        {
            pair.B.AttachedBody?.Pairs.Add(pair);
        }
        if (listened)
        {
            _solidListened.Add(pair);
        }
    }

    private void Untrack(ColliderPair pair)
    {
        if (_solid.Remove(pair, out SolidPair state) && state.Listened)
        {
            _solidListened.Remove(pair);
        }
        pair.A.AttachedBody?.Pairs.Remove(pair);
        pair.B.AttachedBody?.Pairs.Remove(pair);
    }

    /// <summary>A body leaves the simulation: its pairs part, told at the next step like any other parting.</summary>
    private void EndPairsOf(PhysicsBody b)
    {
        while (b.Pairs.Count > 0)
        {
            ColliderPair pair = b.Pairs[^1];
            _events.Add(new ContactEvent(ContactKind.CollisionExit, pair.A, pair.B, Vector3.Zero));
            Untrack(pair);
            b.Pairs.Remove(pair);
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
        foreach (ColliderPair p in _triggerPairs)
        {
            if (p.Involves(c))
            {
                _scratchPairs.Add(p);
            }
        }
        foreach (ColliderPair p in _scratchPairs)
        {
            _triggerPairs.Remove(p);
        }
        _scratchPairs.Clear();
        foreach (ColliderPair p in _solid.Keys)
        {
            if (p.Involves(c))
            {
                _scratchPairs.Add(p);
            }
        }
        foreach (ColliderPair p in _scratchPairs)
        {
            Untrack(p);
        }
        _scratchPairs.Clear();
    }
}
