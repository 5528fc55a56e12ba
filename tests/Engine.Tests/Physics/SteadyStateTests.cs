using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;
using Engine.Terrain;
using Engine.Tests.Hosting;

namespace Engine.Tests.Physics;

public sealed class SteadyStateTests
{
    /// <summary>Casts every kind of query each frame and counts trigger reports, the way game code would.</summary>
    private sealed class Prober : Component
    {
        private readonly List<CastHit> _hits = [];
        private readonly List<Collider> _near = [];

        public int Reports { get; private set; }

        protected override void OnFrame()
        {
            PhysicsWorld physics = Host.GetSystem<PhysicsWorld>();
            Vector3 p = Transform.Position;
            physics.RayCast(p + new Vector3(0, 50, 0), -Vector3.UnitY, out _);
            physics.RayCastAll(p + Vector3.UnitY, Vector3.UnitZ, 30f, _hits, 1059841);
            physics.SphereCast(p + Vector3.UnitY, 0.3f, Vector3.UnitX, out _, 10f);
            physics.OverlapSphere(p, 3f, _near);
            physics.LineCast(p, p + new Vector3(5, 1, 5));
        }

        protected override void OnTriggerEnter(Collider other) => Reports++;

        protected override void OnTriggerStay(Collider other) => Reports++;

        protected override void OnTriggerExit(Collider other) => Reports++;
    }

    /// <summary>Walks back and forth through the trigger.</summary>
    private sealed class Pacer : Component
    {
        protected override void OnFrame()
        {
            float dir = MathF.Sin(Time.Now * 1.5f) >= 0f ? 1f : -1f;
            GetComponent<CharacterMover>()!.SimpleMove(new Vector3(0, 0, 3 * dir));
        }
    }

    [Fact]
    public void Simulation_queries_mover_and_contact_hooks_allocate_nothing_per_frame()
    {
        using var h = new HeadlessHost();
        Prober? prober = null;
        h.LoadScene("s", (w, _) =>
        {
            SceneObject t = w.CreateObject("terrain");
            t.Transform.Position = new Vector3(-32, -1, -32);
            t.AddComponent<ColliderTerrain>();
            t.AddComponent<TerrainTile>().Map = TerrainNoise.Generate(33, new Vector3(64, 1, 64), 2);
            PhysicsScene.Box(w, "volume", new Vector3(0, 1, 0), new Vector3(6, 2, 2), trigger: true);
            for (int i = 0; i < 8; i++)
            {
                PhysicsScene.Ball(w, $"ball{i}", new Vector3(i - 4, 3 + i, 4));
            }
            CharacterMover m = PhysicsScene.Mover(w, new Vector3(0, 1, -3), "player");
            m.Object.AddComponent<Pacer>();
            prober = m.Object.AddComponent<Prober>();
        });
        // Warm up over a full walk through the trigger and back, so every list has grown to its size.
        h.Step(600);

        long allocated = Allocations.Least(600, _ => h.Step());

        Assert.True(prober!.Reports > 0);
        // One allocation per frame would be at least 600 × 24 bytes; the few bytes the runtime itself hands out
        // over thousands of frames (seen with no physics at all) stay far below this bound.
        Assert.True(allocated < 1024, $"{allocated} bytes allocated over 600 frames");
    }

    [Fact]
    public void Objects_deactivated_and_activated_again_reuse_their_bodies_and_shapes_and_are_found_where_they_come_back()
    {
        using var h = new HeadlessHost();
        var pooled = new List<SceneObject>();
        h.LoadScene("s", (w, _) =>
        {
            PhysicsScene.Floor(w, y: -0.5f);
            // A walker's capsule on a kinematic body with its centre raised (a wrapped shape), a ball and a wall.
            SceneObject npc = w.CreateObject("npc");
            ColliderCapsule capsule = npc.AddComponent<ColliderCapsule>();
            capsule.Center = new Vector3(0f, 1f, 0f);
            npc.AddComponent<PhysicsBody>().IsKinematic = true;
            pooled.Add(npc);
            pooled.Add(PhysicsScene.Ball(w, "ball", new Vector3(0f, 0.5f, 0f)).Object);
            pooled.Add(PhysicsScene.Box(w, "wall", Vector3.Zero, Vector3.One).Object);
        });
        PhysicsWorld physics = h.Host.GetSystem<PhysicsWorld>();

        void Cycle(int n)
        {
            for (int i = 0; i < pooled.Count; i++)
            {
                SceneObject o = pooled[i];
                o.SetActive(false);
                h.Step();
                o.Transform.Position = new Vector3(10f * i - 10f, 0.5f, 20f + n % 7);
                o.SetActive(true);
                Assert.True(physics.RayCast(o.Transform.Position + new Vector3(0f, 0.2f, -5f), Vector3.UnitZ, out CastHit hit, 10f));
                Assert.Same(o, hit.Object);
                h.Step();
            }
        }

        for (int n = 0; n < 5; n++)
        {
            Cycle(n);
        }
        Assert.Equal(0, Allocations.Least(50, Cycle));
        Assert.Equal(4, physics.ColliderCount);
    }
}
