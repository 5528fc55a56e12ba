using System.Numerics;
using Engine.Core;
using Engine.Physics.Shapes;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// A solid or trigger volume on a scene object. Its layer is the object's layer. Without a <see cref="PhysicsBody"/>
/// on the object or an ancestor it is static: it follows its object when something moves it (the next query or
/// physics step sees the new place). Under a body it moves with that body. Sizes are in the object's local units;
/// the object's scale is read when the shape is built (at enable and when a size changes).
/// </summary>
public abstract class Collider : Component
{
    // Hosts on several test threads make colliders at the same time.
    private static int s_nextId;
    private bool _isTrigger;
    private Vector3 _center;

    internal Collider() => Id = Interlocked.Increment(ref s_nextId);

    /// <summary>A trigger volume reports overlaps through the trigger hooks and pushes nothing. Settable at run time.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
            {
                return;
            }
            _isTrigger = value;
            Physics?.TriggerFlagChanged(this);
        }
    }

    /// <summary>The volume's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            Rebuild();
        }
    }

    /// <summary>The object's layer, 0 to 31.</summary>
    public int Layer => Object.Layer;

    /// <summary>The body this collider moves with, or null when it is static (or a character mover).</summary>
    public PhysicsBody? AttachedBody { get; internal set; }

    /// <summary>A hint for navigation: surfaces of this collider may be walked on (static colliders only).</summary>
    public bool Walkable { get; set; } = true;

    /// <summary>The world-space box around the volume; a point at the object's position while not in the simulation.</summary>
    public AxisBox Bounds
    {
        get
        {
            Physics?.SyncForQuery();
            if (Shapes.Count == 0)
            {
                Vector3 p = Transform.Position;
                return new AxisBox(p, p);
            }
            JBoundingBox box = TightBoxOf(Shapes[0]);
            for (int i = 1; i < Shapes.Count; i++)
            {
                JBoundingBox other = TightBoxOf(Shapes[i]);
                box = JBoundingBox.CreateMerged(box, other);
            }
            return new AxisBox(box.Min.ToV(), box.Max.ToV());
        }
    }

    /// <summary>Moves with a body or is a character mover: only such colliders make trigger and collision reports.</summary>
    public bool IsMoving => AttachedBody is not null || this is CharacterMover;

    internal int Id { get; }

    internal PhysicsWorld? Physics { get; set; }

    /// <summary>The Jitter2 shapes made for this collider (one, or one per triangle).</summary>
    internal List<RigidBodyShape> Shapes { get; } = [];

    /// <summary>The colliders this one makes no contacts with.</summary>
    internal List<Collider> Ignored { get; } = [];

    /// <summary>The static (or, for a mover, kinematic) body of its own, when it is not under a physics body.</summary>
    internal JBody? OwnBody { get; set; }

    internal bool Pending { get; set; }

    internal Vector3 SyncedPosition { get; set; }

    internal Quaternion SyncedRotation { get; set; }

    /// <summary>Meshes and terrain always get a static body of their own: Jitter2 cannot move triangle soups.</summary>
    internal virtual bool AlwaysOwnBody => false;

    internal virtual bool Kinematic => false;

    /// <summary>True when the two colliders are set to pass through each other.</summary>
    public bool IgnoresCollisionWith(Collider other) => Ignored.Count != 0 && Ignored.Contains(other);

    /// <summary>
    /// Appends the collider's world-space triangles to the list, three corners per triangle, front faces
    /// counter-clockwise seen from outside. Boxes, meshes and terrain are exact; spheres and capsules give their
    /// bounding box.
    /// </summary>
    public void CollectWorldTriangles(List<Vector3> into)
    {
        Physics?.SyncForQuery();
        foreach (RigidBodyShape s in Shapes)
        {
            if (s is TriangleShape t)
            {
                t.GetWorldVertices(out JVector a, out JVector b, out JVector c);
                into.Add(a.ToV());
                into.Add(b.ToV());
                into.Add(c.ToV());
            }
            else if (s is TerrainChunkShape chunk)
            {
                chunk.CollectWorldTriangles(into);
            }
            else if (s is OwnedBoxShape box && s.RigidBody is { } body)
            {
                Vector3 half = box.Size.ToV() * 0.5f;
                AddBox(into, -half, half, body.Position.ToV(), body.Orientation.ToQ());
            }
            else
            {
                JBoundingBox bb = TightBoxOf(s);
                AddBox(into, bb.Min.ToV(), bb.Max.ToV(), Vector3.Zero, Quaternion.Identity);
            }
        }
    }

    // The box around the shape itself, not the looser one a kinematic shape keeps in the broad-phase tree.
    private static JBoundingBox TightBoxOf(RigidBodyShape s) => s is ILooseShape loose ? loose.TightBox : s.WorldBoundingBox;

    /// <summary>Builds the Jitter2 shapes in the collider's own frame, centred on <see cref="Center"/> scaled.</summary>
    internal abstract void CreateShapes(List<RigidBodyShape> into, Vector3 scale);

    /// <summary>Where the collider's own body stands in the world.</summary>
    internal virtual void OwnBodyPose(out Vector3 position, out Quaternion rotation)
    {
        Transform t = Transform;
        rotation = t.Rotation;
        position = t.Position + Vector3.Transform(Center * Vector3.Abs(t.LossyScale), rotation);
    }

    /// <summary>Set once the collider's shapes could not be built and that was logged.</summary>
    internal bool WarnedUnbuildable { get; set; }

    /// <summary>
    /// The shapes built last and the scale they were built for, kept while the collider is out of the simulation so
    /// that enabling it again (a pooled object) uses them instead of building new ones; stale once a size or the
    /// centre changed.
    /// </summary>
    internal List<RigidBodyShape> BuiltShapes { get; } = [];

    /// <summary>The offset wrappers last made around <see cref="BuiltShapes"/>, by the same index, for use again.</summary>
    internal List<OwnedOffsetShape?> BuiltWrappers { get; } = [];

    internal Vector3 BuiltScale { get; set; }

    internal bool BuiltStale { get; set; } = true;

    /// <summary>Builds the shapes again at the next query or step (a size or the centre changed).</summary>
    protected void Rebuild()
    {
        BuiltStale = true;
        Physics?.MarkPending(this);
    }

    protected sealed override void OnEnable() => Host.GetSystem<PhysicsWorld>().Register(this);

    protected sealed override void OnDisable() => Physics?.Unregister(this);

    protected sealed override void OnDestroy()
    {
        foreach (Collider other in Ignored)
        {
            other.Ignored.Remove(this);
        }
        Ignored.Clear();
    }

    private static void AddBox(List<Vector3> into, Vector3 min, Vector3 max, Vector3 position, Quaternion rotation)
    {
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            c[i] = position + Vector3.Transform(local, rotation);
        }
        // Faces as corner indices, counter-clockwise seen from outside.
        ReadOnlySpan<int> faces = [0, 2, 3, 1, 4, 5, 7, 6, 0, 1, 5, 4, 2, 6, 7, 3, 0, 4, 6, 2, 1, 3, 7, 5];
        for (int f = 0; f < 24; f += 4)
        {
            into.Add(c[faces[f]]);
            into.Add(c[faces[f + 1]]);
            into.Add(c[faces[f + 2]]);
            into.Add(c[faces[f]]);
            into.Add(c[faces[f + 2]]);
            into.Add(c[faces[f + 3]]);
        }
    }
}
