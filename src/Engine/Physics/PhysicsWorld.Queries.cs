using System.Numerics;
using Engine.Physics.Shapes;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

// Queries run on the main thread only: the cached filter delegates read the query's settings from these fields,
// so a query allocates nothing.
public sealed partial class PhysicsWorld
{
    private readonly List<IDynamicTreeProxy> _candidates = [];
    private DynamicTree.RayCastFilterPre _rayPre = null!;
    private DynamicTree.RayCastFilterPost _rayPostFirst = null!;
    private DynamicTree.RayCastFilterPost _rayPostAll = null!;
    private DynamicTree.SweepCastFilterPre _sweepPre = null!;
    private DynamicTree.SweepCastFilterPost _sweepPostFirst = null!;
    private int _qMask;
    private bool _qTriggers;
    private JBody? _qSkipBody;
    private Collider? _qMover;
    private List<CastHit>? _qHits;
    private JVector _qOrigin;
    private JVector _qDirection;

    /// <summary>
    /// The nearest collider that a ray from <paramref name="origin"/> along <paramref name="direction"/> (any
    /// length, not zero) meets within <paramref name="maxDistance"/> metres, on the layers of
    /// <paramref name="layerMask"/>. Trigger volumes count only with <paramref name="hitTriggers"/>; a collider
    /// that contains the origin is not reported. False, and a default hit, when nothing is hit.
    /// </summary>
    public bool RayCast(Vector3 origin, Vector3 direction, out CastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = PhysicsLayers.AllLayers, bool hitTriggers = false)
    {
        hit = default;
        if (!BeginQuery(direction, layerMask, hitTriggers, out JVector dir) || !(maxDistance > 0f))
        {
            return false;
        }
        JVector o = origin.ToJ();
        JVector cast = Nudge(o, dir);
        DynamicTree.RayCastFilterPre? pre = RayPre();
        bool found = float.IsPositiveInfinity(maxDistance)
            ? _sim.DynamicTree.RayCast(cast, dir, pre, _rayPostFirst, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
            : _sim.DynamicTree.RayCast(cast, dir, maxDistance, pre, _rayPostFirst, out proxy, out normal, out lambda);
        if (!found || proxy is not IColliderShape s)
        {
            return false;
        }
        hit = new CastHit((o + dir * lambda).ToV(), normal.ToV(), lambda, s.Owner);
        return true;
    }

    /// <summary>True when the ray meets any collider (see the other overload for the rules).</summary>
    public bool RayCast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = PhysicsLayers.AllLayers, bool hitTriggers = false) =>
        RayCast(origin, direction, out _, maxDistance, layerMask, hitTriggers);

    /// <summary>
    /// Every collider that the segment from <paramref name="origin"/> along <paramref name="direction"/> over
    /// <paramref name="maxDistance"/> metres crosses, one hit per collider (its nearest), nearest first, written into
    /// <paramref name="into"/> (cleared first). Same rules as <see cref="RayCast(Vector3, Vector3, out CastHit, float, int, bool)"/>.
    /// Returns the number of hits.
    /// </summary>
    public int RayCastAll(Vector3 origin, Vector3 direction, float maxDistance, List<CastHit> into,
        int layerMask = PhysicsLayers.AllLayers, bool hitTriggers = false)
    {
        into.Clear();
        if (!BeginQuery(direction, layerMask, hitTriggers, out JVector dir) || !(maxDistance > 0f))
        {
            return 0;
        }
        _qHits = into;
        _qOrigin = origin.ToJ();
        _qDirection = dir;
        JVector cast = Nudge(_qOrigin, dir);
        DynamicTree.RayCastFilterPre? pre = RayPre();
        try
        {
            if (float.IsPositiveInfinity(maxDistance))
            {
                _sim.DynamicTree.RayCast(cast, dir, pre, _rayPostAll, out _, out _, out _);
            }
            else
            {
                _sim.DynamicTree.RayCast(cast, dir, maxDistance, pre, _rayPostAll, out _, out _, out _);
            }
        }
        finally
        {
            _qHits = null;
        }
        SortByDistance(into);
        return into.Count;
    }

