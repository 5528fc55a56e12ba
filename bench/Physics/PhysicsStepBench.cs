using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Bench.Physics;

/// <summary>
/// One physics step of ours beside a bare Jitter2 world with the same bodies: balls resting in a grid on a floor,
/// kept awake (they never fall asleep) or all asleep. The Ratio column of each group is ours ÷ the bare world on as
/// many threads as ours chooses; the raw single- and multithreaded steps show where Jitter2's worker threads pay.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 15)]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByParams)]
public class PhysicsStepBench
{
    private const float Step = 0.02f;
    private HeadlessHost _host = null!;
    private PhysicsWorld _physics = null!;
    private Jitter2.World _raw = null!;

    [Params(50, 200, 1000)]
    public int Bodies { get; set; }

    [Params(false, true)]
    public bool Asleep { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        int side = (int)MathF.Ceiling(MathF.Sqrt(Bodies));
        var bodies = new List<PhysicsBody>();
        _host = new HeadlessHost(deterministic: false);
        _host.LoadScene("step", (w, _) =>
        {
            SceneObject floor = w.CreateObject("floor");
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<ColliderBox>().Size = new Vector3(4f * side + 10f, 1f, 4f * side + 10f);
            for (int i = 0; i < Bodies; i++)
            {
                SceneObject o = w.CreateObject("ball");
                o.Transform.Position = Place(i, side);
                o.AddComponent<ColliderSphere>().Radius = 0.5f;
                bodies.Add(o.AddComponent<PhysicsBody>());
            }
        });
        _physics = _host.Host.GetSystem<PhysicsWorld>();

        _raw = new Jitter2.World();
        RigidBody rawFloor = _raw.CreateRigidBody();
        rawFloor.AddShape(new BoxShape(4f * side + 10f, 1f, 4f * side + 10f));
        rawFloor.Position = new JVector(0f, -0.5f, 0f);
        rawFloor.MotionType = MotionType.Static;
        var rawBodies = new List<RigidBody>();
        for (int i = 0; i < Bodies; i++)
        {
            RigidBody b = _raw.CreateRigidBody();
            b.AddShape(new SphereShape(0.5f));
            Vector3 p = Place(i, side);
            b.Position = new JVector(p.X, p.Y, p.Z);
            rawBodies.Add(b);
        }
        if (!Asleep)
        {
            foreach (PhysicsBody b in bodies)
            {
                b.Body!.DeactivationTime = TimeSpan.MaxValue;
            }
            foreach (RigidBody b in rawBodies)
            {
                b.DeactivationTime = TimeSpan.MaxValue;
            }
        }
        // Settle (and, for the sleeping case, fall asleep) before measuring.
        for (int i = 0; i < 200; i++)
        {
            _physics.OnFixedStep(Step);
            _raw.Step(Step, false);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _raw.Dispose();
    }

    [Benchmark]
    public void Ours() => _physics.OnFixedStep(Step);

    /// <summary>The bare world stepped on as many threads as ours chooses for the same awake bodies.</summary>
    [Benchmark(Baseline = true)]
    public void RawSameThreads() => _raw.Step(Step, !Asleep && Bodies >= PhysicsWorld.MultiThreadFromBodies);

    [Benchmark]
    public void RawSingleThreaded() => _raw.Step(Step, false);

    [Benchmark]
    public void RawMultithreaded() => _raw.Step(Step, true);

    private static Vector3 Place(int i, int side) => new((i % side) * 2f - side, 0.5f, (i / side) * 2f - side);
}
