/*
 * Compares two hosts holding the same height map, one as a ColliderTerrain and one as a
 * ColliderMesh, and takes the mesh's answers as the expected ones. Level builds either host, Above
 * and Direction draw places and directions from a seeded generator, and SameHit compares a pair of
 * results. The ray, sphere and walker tests use this pairing, while the last two run on terrain
 * alone and check how bodies land, rest and slide. Level returns its host undisposed, so each
 * caller has to dispose it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Maths;
using Engine.Physics;
using Engine.Rendering;
using Engine.Terrain;

namespace Engine.Tests.Physics;

/// <summary>
/// The terrain collider answers every query as a triangle mesh of the same grid would, at many seeded places:
/// a hilly 64 × 64-cell tile over four blocks, placed off the origin, beside a mesh collider of its triangles.
/// </summary>
public sealed class TerrainColliderTests
{
    private const int Seed = 17;
    /// <summary>
    /// Deliberately not the origin, and different on each axis, so an answer that drops the offset
    /// or swaps x and z would differ from the mesh's.
    /// </summary>
    private static readonly Vector3 Corner = new(-20f, 3f, -9f);
    private static readonly Vec3Comparer Close = new(2e-3f);

    /// <summary>
    /// The fixed seed makes each call return the same heights. Tests rely on this when they call
    /// Map again to find the surface that Level has built. 65 samples over 128 m give 64 cells of 2
    /// m a side.
    /// </summary>
    private static TerrainMap Map() => TerrainNoise.Generate(65, new Vector3(128f, 24f, 128f), seed: 5, featureSize: 24f);

    /// <summary>A host with the terrain as a terrain collider, or as a mesh collider of the same triangles.</summary>
    private static (HeadlessHost Host, PhysicsWorld Physics) Level(bool asMesh, Action<World, SceneObject>? more = null)
    {
        var h = new HeadlessHost();
        TerrainMap map = Map();
        h.LoadScene("s", (w, _) =>
        {
            SceneObject t = w.CreateObject("terrain");
            t.Transform.Position = Corner;
            if (asMesh)
            {
                // One block over the whole map, from cell 0 with Resolution - 1 = 64 cells each
                // way, so the mesh covers the same ground as the tile.
                MeshData mesh = TerrainMesh.Block(map, 0, 0, map.Resolution - 1, map.Resolution - 1);
                t.AddComponent<ColliderMesh>().SetMesh(mesh.Positions, mesh.Indices);
            }
            else
            {
                t.AddComponent<TerrainTile>().Map = map;
                t.AddComponent<ColliderTerrain>();
            }
            // Runs while the scene is still loading and after the terrain is complete, so a test
            // can add its own objects and also put components on the terrain, as the landing test
            // does.
            more?.Invoke(w, t);
        });
        return (h, h.Host.GetSystem<PhysicsWorld>());
    }

    /// <summary>
    /// The tile is 128 m wide, so x and z reach 10 m past each side and some queries start outside
    /// it. The heights are relative to the corner's y of 3, not to the ground under the point.
    /// </summary>
    private static Vector3 Above(EngineRandom r, float low, float high) =>
        Corner + new Vector3(r.Range(-10f, 138f), r.Range(low, high), r.Range(-10f, 138f));

    /// <summary>
    /// The range of y sets how steep the result tends to be: -1 to 0.3 gives mostly falling
    /// directions and a few rising ones.
    /// </summary>
    private static Vector3 Direction(EngineRandom r, float yLow, float yHigh) =>
        Vector3.Normalize(new Vector3(r.Range(-1f, 1f), r.Range(yLow, yHigh), r.Range(-1f, 1f)));

    /// <summary>
    /// The mesh result is the wanted one and the terrain result is the one under test. Hit or miss
    /// must agree first, and the details are compared only for hits. Callers pass the terrain query
    /// itself as the third argument: arguments are evaluated from left to right, so its out value
    /// is filled before it is passed as the fourth.
    /// </summary>
    private static void SameHit(bool expected, CastHit want, bool actual, CastHit got, string what)
    {
        Assert.True(expected == actual, $"{what}: mesh {(expected ? "hits" : "misses")}, terrain {(actual ? "hits" : "misses")}");
        if (expected)
        {
            Assert.Equal(want.Distance, got.Distance, 2e-3f);
            Assert.Equal(want.Point, got.Point, Close);
            // Sweeps that meet a corner get its normal only as closely as the sweep converges.
            Assert.Equal(want.Normal, got.Normal, new Vec3Comparer(0.02f));
            Assert.Equal("terrain", got.Object.Name);
        }
    }

    [Fact]
    public void Rays_line_casts_and_all_hits_rays_equal_the_triangle_answers()
    {
        (HeadlessHost mh, PhysicsWorld mesh) = Level(asMesh: true);
        (HeadlessHost th, PhysicsWorld terrain) = Level(asMesh: false);
        using (mh)
        using (th)
        {
            // One generator feeds the whole loop, so adding or removing a draw changes each ray
            // after it, and with that the hit count checked at the end.
            var r = new EngineRandom(Seed);
            var meshHits = new List<CastHit>();
            var terrainHits = new List<CastHit>();
            int hits = 0;
            for (int i = 0; i < 400; i++)
            {
                Vector3 o = Above(r, -5f, 40f);
                // Mostly down, some level and some up, so rays also graze hills, pass under them and leave the tile.
                Vector3 d = Direction(r, -1f, 0.3f);
                // Each fourth ray has no limit, which also tests that an infinite length is
                // handled. The others may end before they reach the ground.
                float max = i % 4 == 0 ? float.PositiveInfinity : r.Range(5f, 150f);
                bool a = mesh.RayCast(o, d, out CastHit want, max);
                SameHit(a, want, terrain.RayCast(o, d, out CastHit got, max), got, $"ray {i} from {o} along {d}");
                hits += a ? 1 : 0;

                // The direction has length 1, so the drawn number is the length of the line in
                // metres.
                Vector3 to = o + d * r.Range(1f, 80f);
                a = mesh.LineCast(o, to, out want);
                SameHit(a, want, terrain.LineCast(o, to, out got), got, $"line {i} from {o} to {to}");

                mesh.RayCastAll(o, d, 100f, meshHits);
                terrain.RayCastAll(o, d, 100f, terrainHits);
                // The count shows that both colliders report equally many hits for one ray, and
                // the first entry is compared as the nearest.
                Assert.Equal(meshHits.Count, terrainHits.Count);
                if (meshHits.Count > 0)
                {
                    Assert.Equal(meshHits[0].Distance, terrainHits[0].Distance, 2e-3f);
                }
            }
            // Guards the comparison itself: if nearly all 400 rays missed, or nearly all hit, the
            // two worlds could agree without much having been tested.
            Assert.InRange(hits, 80, 390);

            // From below the surface nothing is hit: rays see front faces only.
            Vector3 under = Corner + new Vector3(64f, -1f, 64f);
            Assert.False(terrain.RayCast(under, Vector3.UnitY, out _));
            Assert.False(mesh.RayCast(under, Vector3.UnitY, out _));
        }
    }

    [Fact]
    public void Sphere_casts_and_overlaps_equal_the_triangle_answers()
    {
        (HeadlessHost mh, PhysicsWorld mesh) = Level(asMesh: true);
        (HeadlessHost th, PhysicsWorld terrain) = Level(asMesh: false);
        using (mh)
        using (th)
        {
            // Another seed than the ray test, so the spheres do not repeat its places.
            var r = new EngineRandom(Seed + 1);
            var meshList = new List<Collider>();
            var terrainList = new List<Collider>();
            TerrainMap map = Map();
            int overlaps = 0;
            for (int i = 0; i < 300; i++)
            {
                Vector3 o = Above(r, 0f, 40f);
                Vector3 d = Direction(r, -1f, 0.2f);
                float radius = r.Range(0.2f, 2f);
                float max = i % 5 == 0 ? float.PositiveInfinity : r.Range(2f, 100f);
                bool a = mesh.SphereCast(o, radius, d, out CastHit want, max);
                SameHit(a, want, terrain.SphereCast(o, radius, d, out CastHit got, max), got, $"sphere {i} r {radius} from {o} along {d}");

                // Overlaps near the surface: inside, touching and clear of it.
                float nx = r.Range(0f, 1f);
                float nz = r.Range(0f, 1f);
                // SampleHeight takes positions from 0 to 1 across the tile and gives a height
                // above its base. The same fractions times 128 give metres, and adding Corner
                // turns the whole into a world position.
                Vector3 c = Corner + new Vector3(nx * 128f, map.SampleHeight(nx, nz) + r.Range(-1f, 3f), nz * 128f);
                bool m = mesh.CheckSphere(c, radius);
                Assert.True(m == terrain.CheckSphere(c, radius), $"overlap {i} at {c} r {radius}");
                // Compares the number of colliders found, which must also match when the sphere
                // touches many triangles at once.
                Assert.Equal(mesh.OverlapSphere(c, radius, meshList), terrain.OverlapSphere(c, radius, terrainList));
                overlaps += m ? 1 : 0;
            }
            Assert.InRange(overlaps, 50, 290);
        }
    }

    [Fact]
    public void A_mover_walks_over_the_hills_as_on_the_triangles()
    {
        var walkers = new List<Walker>();
        void Walkers(World w, SceneObject _)
        {
            // Made anew on each call, so both hosts get walkers at the same places with the same
            // velocities.
            var r = new EngineRandom(Seed + 2);
            TerrainMap map = Map();
            for (int i = 0; i < 6; i++)
            {
                // Stays within the middle 60 percent of the tile, at least 25.6 m from an edge, to
                // leave the walkers room.
                float nx = r.Range(0.2f, 0.8f);
                float nz = r.Range(0.2f, 0.8f);
                Vector3 feet = Corner + new Vector3(nx * 128f, map.SampleHeight(nx, nz) + 0.05f, nz * 128f);
                CharacterMover m = PhysicsScene.Mover(w, feet, $"walker{i}");
                Walker walker = m.Object.AddComponent<Walker>();
                walker.Velocity = new Vector3(r.Range(-4f, 4f), 0f, r.Range(-4f, 4f));
                walkers.Add(walker);
            }
        }
        (HeadlessHost mh, _) = Level(asMesh: true, Walkers);
        // Both levels append to the one list. The mesh walkers have to be copied out and the list
        // cleared before the second level is built, or the loop below would compare the first six
        // walkers with themselves.
        List<Walker> onMesh = [.. walkers];
        walkers.Clear();
        (HeadlessHost th, _) = Level(asMesh: false, Walkers);
        using (mh)
        using (th)
        {
            for (int frame = 0; frame < 240; frame++)
            {
                mh.Step();
                th.Step();
            }
            for (int i = 0; i < walkers.Count; i++)
            {
                // Looser than the tolerance for single queries, because each position is the
                // outcome of 240 frames of movement.
                Assert.Equal(onMesh[i].Transform.Position, walkers[i].Transform.Position, new Vec3Comparer(0.1f));
                Assert.Equal(onMesh[i].GetComponent<CharacterMover>()!.IsGrounded, walkers[i].GetComponent<CharacterMover>()!.IsGrounded);
            }
        }
    }

    [Fact]
    public void Bodies_land_and_rest_on_the_terrain_with_collision_hooks_and_wake_when_struck()
    {
        PhysicsBody? resting = null;
        ContactRecorder? restingRec = null;
        ContactRecorder? terrainRec = null;
        ContactRecorder? triggerRec = null;
        TerrainMap map = Map();
        // The flattest place of the middle, where a ball comes to rest instead of sliding down a hill.
        (float fx, float fz) = (0.5f, 0.5f);
        // Tries a grid over the middle of the tile in steps of 0.01, which is 1.28 m, and keeps
        // the place with the least steepness.
        for (float nz = 0.3f; nz <= 0.7f; nz += 0.01f)
        {
            for (float nx = 0.3f; nx <= 0.7f; nx += 0.01f)
            {
                if (map.GetSteepness(nx, nz) < map.GetSteepness(fx, fz))
                {
                    (fx, fz) = (nx, nz);
                }
            }
        }
        // SampleHeight is relative to the tile, so the corner's y is added to get the world
        // height.
        float ground = map.SampleHeight(fx, fz) + Corner.Y;
        (HeadlessHost h, PhysicsWorld physics) = Level(asMesh: false, (w, t) =>
        {
            resting = PhysicsScene.Ball(w, "ball", new Vector3(Corner.X + fx * 128f, ground + 3f, Corner.Z + fz * 128f));
            // Without this the ball could roll away on the slightest slope and not come to rest.
            resting.FreezeRotation = true;
            restingRec = resting.Object.AddComponent<ContactRecorder>();
            terrainRec = t.AddComponent<ContactRecorder>();
            // A trigger volume carried by a falling body reports the terrain when it lands.
            SceneObject probe = w.CreateObject("probe");
            probe.Transform.Position = new Vector3(Corner.X + 30f, map.SampleHeight(50f / 128f, 64f / 128f) + Corner.Y + 2f, Corner.Z + 64f);
            probe.AddComponent<ColliderSphere>().Radius = 0.5f;
            probe.AddComponent<PhysicsBody>();
            SceneObject sensor = w.CreateObject("sensor", probe.Transform);
            ColliderBox box = sensor.AddComponent<ColliderBox>();
            // Half the size is 0.7 and the sphere's radius is 0.5, so the box reaches past the
            // sphere and still overlaps the ground once the sphere rests on it.
            box.Size = new Vector3(1.4f, 1.4f, 1.4f);
            box.IsTrigger = true;
            triggerRec = sensor.AddComponent<ContactRecorder>();
        });
        using (h)
        {
            h.StepSeconds(4f);

            // One landing must give one hit, on the ball as well as on the terrain, while the
            // touch reports go on for many frames.
            Assert.Equal(1, restingRec!.Count("hit:terrain"));
            Assert.True(restingRec.Count("touch:terrain") > 10);
            Assert.Equal(1, terrainRec!.Count("hit:ball"));
            Assert.Equal(1, triggerRec!.Count("enter:terrain"));
            Assert.True(triggerRec.Count("stay:terrain") > 10);
            // Resting on the slope within a few centimetres of the surface under it, and asleep.
            Vector3 p = resting!.Transform.Position;
            Assert.True(physics.RayCast(p, -Vector3.UnitY, out CastHit below));
            // The ray starts inside the ball and so passes it over. Straight down the ground is
            // 0.5 away on the level and slightly more on a slope, for example 0.5 / cos 20° ≈
            // 0.53.
            Assert.InRange(below.Distance, 0.45f, 0.56f);
            Assert.True(resting.IsSleeping);

            // Added while the scene is running. It starts 3 m above the resting ball and two radii
            // of 0.5 leave about 2 m to fall, and the 0.1 sideways makes the blow slightly off
            // centre.
            PhysicsScene.Ball(h.World, "striker", p + new Vector3(0.1f, 3f, 0f));
            h.StepSeconds(0.8f);
            Assert.Equal(1, restingRec.Count("hit:striker"));
            // The ball may have woken, moved and fallen asleep again by now, so this fails only if
            // it is asleep and still in its old place.
            Assert.False(resting.IsSleeping && Vector3.Distance(p, resting.Transform.Position) < 1e-4f, "the struck ball neither woke nor moved");
        }
    }

    [Fact]
    public void A_box_slides_over_the_inner_edges_of_flat_ground_without_snagging()
    {
        using var h = new HeadlessHost();
        PhysicsBody? box = null;
        h.LoadScene("s", (w, _) =>
        {
            SceneObject t = w.CreateObject("terrain");
            t.Transform.Position = new Vector3(-32f, 0f, -32f);
            // A map without noise, level at height 0. 65 samples over 64 m put a cell edge at each
            // metre along the crate's path.
            t.AddComponent<TerrainTile>().Map = new TerrainMap(65, new Vector3(64f, 10f, 64f));
            t.AddComponent<ColliderTerrain>();
            SceneObject o = w.CreateObject("crate");
            // With half a size of 0.5 the crate starts exactly on the ground. At z = 0.3 it covers
            // -0.2 to 0.8, so it also straddles the edge at z = 0 all the way.
            o.Transform.Position = new Vector3(-20f, 0.5f, 0.3f);
            o.AddComponent<ColliderBox>().Size = Vector3.One;
            box = o.AddComponent<PhysicsBody>();
            box.FreezeRotation = true;
        });
        // Lets the crate settle first, so that landing does not count towards the heights measured
        // during the slide.
        h.StepSeconds(0.5f);
        box!.Velocity = new Vector3(8f, 0f, 0f);

        float highest = 0f;
        float widest = 0f;
        for (int frame = 0; frame < 90; frame++)
        {
            h.Step();
            Vector3 p = box.Transform.Position;
            highest = MathF.Max(highest, p.Y);
            widest = MathF.Max(widest, MathF.Abs(p.Z - 0.3f));
        }

        // Friction slows it, but no edge of the 2 m cells it crosses kicks it up or aside.
        Assert.True(box.Transform.Position.X > -14f, $"the crate stopped at {box.Transform.Position}");
        Assert.InRange(highest, 0.45f, 0.52f);
        Assert.InRange(widest, 0f, 0.01f);
    }
}
