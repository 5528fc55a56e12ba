using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics.Shapes;

/// <summary>
/// A block of cells of a terrain's height grid as one entry of the broad phase. Rays, sweeps, overlaps and contacts
/// are worked out per triangle of the cells under the query, looked up in the grid, so a large terrain costs the
/// broad phase a few dozen entries instead of one per triangle. The body it sits on is the terrain's static body
/// at the tile's minimum corner, never turned. The support map is only the block's box: every exact test goes
/// through the methods here (the physics world routes contacts, trigger and overlap tests to them).
/// </summary>
internal sealed class TerrainChunkShape : RigidBodyShape, IColliderShape
{
    /// <summary>Cells per side of a block: 64 blocks for a 256 × 256-cell terrain.</summary>
    public const int BlockCells = 32;

    // Contacts at an edge of a face whose normal is within this of the face's own count as face contacts.
    private const float FaceCosine = 0.9995f;
    private const float EdgeTolerance = 1e-3f;

    private readonly HeightGrid _grid;
    private readonly int _x0;
    private readonly int _z0;
    private readonly int _x1;
    private readonly int _z1;
    private readonly JVector _min;
    private readonly JVector _max;

    public TerrainChunkShape(Collider owner, HeightGrid grid, int x0, int z0, int x1, int z1)
    {
        Owner = owner;
        _grid = grid;
        _x0 = x0;
        _z0 = z0;
        _x1 = x1;
        _z1 = z1;
        float low = float.MaxValue;
        float high = float.MinValue;
        for (int z = z0; z < z1; z++)
        {
            for (int x = x0; x < x1; x++)
            {
                grid.CellRange(x, z, out float a, out float b);
                low = MathF.Min(low, a);
                high = MathF.Max(high, b);
            }
        }
        // A flat block still gets a box with some height, so the tree's box tests have something to hit.
        _min = new JVector(x0 * grid.CellX, low - 0.01f, z0 * grid.CellZ);
        _max = new JVector(x1 * grid.CellX, high + 0.01f, z1 * grid.CellZ);
    }

    public Collider Owner { get; }

    /// <summary>Blocks per side of the terrain this block belongs to.</summary>
    public int BlocksPerSide => (_grid.Cells + BlockCells - 1) / BlockCells;

    public float BlockSizeX => BlockCells * _grid.CellX;

    public float BlockSizeZ => BlockCells * _grid.CellZ;

    /// <summary>The key of one triangle in contact pairs: this block's shape id above, the triangle's number below.</summary>
    public ulong TriangleKey(int index) => (ShapeId << 32) | (uint)index;