    /// <summary>The first collider between two points (a ray from <paramref name="from"/> to <paramref name="to"/>).</summary>
    public bool LineCast(Vector3 from, Vector3 to, out CastHit hit, int layerMask = PhysicsLayers.AllLayers, bool hitTriggers = false)
    {
        Vector3 d = to - from;
        float len = d.Length();
        if (len <= 0f)
        {
            hit = default;
            return false;
        }
        return RayCast(from, d, out hit, len, layerMask, hitTriggers);
    }

    /// <summary>True when any collider lies between the two points.</summary>
    public bool LineCast(Vector3 from, Vector3 to, int layerMask = PhysicsLayers.AllLayers, bool hitTriggers = false) =>
        LineCast(from, to, out _, layerMask, hitTriggers);

    /// <summary>
    /// Sweeps a sphere of <paramref name="radius"/> metres from <paramref name="origin"/> along
    /// <paramref name="direction"/> for at most <paramref name="maxDistance"/> metres and reports the first collider
    /// it touches: the travel distance, the contact point and the obstacle's normal there. Colliders that already
    /// overlap the sphere at its start are passed over. Triggers count only with <paramref name="hitTriggers"/>.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out CastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = PhysicsLayers.AllLayers, bool hitTriggers = false)
    {
        hit = default;
        if (!BeginQuery(direction, layerMask, hitTriggers, out JVector dir) || !(maxDistance > 0f) || !(radius > 0f))
        {
            return false;
        }
        JVector o = origin.ToJ();
        float max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        DynamicTree.SweepCastFilterPre? pre = _qMask == PhysicsLayers.AllLayers ? SweepPreAllLayers() : _sweepPre;
        bool found = _sim.DynamicTree.SweepCastSphere(radius, o, dir, max, pre, _sweepPostFirst, out IDynamicTreeProxy? proxy,
            out _, out JVector pointB, out JVector normal, out float lambda);
        Collider? owner = found ? (proxy as IColliderShape)?.Owner : null;
        JQuaternion identity = JQuaternion.Identity;
        if (SweepTerrain(new SphereSupport(radius), identity, o, dir, owner is null ? max : lambda,
                out JVector terrainPoint, out JVector terrainNormal, out float terrainDistance, out Collider? terrain))
        {
            (pointB, normal, lambda, owner) = (terrainPoint, terrainNormal, terrainDistance, terrain);
        }
        if (owner is null)
        {
            return false;
        }
        hit = new CastHit(pointB.ToV(), SafeNormal(-normal), lambda, owner);
        return true;
    }

    /// <summary>
    /// Every collider that overlaps the sphere, on the layers of the mask, written into <paramref name="into"/>
    /// (cleared first) once each. Returns the count.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> into, int layerMask = PhysicsLayers.AllLayers, bool hitTriggers = false)
    {
        into.Clear();
        OverlapSphereCore(center, radius, into, layerMask, hitTriggers);
        return into.Count;
    }

    /// <summary>True when any collider on the mask's layers overlaps the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = PhysicsLayers.AllLayers, bool hitTriggers = false) =>
        OverlapSphereCore(center, radius, null, layerMask, hitTriggers);

