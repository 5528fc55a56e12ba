using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// The physics simulation (Jitter2) of the host: colliders, bodies and character movers register themselves when
/// enabled. Each fixed step it moves what code moved, steps the simulation, moves the objects of dynamic bodies,
/// then sends trigger and collision hooks. Queries (ray, line and sphere casts, overlaps) run on the main thread
/// outside the step and see every transform change at once. Get it with <c>host.GetSystem&lt;PhysicsWorld&gt;()</c>.
/// </summary>
public sealed partial class PhysicsWorld : EngineSystem, IDisposable
{
    private readonly List<Collider> _colliders = [];
    private readonly List<Collider> _pending = [];
    private readonly List<Collider> _triggers = [];
    private readonly List<PhysicsBody> _forced = [];
    private readonly List<Collider> _scratchColliders = [];
    private readonly List<RigidBodyShape> _scratchShapes = [];
    private readonly Dictionary<ulong, Collider> _byShapeId = [];
    // Bodies out of use, kept in the simulation without shapes (static, so never stepped) for the next enable:
    // those of physics bodies, and colliders' own bodies.
    private readonly Stack<JBody> _idleBodies = new();
    private readonly Stack<JBody> _idleOwnBodies = new();
    private Jitter2.World _sim = null!;
    private ContactFilter _filter = null!;
    private bool _multiThread;
    private int _awakeDynamic;
    private long _syncedVersion = -1;
    private bool _stepping;

    /// <summary>Awake dynamic bodies from which a step runs on Jitter2's worker threads (measured by the step benchmark).</summary>
    internal const int MultiThreadFromBodies = 100;

    public PhysicsLayers Layers { get; } = new();

    /// <summary>Acceleration of gravity in metres per second squared (default 9.81 down).</summary>
    public Vector3 Gravity
    {
        get => _sim.Gravity.ToV();
        set => _sim.Gravity = value.ToJ();
    }

    /// <summary>Colliders in the simulation (enabled on active objects).</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Every collider in the simulation, appended to the caller's list (navigation reads the static ones).</summary>
    public void GetColliders(List<Collider> into)
    {
        SyncForQuery();
        into.AddRange(_colliders);
    }

