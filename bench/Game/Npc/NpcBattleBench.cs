using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.Hosting;
using Engine.Maths;
using Engine.Navigation;
using Engine.Physics;
using Game.Kit.Npc;
using Game.Npc;

namespace Bench.Game.Npc;

/// <summary>
/// <see cref="Count"/> NPCs of two hostile factions (1 and 2) scattered over an open floor, mixed, facing random ways,
/// at the same density at every size (<see cref="GroundPerNpc"/> m² each), so the work per NPC does not grow with the
/// count. They look for targets in the registry, see them or find them blocked by others, chase into shooting range,
/// turn and shoot, with hit points no gun wears down, so the battle stays steady. One whole headless frame at 60 Hz: routines, perception rays, target searches, navigation, physics,
/// the guns' rays, animation and sound mixing (into a backend that keeps nothing). The setup also times single frames
/// and prints their median, 99th percentile and bytes allocated per frame: the opening 10 s (spawn, the first
/// target searches, the chase into range) and 20 s of the steady battle after a warm-up.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class NpcBattleBench
{
    private const float GroundPerNpc = 200f;
    private const int WarmFrames = 2400;
    private const int TimedFrames = 1200;
    private const int OpeningFrames = 600;

    private HeadlessHost _host = null!;
    private readonly List<AI> _npcs = [];

    [Params(100, 200, 500)]
    public int Count { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(11);
        _host.Host.GetSystem<AudioSystem>().UseBackend(new Player.SilentAudioBackend());
        _host.Host.GetSystem<AnimationSystem>();
        _host.Host.GetSystem<NavigationSystem>();
        float side = MathF.Sqrt(Count * GroundPerNpc);
        var random = new Random(11);
        _host.LoadScene("battle", (w, _) =>
        {
            SceneObject floor = w.CreateObject("Floor");
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.Transform.LocalScale = new Vector3(side + 10f, 1f, side + 10f);
            floor.AddComponent<ColliderBox>();
            w.CreateObject(FpkNpcRegistry.ManagerName).AddComponent<FpkNpcRegistry>();
            for (int i = 0; i < Count; i++)
            {
                var at = new Vector3((random.NextSingle() - 0.5f) * side, 0f, (random.NextSingle() - 0.5f) * side);
                _npcs.Add(Soldier(w, $"NPC {i}", at, random.NextSingle() * 360f, 1 + (i & 1)));
            }
        });
        ReportFrames("opening", OpeningFrames);
        for (int i = 0; i < WarmFrames; i++)
        {
            _host.Step();
        }
        ReportFrames("steady", TimedFrames);
    }

    private static AI Soldier(World w, string name, Vector3 at, float yaw, int faction)
    {
        SceneObject o = w.CreateObject(name);
        o.Layer = 10;
        o.Transform.SetPositionAndRotation(at, MathEx.AboutUp(yaw));
        ColliderCapsule body = o.AddComponent<ColliderCapsule>();
        body.Radius = 0.4f;
        body.Height = 1.8f;
        body.Center = new Vector3(0f, 0.9f, 0f);
        o.AddComponent<NavAgent>();
        o.AddComponent<AnimationController>().ControllerName = "npc";
        o.AddComponent<FpkNpcAttack>();
        o.AddComponent<FpkCharacterDamage>().hitPoints = float.MaxValue;
        AI ai = o.AddComponent<AI>();
        ai.factionNum = faction;
        return ai;
    }

    // The targets are a median and a 99th percentile of single frames, so time each one.
    private void ReportFrames(string phase, int frames)
    {
        var times = new double[frames];
        long shotsBefore = Shots();
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            _host.Step();
            times[i] = (Stopwatch.GetTimestamp() - t0) * 1e3 / Stopwatch.Frequency;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        Array.Sort(times);
        int engaged = _npcs.Count(n => n.targetVisible || !n.attackFinished);
        int withTarget = _npcs.Count(n => n.target is not null);
        int running = _npcs.Count(n => n.agent is { CurrentSpeed: > 0f });
        Console.WriteLine($"// NPC battle of {Count}, {phase}: frame median {times[frames / 2]:0.000} ms, p99 {times[frames * 99 / 100]:0.000} ms, "
            + $"max {times[^1]:0.000} ms; {bytes / (double)frames:0.0} B per frame; {withTarget} with a target, {engaged} seeing it or shooting, "
            + $"{running} on the move, {Shots() - shotsBefore} shots in {frames} frames.");
    }

    private long Shots() => _npcs.Sum(n => (long)n.GetComponent<FpkNpcAttack>()!.shotsFired);

    [Benchmark]
    public void Frame() => _host.Step();

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