    /// <summary>
    /// The character mover's sweep: a capsule upright in the world that skips the mover's own body, triggers and
    /// what the mover may not touch (the layer matrix and ignore pairs). <paramref name="direction"/> is unit length.
    /// </summary>
    internal bool MoverSweep(CharacterMover mover, float radius, float halfLength, Vector3 center, Vector3 direction, float distance,
        out float travelled, out Vector3 normal, out Vector3 point, out Collider? other)
    {
        _qMask = PhysicsLayers.AllLayers;
        _qTriggers = false;
        _qSkipBody = mover.OwnBody;
        _qMover = mover;
        JVector c = center.ToJ();
        JVector d = direction.ToJ();
        JQuaternion up = JQuaternion.Identity;
        bool found = _sim.DynamicTree.SweepCastCapsule(radius, halfLength, up, c, d, distance, _sweepPre, _sweepPostFirst,
            out IDynamicTreeProxy? proxy, out _, out JVector pointB, out JVector n, out float lambda);
        other = found ? (proxy as IColliderShape)?.Owner : null;
        if (SweepTerrain(new CapsuleSupport(radius, halfLength), up, c, d, other is null ? distance : lambda,
                out JVector terrainPoint, out JVector terrainNormal, out float terrainDistance, out Collider? terrain))
        {
            (pointB, n, lambda, other, found) = (terrainPoint, terrainNormal, terrainDistance, terrain, true);
        }
        _qMover = null;
        _qSkipBody = null;
        travelled = found ? lambda : distance;
        normal = found ? SafeNormal(-n) : Vector3.Zero;
        point = pointB.ToV();
        return found && other is not null;
    }

    /// <summary>The mover's probe ray with the same rules as its sweeps; a ray starting inside an obstacle reports distance 0.</summary>
    internal bool MoverRay(CharacterMover mover, Vector3 origin, Vector3 direction, float distance, out float travelled, out Vector3 normal)
    {
        _qMask = PhysicsLayers.AllLayers;
        _qTriggers = false;
        _qSkipBody = mover.OwnBody;
        _qMover = mover;
        JVector d = direction.ToJ();
        bool found = _sim.DynamicTree.RayCast(Nudge(origin.ToJ(), d), d, distance, _rayPre, null, out _, out JVector n, out travelled);
        _qMover = null;
        _qSkipBody = null;
        normal = n.ToV();
        return found;
    }

    private void InitQueries()
    {
        _rayPre = Accept;
        _rayPostFirst = AcceptRayHit;
        _rayPostAll = RecordHit;
        _sweepPre = AcceptSweep;
        _skipTerrain = proxy => proxy is not TerrainChunkShape;
        _sweepPostFirst = AcceptSweepHit;
    }

    /// <summary>
    /// A query over every layer leaves the candidates unfiltered and refuses triggers among the few exact hits
    /// instead, which is cheaper than testing every box the ray passes.
    /// </summary>
    private DynamicTree.RayCastFilterPre? RayPre() => _qMask == PhysicsLayers.AllLayers ? null : _rayPre;

    private bool AcceptRayHit(DynamicTree.RayCastResult r) => r.Lambda > 0f && TriggerAllowed(r.Entity);

    private bool AcceptSweepHit(DynamicTree.SweepCastResult r) => r.Lambda > 0f && TriggerAllowed(r.Entity);

    private bool TriggerAllowed(IDynamicTreeProxy? proxy) => _qTriggers || proxy is not IColliderShape { Owner.IsTrigger: true };

    private bool BeginQuery(Vector3 direction, int layerMask, bool hitTriggers, out JVector dir)
    {
        SyncForQuery();
        float len = direction.Length();
        if (!(len > 1e-12f) || float.IsInfinity(len))
        {
            dir = default;
            return false;
        }
        dir = (direction / len).ToJ();
        _qMask = layerMask;
        _qTriggers = hitTriggers;
        return true;
    }