    /// <summary>Makes the two colliders pass through each other (or collide again), until either is destroyed.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (ReferenceEquals(a, b))
        {
            return;
        }
        if (ignore)
        {
            if (!a.Ignored.Contains(b))
            {
                a.Ignored.Add(b);
                b.Ignored.Add(a);
            }
        }
        else
        {
            a.Ignored.Remove(b);
            b.Ignored.Remove(a);
        }
        Wake(a);
        Wake(b);
    }

    protected internal override void OnAttach()
    {
        _sim = new Jitter2.World();
        _filter = new ContactFilter(Layers, _sim);
        _sim.BroadPhaseFilter = _filter;
        _sim.NarrowPhaseFilter = _filter;
        if (Host.Options.Deterministic)
        {
            _sim.SolveMode = SolveMode.Deterministic;
            _multiThread = false;
        }
        else
        {
            _multiThread = true;
        }
        Layers.Load(Path.Combine(Host.Options.ContentRoot, "layers.json"), Host.Log);
        for (int i = 1; i < PhysicsLayers.Count; i++)
        {
            // The world's name table learns the names it does not have yet from the same file.
            if (Host.World.Layers.NameOf(i).Length == 0 && Layers.NameOf(i).Length > 0)
            {
                Host.World.Layers.SetName(i, Layers.NameOf(i));
            }
        }
        InitQueries();
        Host.World.CollectMoves = true;
    }

    protected internal override void OnFixedStep(float stepSeconds)
    {
        SyncForQuery();
        ApplyForces(stepSeconds);
        _stepping = true;
        _filter.StepSeconds = stepSeconds;
        try
        {
            // Jitter2's worker threads pay only from about a hundred awake bodies on; below, one thread is faster.
            _sim.Step(stepSeconds, _multiThread && _awakeDynamic >= MultiThreadFromBodies);
        }
        finally
        {
            _stepping = false;
        }
        WriteBackBodies();
        FindTriggerOverlaps();
        FindCollisions();
        DispatchContacts();
    }

    protected internal override void OnShutdown() => Dispose();

    public void Dispose() => _sim?.Dispose();

    internal void Register(Collider c)
    {
        if (c.Physics is not null)
        {
            return;
        }
        c.Physics = this;
        _colliders.Add(c);
        Core.World.WatchMoves(c.Transform, 1);
        MarkPending(c);
    }

    internal void Unregister(Collider c)
    {
        if (!ReferenceEquals(c.Physics, this))
        {
            return;
        }
        Detach(c);
        ForgetPairs(c);
        _colliders.Remove(c);
        Core.World.WatchMoves(c.Transform, -1);
        c.Physics = null;
    }

    internal void MarkPending(Collider c)
    {
        if (!c.Pending)
        {
            c.Pending = true;
            _pending.Add(c);
        }
    }

    internal void RegisterBody(PhysicsBody b)
    {
        if (b.Physics is not null)
        {
            return;
        }
        JBody body = TakeBody(_idleBodies);
        Transform t = b.Transform;
        body.Position = t.Position.ToJ();
        body.Orientation = t.Rotation.ToJ();
        b.Physics = this;
        b.Configure(body);
        b.SyncedPosition = t.Position;
        b.SyncedRotation = t.Rotation;
        Core.World.WatchMoves(t, 1);
        if (b.PendingForce != Vector3.Zero)
        {
            NoteForce(b);
        }
        // The colliders below it now move with it.
        b.Object.GetComponentsInChildren(_scratchColliders, includeInactive: false);
        foreach (Collider c in _scratchColliders)
        {
            if (ReferenceEquals(c.Physics, this))
            {
                Detach(c);
                MarkPending(c);
            }
        }
        _scratchColliders.Clear();
    }

    internal void UnregisterBody(PhysicsBody b)
    {
        if (!ReferenceEquals(b.Physics, this))
        {
            return;
        }
        _scratchColliders.AddRange(b.Colliders);
        foreach (Collider c in _scratchColliders)
        {
            Detach(c);
            MarkPending(c);
        }
        _scratchColliders.Clear();
        Jitter2.Dynamics.RigidBody? body = b.Body;
        b.Release();
        if (body is not null)
        {
            ReturnBody(body, _idleBodies);
        }
        EndPairsOf(b);
        _forced.Remove(b);
        Core.World.WatchMoves(b.Transform, -1);
    }

    internal void TriggerFlagChanged(Collider c)
    {
        if (c.Shapes.Count == 0)
        {
            return;
        }
        if (c.IsTrigger)
        {
            if (!_triggers.Contains(c))
            {
                _triggers.Add(c);
            }
        }
        else
        {
            _triggers.Remove(c);
        }
        ForgetPairs(c);
        Wake(c);
    }

    /// <summary>Builds pending colliders and follows every transform moved since the last look. Cheap when nothing changed.</summary>
    internal void SyncForQuery()
    {
        if (_stepping)
        {
            throw new InvalidOperationException("Physics queries cannot run during the simulation step.");
        }
        if (_pending.Count > 0)
        {
            BuildPending();
        }
        long version = Host.World.TransformVersion;
        if (version != _syncedVersion)
        {
            FollowMoved();
            _syncedVersion = version;
        }
    }

    /// <summary>
    /// Called after the physics layer itself wrote a transform: when nothing else had moved before, the world stays
    /// in step without a full pass.
    /// </summary>
    internal void NoteOwnWrite(long versionBefore)
    {
        if (versionBefore == _syncedVersion)
        {
            // Every transform listed as moved since then was written by the physics itself.
            Host.World.ClearMoved();
            _syncedVersion = Host.World.TransformVersion;
        }
    }

    private void BuildPending()
    {
        for (int i = 0; i < _pending.Count; i++)
        {
            Collider c = _pending[i];
            c.Pending = false;
            if (ReferenceEquals(c.Physics, this))
            {
                Detach(c);
                Attach(c);
            }
        }
        _pending.Clear();
    }

    private void Attach(Collider c)
    {
        Transform t = c.Transform;
        Vector3 scale = Vector3.Abs(t.LossyScale);
        PhysicsBody? owner = c.AlwaysOwnBody || c.Kinematic ? null : FindBody(t);
        if (owner?.Body is { } body)
        {
            _scratchShapes.Clear();
            CreateShapes(c, _scratchShapes, scale);
            OffsetInBody(c, owner, scale, out Vector3 offset, out Quaternion turn);
            // On the body's own object a shape without offset stays plain; on a child it is always wrapped, so that
            // the child moving later only changes the wrapper's offset.
            bool plain = ReferenceEquals(c.Object, owner.Object) && offset.LengthSquared() < 1e-12f && MathF.Abs(MathF.Abs(turn.W) - 1f) < 1e-6f;
            for (int i = 0; i < _scratchShapes.Count; i++)
            {
                RigidBodyShape s = _scratchShapes[i];
                RigidBodyShape placed = plain ? s : Wrapped(c, i, s, offset, turn);
                c.Shapes.Add(placed);
                body.AddShape(placed, MassInertiaUpdateMode.Preserve);
            }
            _scratchShapes.Clear();
            c.AttachedBody = owner;
            owner.Colliders.Add(c);
            owner.ApplyMass();
        }
        else
        {
            CreateShapes(c, c.Shapes, scale);
            JBody own = TakeBody(_idleOwnBodies);
            own.Tag = c;
            for (int i = 0; i < c.Shapes.Count; i++)
            {
                own.AddShape(c.Shapes[i], MassInertiaUpdateMode.Preserve);
            }
            own.MotionType = c.Kinematic ? MotionType.Kinematic : MotionType.Static;
            own.AffectedByGravity = false;
            c.OwnBodyPose(out Vector3 p, out Quaternion r);
            own.Position = p.ToJ();
            own.Orientation = r.ToJ();
            c.OwnBody = own;
        }
        c.SyncedPosition = t.Position;
        c.SyncedRotation = t.Rotation;
        foreach (RigidBodyShape s in c.Shapes)
        {
            _byShapeId[s.ShapeId] = c;
        }
        NoteTerrainShapes(c, added: true);
        if (c.IsTrigger && c.Shapes.Count > 0)
        {
            _triggers.Add(c);
        }
    }

    /// <summary>
    /// The collider's shapes, or none (logged once per collider) when its size or scale cannot make a shape: one
    /// such collider must not stop the simulation of every other.
    /// </summary>
    private void CreateShapes(Collider c, List<RigidBodyShape> into, Vector3 scale)
    {
        // Meshes and terrain are built anew each time: their data may have changed without a size setter.
        bool reusable = !c.AlwaysOwnBody;
        if (reusable && !c.BuiltStale && c.BuiltScale == scale && c.BuiltShapes.Count > 0)
        {
            into.AddRange(c.BuiltShapes);
            return;
        }
        c.BuiltShapes.Clear();
        c.BuiltWrappers.Clear();
        c.BuiltStale = true;
        int before = into.Count;
        try
        {
            if (!float.IsFinite(scale.X) || !float.IsFinite(scale.Y) || !float.IsFinite(scale.Z))
            {
                throw new ArgumentException($"the object's scale {scale} is not finite");
            }
            c.CreateShapes(into, scale);
            if (ColliderLimits.SizeProblem(into, before) is string tooBig)
            {
                throw new ArgumentException(tooBig);
            }
            if (reusable)
            {
                for (int i = before; i < into.Count; i++)
                {
                    c.BuiltShapes.Add(into[i]);
                }
                c.BuiltScale = scale;
                c.BuiltStale = false;
            }
        }
        catch (Exception e)
        {
            into.RemoveRange(before, into.Count - before);
            if (!c.WarnedUnbuildable)
            {
                c.WarnedUnbuildable = true;
                Host.Log.Error($"{c.GetType().Name} on '{c.Object.Name}' cannot be built ({e.Message}); it takes no part in the simulation until its size is fixed.");
            }
        }
    }

    private void Detach(Collider c)
    {
        foreach (RigidBodyShape s in c.Shapes)
        {
            _byShapeId.Remove(s.ShapeId);
        }
        NoteTerrainShapes(c, added: false);
        if (c.OwnBody is not null)
        {
            ReturnBody(c.OwnBody, _idleOwnBodies);
            c.OwnBody = null;
        }
        else if (c.AttachedBody is { } owner)
        {
            if (owner.Body is { } body)
            {
                foreach (RigidBodyShape s in c.Shapes)
                {
                    body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
                }
            }
            owner.Colliders.Remove(c);
            owner.ApplyMass();
        }
        c.AttachedBody = null;
        c.Shapes.Clear();
        _triggers.Remove(c);
    }

    /// <summary>The collider's shape number <paramref name="index"/> in an offset wrapper, the one made last time when it still fits.</summary>
    private static Shapes.OwnedOffsetShape Wrapped(Collider c, int index, RigidBodyShape shape, Vector3 offset, Quaternion turn)
    {
        JMatrix rotation = JMatrix.CreateFromQuaternion(turn.ToJ());
        List<Shapes.OwnedOffsetShape?> built = c.BuiltWrappers;
        if (index < built.Count && built[index] is { } wrapper && ReferenceEquals(wrapper.OriginalShape, shape))
        {
            wrapper.Translation = offset.ToJ();
            wrapper.Transformation = rotation;
            return wrapper;
        }
        var made = new Shapes.OwnedOffsetShape(c, shape, offset.ToJ(), rotation);
        if (c.BuiltShapes.Count > index && ReferenceEquals(c.BuiltShapes[index], shape))
        {
            while (built.Count <= index)
            {
                built.Add(null);
            }
            built[index] = made;
        }
        return made;
    }

    /// <summary>A body out of use from the pool, or a new one.</summary>
    private JBody TakeBody(Stack<JBody> idle) => idle.TryPop(out JBody? body) ? body : _sim.CreateRigidBody();

    /// <summary>
    /// Takes a body out of use: its shapes off, at rest and static (Jitter2 never steps it), kept for the next
    /// <see cref="TakeBody"/> of the same pool, which sets it up again as the code that made it did.
    /// </summary>
    private static void ReturnBody(JBody body, Stack<JBody> idle)
    {
        for (int i = body.Shapes.Count - 1; i >= 0; i--)
        {
            body.RemoveShape(body.Shapes[i], MassInertiaUpdateMode.Preserve);
        }
        body.Tag = null;
        if (body.MotionType != MotionType.Static)
        {
            body.Velocity = default;
            body.AngularVelocity = default;
            body.MotionType = MotionType.Static;
        }
        idle.Push(body);
    }

    /// <summary>Where a collider's shape sits in the frame of the body it belongs to.</summary>
    private static void OffsetInBody(Collider c, PhysicsBody owner, Vector3 scale, out Vector3 offset, out Quaternion turn)
    {
        Transform t = c.Transform;
        Transform bt = owner.Transform;
        Quaternion inv = Quaternion.Inverse(bt.Rotation);
        offset = Vector3.Transform(t.Position + Vector3.Transform(c.Center * scale, t.Rotation) - bt.Position, inv);
        turn = Quaternion.Normalize(inv * t.Rotation);
    }

    private static PhysicsBody? FindBody(Transform t)
    {
        for (Transform? x = t; x is not null; x = x.Parent)
        {
            PhysicsBody? b = x.Object.GetComponent<PhysicsBody>();
            if (b is { Body: not null })
            {
                return b;
            }
        }
        return null;
    }

    /// <summary>Moves the simulation's bodies to the transforms that changed since the last look, and to their subtrees.</summary>
    private void FollowMoved()
    {
        Core.World world = Host.World;
        for (int i = 0; i < world.MovedCount; i++)
        {
            Transform t = world.MovedAt(i);
            if (!t.Object.IsAlive || t.Watched == 0)
            {
                continue;
            }
            FollowSubtree(t);
            // Something moved inside a body: the shapes of its colliders below sit somewhere else in the body now.
            if (t.Parent is not null && FindBody(t.Parent) is { } owner)
            {
                PlaceInBody(t, owner);
            }
        }
        world.ClearMoved();
    }

    private void PlaceInBody(Transform t, PhysicsBody owner)
    {
        IReadOnlyList<Component> components = t.Object.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider c && ReferenceEquals(c.AttachedBody, owner))
            {
                OffsetInBody(c, owner, Vector3.Abs(c.Transform.LossyScale), out Vector3 offset, out Quaternion turn);
                foreach (RigidBodyShape s in c.Shapes)
                {
                    if (s is Shapes.OwnedOffsetShape o)
                    {
                        o.Translation = offset.ToJ();
                        o.Transformation = JMatrix.CreateFromQuaternion(turn.ToJ());
                        o.UpdateWorldBoundingBox(0f);
                        _sim.DynamicTree.Update(o);
                    }
                }
            }
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            Transform child = t.GetChild(i);
            if (child.Watched > 0 && child.Object.GetComponent<PhysicsBody>() is not { Body: not null })
            {
                PlaceInBody(child, owner);
            }
        }
    }

    private void FollowSubtree(Transform t)
    {
        IReadOnlyList<Component> components = t.Object.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider c && ReferenceEquals(c.Physics, this))
            {
                Follow(c);
            }
            else if (components[i] is PhysicsBody b && ReferenceEquals(b.Physics, this))
            {
                Follow(b);
            }
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            Transform child = t.GetChild(i);
            if (child.Watched > 0)
            {
                FollowSubtree(child);
            }
        }
    }

    private void Follow(Collider c)
    {
        if (c.OwnBody is not { } body)
        {
            return;
        }
        Transform t = c.Transform;
        Vector3 p = t.Position;
        Quaternion r = t.Rotation;
        if (p == c.SyncedPosition && r == c.SyncedRotation)
        {
            return;
        }
        bool turned = r != c.SyncedRotation;
        c.SyncedPosition = p;
        c.SyncedRotation = r;
        c.OwnBodyPose(out Vector3 bp, out Quaternion br);
        MovePose(body, bp, br, turned);
    }

    private void Follow(PhysicsBody b)
    {
        if (b.Body is not { } body)
        {
            return;
        }
        Transform t = b.Transform;
        Vector3 p = t.Position;
        Quaternion r = t.Rotation;
        if (p == b.SyncedPosition && r == b.SyncedRotation)
        {
            return;
        }
        if (body.MotionType == MotionType.Dynamic)
        {
            if (r != b.SyncedRotation)
            {
                body.Orientation = r.ToJ();
            }
            if (p != b.SyncedPosition)
            {
                body.Position = p.ToJ();
            }
        }
        else
        {
            MovePose(body, p, r, r != b.SyncedRotation);
        }
        b.SyncedPosition = p;
        b.SyncedRotation = r;
        if (!body.IsActive)
        {
            body.SetActivationState(true);
        }
    }

    /// <summary>
    /// Puts a static or kinematic body at a new pose. Each pose setter of Jitter2 takes the body's shapes out of the
    /// broad-phase tree and puts them back. A kinematic body's pose is written straight into its data instead, and
    /// only a shape whose box left its tree leaf is placed again (its leaf is loose: <see cref="Shapes.LooseBounds"/>),
    /// so queries right after the move see it where it is. A static body goes through the setters, which also wake
    /// the bodies resting on it; when it both turned and moved, the turn goes straight into its data and the
    /// position's setter places the shapes once, from both. Only what changed is set.
    /// </summary>
    private void MovePose(JBody body, Vector3 position, Quaternion rotation, bool turned)
    {
        if (body.MotionType == MotionType.Kinematic)
        {
            PlaceKinematic(body, position, rotation);
            return;
        }
        if (position != body.Position.ToV())
        {
            if (turned)
            {
                body.Data.Orientation = rotation.ToJ();
            }
            body.Position = position.ToJ();
        }
        else if (turned)
        {
            body.Orientation = rotation.ToJ();
        }
    }

    /// <summary>Writes a kinematic body's pose and moves in the broad-phase tree only the shapes that left their leaf.</summary>
    internal void PlaceKinematic(JBody body, Vector3 position, Quaternion rotation)
    {
        ref RigidBodyData data = ref body.Data;
        data.Position = position.ToJ();
        data.Orientation = rotation.ToJ();
        // As the setters do: a kinematic body that moves is awake for the next step and its sleep timer starts again.
        body.SetActivationState(true);
        Jitter2.Collision.DynamicTree tree = _sim.DynamicTree;
        for (int i = 0; i < body.Shapes.Count; i++)
        {
            RigidBodyShape shape = body.Shapes[i];
            shape.UpdateWorldBoundingBox(0f);
            int node = ((Jitter2.Collision.IDynamicTreeProxy)shape).NodePtr;
            ref readonly Jitter2.Collision.TreeBox leaf = ref tree.Nodes[node].ExpandedBox;
            if (!Shapes.LooseBounds.Inside(shape.WorldBoundingBox, new JBoundingBox(leaf.Min, leaf.Max)))
            {
                tree.Update(shape);
            }
        }
    }

    /// <summary>A body got a force for the next step (only those are looked at when the step applies forces).</summary>
    internal void NoteForce(PhysicsBody b)
    {
        if (!_forced.Contains(b))
        {
            _forced.Add(b);
        }
    }

    private void ApplyForces(float dt)
    {
        foreach (PhysicsBody b in _forced)
        {
            if (b.Body is { MotionType: MotionType.Dynamic } body)
            {
                body.Velocity += (b.PendingForce * (dt / b.Mass)).ToJ();
            }
            b.PendingForce = default;
        }
        _forced.Clear();
    }

    /// <summary>Moves the objects of the awake dynamic bodies; sleeping ones cost nothing here.</summary>
    private void WriteBackBodies()
    {
        long before = Host.World.TransformVersion;
        int awake = 0;
        foreach (JBody body in _sim.RigidBodies.Active)
        {
            if (body.Tag is not PhysicsBody b || body.MotionType != MotionType.Dynamic)
            {
                continue;
            }
            awake++;
            Transform t = b.Transform;
            t.SetPositionAndRotation(body.Position.ToV(), body.Orientation.ToQ());
            b.SyncedPosition = t.Position;
            b.SyncedRotation = t.Rotation;
        }
        _awakeDynamic = awake;
        NoteOwnWrite(before);
    }

    private static void Wake(Collider c)
    {
        c.OwnBody?.SetActivationState(true);
        c.AttachedBody?.WakeUp();
    }
}
