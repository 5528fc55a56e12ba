using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Animation;
using Engine.Audio;
using Engine.Content;
using Engine.Hosting;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Game.Events;
using Game.Kit.FirstPerson;
using Game.Kit.Npc;
using Game.Level;
using Game.Npc;

namespace Bench.Game.Levels;

/// <summary>
/// A steady frame of the chain's heaviest level, "Level 10" (the Roof), headless from its scene file: logic,
/// physics, navigation, animation, UI and sound into a backend that keeps nothing; no drawing. The beacon is lit at
/// once (its hunters come down), the beast pack is out, and the player stands on the kennel roof where every way
/// meets; nobody's hit points run out (the player's and every NPC's are set beyond reach every 10 frames of the warm-up),
/// so the fight that engages all the level's NPCs stays steady. The setup times 1,200 single frames after 40 s, and
/// the cleanup 1,200 more after BenchmarkDotNet's runs (every path then compiled at its final tier), and prints their
/// median, 99th percentile and bytes per frame, and how many NPCs had a target and were seeing it or shooting.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class RoofFrameBench
{
    private const int WarmSeconds = 40;
    private const int TimedFrames = 1200;

    private HeadlessHost _host = null!;
    private readonly List<AI> _npcs = [];
    private readonly List<FpkCharacterDamage> _bodies = [];

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(12345);
        _host.Host.GetSystem<AudioSystem>().UseBackend(new Player.SilentAudioBackend());
        _host.Host.GetSystem<PhysicsWorld>();
        _host.Host.GetSystem<AnimationSystem>();
        _host.Host.GetSystem<UiSystem>();
        _host.Host.GetSystem<TextureStore>();
        _host.Host.GetSystem<NavigationSystem>();
        _host.Host.GetSystem<ContentSystem>();
        if (!_host.Scenes.LoadNow("Level 10"))
        {
            throw new InvalidOperationException("Level 10 did not load");
        }
        _host.Step(30);
        var player = _host.World.FindWithTag("Player")!;
        player.Transform.Position = new Vector3(14f, 6.05f, 2f);
        GlobalMessageEventManager.sendToReceivers("Open Gate");
        for (int i = 0; i < WarmSeconds * 6; i++)
        {
            KeepEveryoneStanding(player.GetComponent<FpkPlayer>()!, player.GetComponent<PlayerHealth>()!);
            _host.Step(10);
        }
        Report("after 40 s");
    }

    // The spawners' NPCs come during the warm-up, so their hit points are set as they appear.
    private void KeepEveryoneStanding(FpkPlayer player, PlayerHealth health)
    {
        player.hitPoints = float.MaxValue;
        health.currentHealth = float.MaxValue;
        _bodies.Clear();
        _host.World.FindComponents(_bodies);
        foreach (FpkCharacterDamage body in _bodies)
        {
            body.hitPoints = float.MaxValue;
        }
    }

    private void Report(string when)
    {
        var times = new double[TimedFrames];
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < TimedFrames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            _host.Step();
            times[i] = (Stopwatch.GetTimestamp() - t0) * 1e3 / Stopwatch.Frequency;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        Array.Sort(times);
        _npcs.Clear();
        _host.World.FindComponents(_npcs);
        int withTarget = _npcs.Count(n => n.target is not null);
        int engaged = _npcs.Count(n => n.targetVisible || !n.attackFinished);
        Console.WriteLine($"// Level 10 {when}, {_npcs.Count} NPCs: frame median {times[TimedFrames / 2]:0.000} ms, p99 {times[TimedFrames * 99 / 100]:0.000} ms, "
            + $"max {times[^1]:0.000} ms; {bytes / (double)TimedFrames:0.0} B per frame; {withTarget} with a target, {engaged} seeing it or shooting; "
            + $"{_host.World.ObjectCount} scene objects; {string.Join(", ", _npcs.GroupBy(n => n.Object.Name).Select(g => $"{g.Count()} {g.Key}"))}.");
    }

    [Benchmark]
    public void Frame() => _host.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        // Once more with every path compiled at its final tier.
        Report("after the runs");
        _host.Dispose();
    }
}