    private bool Accept(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape s)
        {
            return false;
        }
        Collider c = s.Owner;
        if ((c.IsTrigger && !_qTriggers) || (_qMask & (1 << c.Layer)) == 0)
        {
            return false;
        }
        if (_qSkipBody is not null && ReferenceEquals(((RigidBodyShape)proxy).RigidBody, _qSkipBody))
        {
            return false;
        }
        return _qMover is null || ContactFilter.CanTouch(Layers, _qMover, c);
    }

    private bool RecordHit(DynamicTree.RayCastResult r)
    {
        if (r.Lambda > 0f && r.Entity is IColliderShape s && (_qTriggers || !s.Owner.IsTrigger) && _qHits is { } hits)
        {
            var hit = new CastHit((_qOrigin + _qDirection * r.Lambda).ToV(), r.Normal.ToV(), r.Lambda, s.Owner);
            int i = IndexOf(hits, s.Owner);
            if (i < 0)
            {
                hits.Add(hit);
            }
            else if (r.Lambda < hits[i].Distance)
            {
                hits[i] = hit;
            }
        }
        // Refusing every hit makes the tree visit all of them.
        return false;
    }

    private bool OverlapSphereCore(Vector3 center, float radius, List<Collider>? into, int layerMask, bool hitTriggers)
    {
        SyncForQuery();
        if (!(radius > 0f))
        {
            return false;
        }
        _qMask = layerMask;
        _qTriggers = hitTriggers;
        JVector c = center.ToJ();
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        _candidates.Clear();
        var sink = new ProxySink(_candidates);
        _sim.DynamicTree.Query(ref sink, in box);
        var sphere = new SphereSupport(radius);
        JQuaternion identity = JQuaternion.Identity;
        bool any = false;
        foreach (IDynamicTreeProxy proxy in _candidates)
        {
            if (!Accept(proxy) || proxy is not RigidBodyShape shape || shape.RigidBody is not { } body)
            {
                continue;
            }
            Collider owner = ((IColliderShape)proxy).Owner;
            if (into is not null && into.Contains(owner))
            {
                continue;
            }
            JQuaternion orientation = body.Orientation;
            JVector position = body.Position;
            bool overlaps = shape is TerrainChunkShape chunk
                ? chunk.Overlaps(sphere, identity, c, box)
                : NarrowPhase.Overlap(sphere, shape, identity, orientation, c, position);
            if (!overlaps)
            {
                continue;
            }
            any = true;
            if (into is null)
            {
                break;
            }
            into.Add(owner);
        }
        _candidates.Clear();
        return any;
    }

    /// <summary>Insertion sort, nearest first: the lists are short and this allocates nothing.</summary>
    private static void SortByDistance(List<CastHit> hits)
    {
        for (int i = 1; i < hits.Count; i++)
        {
            CastHit h = hits[i];
            int j = i - 1;
            while (j >= 0 && hits[j].Distance > h.Distance)
            {
                hits[j + 1] = hits[j];
                j--;
            }
            hits[j + 1] = h;
        }
    }

    private static int IndexOf(List<CastHit> hits, Collider c)
    {
        for (int i = 0; i < hits.Count; i++)
        {
            if (ReferenceEquals(hits[i].Collider, c))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>
    /// Moves a ray's origin sideways by a fraction of a millimetre. Jitter2's triangle test lets a ray that passes
    /// exactly through a shared edge or corner slip between the triangles, and game code casts from whole-number
    /// coordinates that lie exactly on a terrain's grid lines. The offset is across the ray, so distances keep.
    /// </summary>
    private static JVector Nudge(JVector origin, JVector dir)
    {
        JVector helper = MathF.Abs(dir.Y) < 0.9f ? JVector.UnitY : JVector.UnitX;
        JVector u = JVector.Normalize(JVector.Cross(dir, helper));
        JVector v = JVector.Cross(dir, u);
        float scale = 1f + MathF.Max(MathF.Abs(origin.X), MathF.Max(MathF.Abs(origin.Y), MathF.Abs(origin.Z))) * 1e-3f;
        return origin + (u * 3.1e-4f + v * 1.7e-4f) * scale;
    }

    private static Vector3 SafeNormal(JVector n)
    {
        float len = n.Length();
        return len > 1e-12f ? (n * (1f / len)).ToV() : Vector3.Zero;
    }
}