    /// <summary>The shape id that a triangle key belongs to, or the key itself when it names a whole shape.</summary>
    public static ulong ShapeOfKey(ulong key) => key > uint.MaxValue ? key >> 32 : key;

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box) =>
        box = new JBoundingBox(_min + position, _max + position);

    public override void SupportMap(in JVector direction, out JVector result) =>
        result = new JVector(direction.X >= 0f ? _max.X : _min.X, direction.Y >= 0f ? _max.Y : _min.Y, direction.Z >= 0f ? _max.Z : _min.Z);

    public override void GetCenter(out JVector point) => point = (_min + _max) * 0.5f;

    /// <summary>The first front face the ray meets, walking the cells under the ray in order (local frame).</summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = default;
        lambda = 0f;
        float tEnter = 0f;
        float tExit = float.MaxValue;
        if (!Clip(origin, direction, _min, _max, ref tEnter, ref tExit))
        {
            return false;
        }
        float cx = _grid.CellX;
        float cz = _grid.CellZ;
        JVector p = origin + direction * tEnter;
        int x = Math.Clamp((int)MathF.Floor(p.X / cx), _x0, _x1 - 1);
        int z = Math.Clamp((int)MathF.Floor(p.Z / cz), _z0, _z1 - 1);
        int stepX = direction.X > 0f ? 1 : -1;
        int stepZ = direction.Z > 0f ? 1 : -1;
        float deltaX = direction.X != 0f ? cx / MathF.Abs(direction.X) : float.PositiveInfinity;
        float deltaZ = direction.Z != 0f ? cz / MathF.Abs(direction.Z) : float.PositiveInfinity;
        float nextX = direction.X > 0f ? ((x + 1) * cx - origin.X) / direction.X
            : direction.X < 0f ? (x * cx - origin.X) / direction.X : float.PositiveInfinity;
        float nextZ = direction.Z > 0f ? ((z + 1) * cz - origin.Z) / direction.Z
            : direction.Z < 0f ? (z * cz - origin.Z) / direction.Z : float.PositiveInfinity;
        float tCell = tEnter;
        JVector none = JVector.Zero;
        while (true)
        {
            float tOut = MathF.Min(MathF.Min(nextX, nextZ), tExit);
            if (RayCrossesCellHeights(x, z, origin, direction, tCell, tOut) && RayHitsCell(x, z, origin, direction, none, out normal, out lambda))
            {
                return true;
            }
            if (tOut >= tExit)
            {
                return false;
            }
            if (nextX < nextZ)
            {
                x += stepX;
                tCell = nextX;
                nextX += deltaX;
            }
            else
            {
                z += stepZ;
                tCell = nextZ;
                nextZ += deltaZ;
            }
            if (x < _x0 || x >= _x1 || z < _z0 || z >= _z1)
            {
                return false;
            }
        }
    }

    /// <summary>
    /// The first triangle the swept shape touches before <paramref name="maxLambda"/>, both faces counting;
    /// triangles it overlaps at the start are passed over. The normal points from the shape into the triangle. The
    /// sweep is walked in pieces of a few cells, nearest first, so a hit ends the search early.
    /// </summary>
    public bool SweepTriangles<T>(in T support, in JQuaternion orientation, in JVector position, in JVector sweep, float maxLambda,
        out JVector pointA, out JVector pointB, out JVector normal, out float lambda) where T : ISupportMappable
    {
        pointA = default;
        pointB = default;
        normal = default;
        lambda = 0f;
        if (RigidBody is not { } terrain)
        {
            return false;
        }
        JVector origin = terrain.Position;
        Extent(support, orientation, out JVector lo, out JVector hi);
        JVector start = position - origin;
        float t0 = 0f;
        float t1 = maxLambda;
        if (!Clip(start, sweep, _min - hi, _max - lo, ref t0, ref t1))
        {
            return false;
        }
        float length = sweep.Length();
        if (!(length > 0f))
        {
            return false;
        }
        float piece = 4f * MathF.Max(_grid.CellX, _grid.CellZ) / length;
        JQuaternion identity = JQuaternion.Identity;
        JVector zero = JVector.Zero;
        // A hit can only lie where the shape passes over this block (the sweep's answer far away is not one).
        float best = maxLambda;
        bool found = false;
        for (float a = t0; ; a += piece)
        {
            float b = MathF.Min(a + piece, t1);
            JVector pa = start + sweep * a;
            JVector pb = start + sweep * b;
            JVector boxMin = JVector.Min(pa, pb) + lo;
            JVector boxMax = JVector.Max(pa, pb) + hi;
            CellSpan(boxMin, boxMax, out int xa, out int xb, out int za, out int zb);
            for (int z = za; z < zb; z++)
            {
                for (int x = xa; x < xb; x++)
                {
                    _grid.CellRange(x, z, out float low, out float high);
                    if (high < boxMin.Y || low > boxMax.Y)
                    {
                        continue;
                    }
                    for (int k = 0; k < 2; k++)
                    {
                        TriangleSupport tri = _grid.Triangle(x, z, k, origin);
                        if (!NearPlane(support, orientation, tri, pa + origin, pb + origin))
                        {
                            continue;
                        }
                        if (NarrowPhase.Sweep(support, tri, orientation, identity, position, zero, sweep, zero,
                                out JVector sa, out JVector sb, out JVector n, out float l) && l > 0f && l < best && l <= t1)
                        {
                            found = true;
                            best = l;
                            pointA = sa;
                            pointB = sb;
                            normal = n;
                        }
                    }
                }
            }
            if (best <= b || b >= t1)
            {
                break;
            }
        }
        lambda = found ? best : 0f;
        return found;
    }

    /// <summary>True when the shape, placed in the world, overlaps any triangle of this block.</summary>
    public bool Overlaps<T>(in T support, in JQuaternion orientation, in JVector position, in JBoundingBox worldBox) where T : ISupportMappable
    {
        if (RigidBody is not { } terrain)
        {
            return false;
        }
        JVector origin = terrain.Position;
        JVector boxMin = worldBox.Min - origin;
        JVector boxMax = worldBox.Max - origin;
        CellSpan(boxMin, boxMax, out int xa, out int xb, out int za, out int zb);
        JQuaternion identity = JQuaternion.Identity;
        JVector zero = JVector.Zero;
        for (int z = za; z < zb; z++)
        {
            for (int x = xa; x < xb; x++)
            {
                _grid.CellRange(x, z, out float low, out float high);
                if (high < boxMin.Y || low > boxMax.Y)
                {
                    continue;
                }
                for (int k = 0; k < 2; k++)
                {
                    TriangleSupport tri = _grid.Triangle(x, z, k, origin);
                    if (NarrowPhase.Overlap(tri, support, identity, orientation, zero, position))
                    {
                        return true;
                    }
                }
            }
        }
        return false;
    }

    /// <summary>
    /// Contacts of a dynamic shape with the triangles under its box, registered with the simulation (this runs in
    /// its broad phase, possibly on several threads at once, and touches nothing shared). Contacts on inner edges
    /// of flat or hollow ground are turned to the face's normal so that bodies slide over them without snagging;
    /// on ridges and at the terrain's border the edge's own normal stays.
    /// </summary>
    public void Collide(World world, RigidBodyShape other, float stepSeconds)
    {
        if (RigidBody is not { } terrain || other.RigidBody is not { MotionType: MotionType.Dynamic } body)
        {
            return;
        }
        JVector origin = terrain.Position;
        JBoundingBox box = other.WorldBoundingBox;
        JVector boxMin = box.Min - origin;
        JVector boxMax = box.Max - origin;
        CellSpan(boxMin, boxMax, out int xa, out int xb, out int za, out int zb);
        JQuaternion identity = JQuaternion.Identity;
        JQuaternion q = body.Orientation;
        JVector p = body.Position;
        JVector zero = JVector.Zero;
        // Contacts a little apart are kept too (the solver treats them as speculative), so fast bodies do not pass
        // through the surface, which has no thickness.
        float margin = 0.01f + body.Velocity.Length() * stepSeconds;
        for (int z = za; z < zb; z++)
        {
            for (int x = xa; x < xb; x++)
            {
                _grid.CellRange(x, z, out float low, out float high);
                if (high < boxMin.Y || low > boxMax.Y)
                {
                    continue;
                }
                for (int k = 0; k < 2; k++)
                {
                    TriangleSupport tri = _grid.Triangle(x, z, k, origin);
                    if (!NarrowPhase.Collision(tri, other, identity, q, zero, p, out JVector pa, out JVector pb, out JVector n, out float depth)
                        || depth < -margin)
                    {
                        continue;
                    }
                    JVector face = JVector.Normalize(tri.FaceNormal);
                    if (JVector.Dot(n, face) < FaceCosine && !OnOpenEdge(tri, face, x, z, k, pa))
                    {
                        n = face;
                        if (JVector.Dot(pa - pb, n) < -margin)
                        {
                            continue;
                        }
                    }
                    CollisionManifold manifold = default;
                    manifold.BuildManifold(tri, other, identity, q, zero, p, pa, pb, n);
                    world.RegisterContact(TriangleKey(_grid.TriangleIndex(x, z, k)), other.ShapeId, terrain, body, n, ref manifold, ContactData.SolveMode.None);
                }
            }
        }
    }

    /// <summary>
    /// False when the shape stays wholly on one side of the triangle's plane between two of its positions: then the
    /// exact sweep against that triangle cannot hit, and two support calls are far cheaper than the sweep.
    /// </summary>
    private static bool NearPlane<T>(in T support, in JQuaternion orientation, in TriangleSupport tri, in JVector from, in JVector to) where T : ISupportMappable
    {
        JVector n = tri.FaceNormal;
        support.SupportMap(JVector.ConjugatedTransform(n, orientation), out JVector up);
        support.SupportMap(JVector.ConjugatedTransform(-n, orientation), out JVector down);
        float reachUp = JVector.Dot(JVector.Transform(up, orientation), n);
        float reachDown = JVector.Dot(JVector.Transform(down, orientation), n);
        float da = JVector.Dot(from - tri.A, n);
        float db = JVector.Dot(to - tri.A, n);
        // A millimetre of slack, so that touches which the exact sweep would find are never skipped.
        float slack = 1e-3f * n.Length();
        return MathF.Min(da, db) + reachDown <= slack && MathF.Max(da, db) + reachUp >= -slack;
    }

    /// <summary>This block's triangles in the world, three corners each, in the grid's triangle order.</summary>
    public void CollectWorldTriangles(List<Vector3> into)
    {
        JVector origin = RigidBody?.Position ?? JVector.Zero;
        for (int z = _z0; z < _z1; z++)
        {
            for (int x = _x0; x < _x1; x++)
            {
                for (int k = 0; k < 2; k++)
                {
                    TriangleSupport tri = _grid.Triangle(x, z, k, origin);
                    into.Add(tri.A.ToV());
                    into.Add(tri.B.ToV());
                    into.Add(tri.C.ToV());
                }
            }
        }
    }

    private bool RayCrossesCellHeights(int x, int z, in JVector origin, in JVector direction, float tIn, float tOut)
    {
        _grid.CellRange(x, z, out float low, out float high);
        float ya = origin.Y + direction.Y * tIn;
        float yb = origin.Y + direction.Y * MathF.Min(tOut, 1e30f);
        // Above the cell's highest sample there is nothing to hit; wholly below its lowest, only back faces.
        return MathF.Min(ya, yb) <= high + 1e-3f && MathF.Max(ya, yb) >= low - 1e-3f;
    }

    private bool RayHitsCell(int x, int z, in JVector origin, in JVector direction, in JVector offset, out JVector normal, out float lambda)
    {
        bool hit0 = _grid.Triangle(x, z, 0, offset).RayCast(origin, direction, out JVector n0, out float l0);
        bool hit1 = _grid.Triangle(x, z, 1, offset).RayCast(origin, direction, out JVector n1, out float l1);
        if (hit0 && (!hit1 || l0 <= l1))
        {
            normal = n0;
            lambda = l0;
            return true;
        }
        normal = n1;
        lambda = l1;
        return hit1;
    }

    /// <summary>
    /// True when the contact point lies on an edge whose neighbour falls away (a ridge) or that has no neighbour (the
    /// terrain's border): there the edge's own normal is right.
    /// </summary>
    private bool OnOpenEdge(in TriangleSupport tri, in JVector face, int x, int z, int k, in JVector point)
    {
        // Barycentric weights of the point against the corners A, B, C.
        JVector n = tri.FaceNormal;
        float area = n.LengthSquared();
        if (!(area > 0f))
        {
            return true;
        }
        float wa = JVector.Dot(JVector.Cross(tri.C - tri.B, point - tri.B), n) / area;
        float wb = JVector.Dot(JVector.Cross(tri.A - tri.C, point - tri.C), n) / area;
        float wc = 1f - wa - wb;
        int edges = (wa < EdgeTolerance ? 1 : 0) + (wb < EdgeTolerance ? 1 : 0) + (wc < EdgeTolerance ? 1 : 0);
        if (edges != 1)
        {
            // Inside the face (the normal is the face's anyway) or at a corner: left as found.
            return edges > 1;
        }
        // The corner across the edge opposite the weight that vanished, in the neighbouring triangle.
        (int fx, int fz) = wa < EdgeTolerance ? FarCorner(x, z, k, 1) : wb < EdgeTolerance ? FarCorner(x, z, k, 2) : FarCorner(x, z, k, 0);
        if (fx < 0 || fz < 0 || fx >= _grid.Samples || fz >= _grid.Samples)
        {
            return true;
        }
        JVector origin = RigidBody?.Position ?? JVector.Zero;
        var far = new JVector(fx * _grid.CellX, _grid.Height(fx, fz), fz * _grid.CellZ) + origin;
        return JVector.Dot(far - tri.A, face) < -1e-4f;
    }

    /// <summary>
    /// The grid sample of the neighbouring triangle that is not on the shared edge. Edges: 0 is A–B, 1 is B–C, 2 is
    /// C–A, for the corner order of <see cref="HeightGrid.Triangle"/>.
    /// </summary>
    private static (int X, int Z) FarCorner(int x, int z, int k, int edge) => (k, edge) switch
    {
        (0, 0) => (x - 1, z + 1),
        (0, 1) => (x + 1, z + 1),
        (0, _) => (x + 1, z - 1),
        (_, 0) => (x, z),
        (_, 1) => (x, z + 2),
        _ => (x + 2, z),
    };

    private void CellSpan(in JVector min, in JVector max, out int xa, out int xb, out int za, out int zb)
    {
        xa = Math.Max(_x0, (int)MathF.Floor(min.X / _grid.CellX));
        xb = Math.Min(_x1, (int)MathF.Floor(max.X / _grid.CellX) + 1);
        za = Math.Max(_z0, (int)MathF.Floor(min.Z / _grid.CellZ));
        zb = Math.Min(_z1, (int)MathF.Floor(max.Z / _grid.CellZ) + 1);
    }

    /// <summary>The box around a support shape, relative to its position.</summary>
    internal static void Extent<T>(in T support, in JQuaternion orientation, out JVector lo, out JVector hi) where T : ISupportMappable
    {
        float Reach(in T s, in JQuaternion q, JVector axis)
        {
            JVector local = JVector.ConjugatedTransform(axis, q);
            s.SupportMap(local, out JVector r);
            return JVector.Dot(JVector.Transform(r, q), axis);
        }
        hi = new JVector(Reach(support, orientation, JVector.UnitX), Reach(support, orientation, JVector.UnitY), Reach(support, orientation, JVector.UnitZ));
        lo = new JVector(-Reach(support, orientation, -JVector.UnitX), -Reach(support, orientation, -JVector.UnitY), -Reach(support, orientation, -JVector.UnitZ));
    }

    /// <summary>Clips the ray's parameter range to a box (slab test); false when it misses.</summary>
    private static bool Clip(in JVector origin, in JVector direction, in JVector min, in JVector max, ref float t0, ref float t1) =>
        ClipAxis(origin.X, direction.X, min.X, max.X, ref t0, ref t1)
        && ClipAxis(origin.Y, direction.Y, min.Y, max.Y, ref t0, ref t1)
        && ClipAxis(origin.Z, direction.Z, min.Z, max.Z, ref t0, ref t1);

    private static bool ClipAxis(float o, float d, float min, float max, ref float t0, ref float t1)
    {
        if (d == 0f)
        {
            return o >= min && o <= max;
        }
        float a = (min - o) / d;
        float b = (max - o) / d;
        if (a > b)
        {
            (a, b) = (b, a);
        }
        t0 = MathF.Max(t0, a);
        t1 = MathF.Min(t1, b);
        return t0 <= t1;
    }
}
