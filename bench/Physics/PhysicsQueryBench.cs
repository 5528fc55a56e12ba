/*
 * Times physics queries through the engine's PhysicsWorld against direct calls on a bare Jitter2
 * world holding the same level. Setup makes one terrain map, one box list and one set of rays,
 * then builds both worlds from them, so a gap between two figures comes from the query path and
 * not from the data. The batched benchmarks loop over the shared origins and directions and return
 * a hit count, which keeps the calls from being optimised away. Within a category, distances and
 * radii must stay equal on both sides. Both doors and the mover keep their state between
 * invocations.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Engine.Core;
using Engine.Hosting;
using Engine.Maths;
using Engine.Physics;
using Engine.Rendering;
using Engine.Terrain;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Bench.Physics;

/// <summary>
/// Our queries side by side with the bare Jitter2 calls on the same level: a 128 × 128-cell terrain (32,768
/// triangles) and 1,000 static boxes. Each figure is per query (64 different queries per invocation); the Ratio
/// column of each category is ours ÷ raw. The mover figure is one collide-and-slide move on that terrain. A short
/// job with more iterations than the default short run, since queries of a microsecond are noisy on a shared machine.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 20)]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class PhysicsQueryBench
{
    /// <summary>
    /// Loop length, array size and OperationsPerInvoke in one: a batched loop that ran another
    /// number of times would report a wrong time per query.
    /// </summary>
    private const int Batch = 64;
    /// <summary>
    /// Edge of the square terrain in world units. SampleHeight is called with fractions of it, so
    /// world x = 64 becomes 0.25.
    /// </summary>
    private const float Side = 256f;
    private readonly Vector3[] _origins = new Vector3[Batch];
    private readonly Vector3[] _directions = new Vector3[Batch];
    private readonly List<CastHit> _hits = [];
    private readonly List<Collider> _overlaps = [];
    /// <summary>
    /// Reused by the raw queries, so a growing list does not show up as allocation in the measured
    /// runs.
    /// </summary>
    private readonly List<IDynamicTreeProxy> _rawHits = [];
    private readonly List<IDynamicTreeProxy> _rawCandidates = [];
    private HeadlessHost _host = null!;
    private PhysicsWorld _physics = null!;
    private CharacterMover _mover = null!;
    private Transform _door = null!;
    private Jitter2.World _raw = null!;
    private RigidBody _rawDoor = null!;
    /// <summary>
    /// Holds RecordRaw as a delegate made once in Setup; passing the method by name in the loop
    /// would allocate a new delegate per ray.
    /// </summary>
    private DynamicTree.RayCastFilterPost _rawRecord = null!;
    /// <summary>
    /// Radius 1 has to match the radius OursOverlap passes and the half size of the box in
    /// RawOverlap.
    /// </summary>
    private readonly SphereShape _rawSphere = new(1f);
    private int _moves;

    [GlobalSetup]
    public void Setup()
    {
        // 129 samples per side give 128 cells, and two triangles per cell make 128 × 128 × 2 =
        // 32,768.
        TerrainMap map = TerrainNoise.Generate(129, new Vector3(Side, 30f, Side), seed: 11);
        // The fixed seed repeats the same level and rays on every run. Boxes and rays draw from
        // this one generator in turn, so an extra draw per box would change all the rays too.
        var random = new EngineRandom(5);
        var boxes = new (Vector3 Position, Vector3 Size)[1000];
        for (int i = 0; i < boxes.Length; i++)
        {
            // A box is at most 3 wide, so the margin of 4 keeps its footprint inside the terrain.
            float x = random.Range(4f, Side - 4f);
            float z = random.Range(4f, Side - 4f);
            var size = new Vector3(random.Range(0.5f, 3f), random.Range(0.5f, 4f), random.Range(0.5f, 3f));
            // Raised by half its height, so the bottom face lies at the terrain height under the
            // centre: a box 4 tall is centred 2 above it. On a slope, parts of the bottom sink in
            // or hang over.
            boxes[i] = (new Vector3(x, map.SampleHeight(x / Side, z / Side) + size.Y * 0.5f, z), size);
        }
        for (int i = 0; i < Batch; i++)
        {
            _origins[i] = new Vector3(random.Range(10f, Side - 10f), random.Range(35f, 60f), random.Range(10f, Side - 10f));
            // y is at most -0.2 before normalising, so each ray points down and the vector cannot
            // be zero. Unit length also makes the 200 and 100 limits of the raw casts real
            // distances.
            _directions[i] = Vector3.Normalize(new Vector3(random.Range(-1f, 1f), random.Range(-1f, -0.2f), random.Range(-1f, 1f)));
        }

        _host = new HeadlessHost();
        _host.LoadScene("level", (w, _) =>
        {
            SceneObject t = w.CreateObject("terrain");
            t.AddComponent<ColliderTerrain>();
            t.AddComponent<TerrainTile>().Map = map;
            foreach ((Vector3 p, Vector3 s) in boxes)
            {
                SceneObject o = w.CreateObject("box");
                o.Transform.Position = p;
                o.AddComponent<ColliderBox>().Size = s;
            }
            SceneObject door = w.CreateObject("door");
            // Position and size are repeated for the raw door below, and the two AfterMove
            // benchmarks start from this same height of 40.
            door.Transform.Position = new Vector3(5f, 40f, 5f);
            door.AddComponent<ColliderBox>().Size = new Vector3(1f, 2f, 0.2f);
            _door = door.Transform;
            SceneObject m = w.CreateObject("mover");
            // Starts 0.1 above the terrain at its middle; 0.5 is Side / 2 as a fraction of Side.
            m.Transform.Position = new Vector3(Side / 2f, map.SampleHeight(0.5f, 0.5f) + 0.1f, Side / 2f);
            _mover = m.AddComponent<CharacterMover>();
            _mover.Center = new Vector3(0f, 1f, 0f);
        });
        _physics = _host.Host.GetSystem<PhysicsWorld>();
        // Runs a few frames first, so that work the host does in its first frames stays out of the
        // figures.
        _host.Step(5);

        _raw = new Jitter2.World();
        // One block from the first sample to the last covers the whole map, so the raw ground has
        // the same extent as the engine's.
        MeshData terrain = TerrainMesh.Block(map, 0, 0, map.Resolution - 1, map.Resolution - 1);
        JVector[] vertices = [.. terrain.Positions.Select(p => new JVector(p.X, p.Y, p.Z))];
        RigidBody ground = _raw.CreateRigidBody();
        // Each triangle becomes its own shape on a single body. Preserve skips deriving mass from
        // the shapes: flat triangles have no volume, and the body is made static anyway.
        ground.AddShapes(TriangleShape.CreateAllShapes(new TriangleMesh(vertices, terrain.Indices, true)), MassInertiaUpdateMode.Preserve);
        ground.MotionType = MotionType.Static;
        foreach ((Vector3 p, Vector3 s) in boxes)
        {
            RigidBody b = _raw.CreateRigidBody();
            b.AddShape(new BoxShape(s.X, s.Y, s.Z));
            b.MotionType = MotionType.Static;
            b.Position = new JVector(p.X, p.Y, p.Z);
        }
        _rawDoor = _raw.CreateRigidBody();
        _rawDoor.AddShape(new BoxShape(1f, 2f, 0.2f));
        _rawDoor.MotionType = MotionType.Static;
        _rawDoor.Position = new JVector(5f, 40f, 5f);
        _rawRecord = RecordRaw;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _raw.Dispose();
    }

    [Benchmark(OperationsPerInvoke = Batch), BenchmarkCategory("Ray first hit")]
    public int OursRay()
    {
        int hits = 0;
        for (int i = 0; i < Batch; i++)
        {
            hits += _physics.RayCast(_origins[i], _directions[i], out _, 200f) ? 1 : 0;
        }
        return hits;
    }

    /// <summary>Each ray follows a move of one static collider (a door), so every query first looks for moved transforms.</summary>
    [Benchmark(OperationsPerInvoke = Batch), BenchmarkCategory("Ray first hit")]
    public int OursRayAfterMove()
    {
        int hits = 0;
        for (int i = 0; i < Batch; i++)
        {
            // The height alternates between 40 and 41. Batch is even, so an invocation ends at 41
            // and the next begins at 40, which makes the assignment a real move each time after
            // the very first.
            _door.Position = new Vector3(5f, 40f + (i & 1), 5f);
            hits += _physics.RayCast(_origins[i], _directions[i], out _, 200f) ? 1 : 0;
        }
        return hits;
    }

    [Benchmark(OperationsPerInvoke = Batch, Baseline = true), BenchmarkCategory("Ray first hit")]
    public int RawRay()
    {
        int hits = 0;
        for (int i = 0; i < Batch; i++)
        {
            // With both filters null no shape is rejected, so this is the plain closest-hit
            // search.
            hits += _raw.DynamicTree.RayCast(J(_origins[i]), J(_directions[i]), 200f, null, null, out _, out _, out _) ? 1 : 0;
        }
        return hits;
    }

    /// <summary>The same door moved on the bare world before each ray: what a static move costs Jitter2 itself.</summary>
    [Benchmark(OperationsPerInvoke = Batch), BenchmarkCategory("Ray first hit")]
    public int RawRayAfterMove()
    {
        int hits = 0;
        for (int i = 0; i < Batch; i++)
        {
            // Keeps the same 40 and 41 pattern as OursRayAfterMove; otherwise the two would not
            // move the door equally often.
            _rawDoor.Position = new JVector(5f, 40f + (i & 1), 5f);
            Vector3 o = _origins[i];
            Vector3 d = _directions[i];
            hits += _raw.DynamicTree.RayCast(J(o), J(d), 200f, null, null, out _, out _, out _) ? 1 : 0;
        }
        return hits;
    }

    [Benchmark(OperationsPerInvoke = Batch), BenchmarkCategory("Ray all hits 100 m")]
    public int OursRayAll()
    {
        int hits = 0;
        for (int i = 0; i < Batch; i++)
        {
            hits += _physics.RayCastAll(_origins[i], _directions[i], 100f, _hits);
        }
        return hits;
    }

    /// <summary>
    /// The same rays and list as OursRayAll with one more argument, a mask, so comparing the two
    /// shows what passing it costs.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Batch), BenchmarkCategory("Ray all hits 100 m")]
    public int OursRayAllMasked()
    {
        int hits = 0;
        for (int i = 0; i < Batch; i++)
        {
            hits += _physics.RayCastAll(_origins[i], _directions[i], 100f, _hits, 1059841);
        }
        return hits;
    }

    [Benchmark(OperationsPerInvoke = Batch, Baseline = true), BenchmarkCategory("Ray all hits 100 m")]
    public int RawRayAll()
    {
        int hits = 0;
        for (int i = 0; i < Batch; i++)
        {
            // Cleared per ray because Count is added below; without it, each ray would count the
            // hits of the earlier ones again.
            _rawHits.Clear();
            _raw.DynamicTree.RayCast(J(_origins[i]), J(_directions[i]), 100f, null, _rawRecord, out _, out _, out _);
            hits += _rawHits.Count;
        }
        return hits;
    }

    [Benchmark(OperationsPerInvoke = Batch), BenchmarkCategory("Sphere cast r 0.3, 20 m")]
    public int OursSphereCast()
    {
        int hits = 0;
        for (int i = 0; i < Batch; i++)
        {
            hits += _physics.SphereCast(_origins[i], 0.3f, _directions[i], out _, 20f) ? 1 : 0;
        }
        return hits;
    }

    [Benchmark(OperationsPerInvoke = Batch, Baseline = true), BenchmarkCategory("Sphere cast r 0.3, 20 m")]
    public int RawSphereCast()
    {
        int hits = 0;
        for (int i = 0; i < Batch; i++)
        {
            JVector o = J(_origins[i]);
            JVector d = J(_directions[i]);
            hits += _raw.DynamicTree.SweepCastSphere(0.3f, o, d, 20f, null, null, out _, out _, out _, out _, out _) ? 1 : 0;
        }
        return hits;
    }

    [Benchmark(OperationsPerInvoke = Batch), BenchmarkCategory("Sphere overlap r 1")]
    public int OursOverlap()
    {
        int hits = 0;
        for (int i = 0; i < Batch; i++)
        {
            hits += _physics.OverlapSphere(Ground(i), 1f, _overlaps);
        }
        return hits;
    }

    /// <summary>
    /// Does the overlap in two stages: the tree returns the shapes whose bounding boxes touch the
    /// sphere's box, then the narrow phase tests the real shapes. It counts shapes, so each terrain
    /// triangle touched adds one.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Batch, Baseline = true), BenchmarkCategory("Sphere overlap r 1")]
    public int RawOverlap()
    {
        int hits = 0;
        SphereShape sphere = _rawSphere;
        JQuaternion identity = JQuaternion.Identity;
        for (int i = 0; i < Batch; i++)
        {
            JVector c = J(Ground(i));
            // The centre ± 1 on each axis is the tightest box around a sphere of radius 1; a
            // smaller one would miss shapes.
            var box = new JBoundingBox(c - new JVector(1f), c + new JVector(1f));
            _rawCandidates.Clear();
            _raw.DynamicTree.Query(_rawCandidates, box);
            foreach (IDynamicTreeProxy p in _rawCandidates)
            {
                // The tree hands out general proxies; only shapes that belong to a body have the
                // orientation and position needed for the exact test.
                if (p is RigidBodyShape s && s.RigidBody is { } body)
                {
                    JQuaternion o = body.Orientation;
                    JVector pos = body.Position;
                    hits += NarrowPhase.Overlap(sphere, s, identity, o, c, pos) ? 1 : 0;
                }
            }
        }
        return hits;
    }

    [Benchmark, BenchmarkCategory("Character mover")]
    public MoveContacts MoverMove()
    {
        // Walk a small square on the terrain so the mover stays in the same place over many calls.
        int leg = (_moves++ >> 6) & 3;
        // The leg changes every 64 calls: calls 0 to 63 go along +x, 64 to 127 along +z, then
        // back, so an unblocked lap takes 256 calls with sides of 64 × 0.05 = 3.2. The small
        // downward part presses the mover towards the ground on each call.
        Vector3 step = leg switch
        {
            0 => new Vector3(0.05f, -0.02f, 0f),
            1 => new Vector3(0f, -0.02f, 0.05f),
            2 => new Vector3(-0.05f, -0.02f, 0f),
            _ => new Vector3(0f, -0.02f, -0.05f),
        };
        return _mover.Move(step);
    }

    /// <summary>
    /// Overlap centre under a ray's origin, at a fixed height of 12 whatever the terrain height is
    /// there.
    /// </summary>
    private Vector3 Ground(int i) => new(_origins[i].X, 12f, _origins[i].Z);

    /// <summary>
    /// Post filter that notes each hit and then rejects it. Returning false keeps the ray at full
    /// length, so the tree goes on to the remaining shapes; true would accept the hit and cut off
    /// those behind it.
    /// </summary>
    private bool RecordRaw(DynamicTree.RayCastResult r)
    {
        if (r.Entity is { } e)
        {
            _rawHits.Add(e);
        }
        return false;
    }

    private static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);
}
