using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Animation;
using Engine.Audio;
using Engine.Content;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;
using Engine.Terrain;
using Engine.UI;
using Game.Spawner;

namespace Bench.Game.Spawner;

/// <summary>
/// A steady frame of The Wilds, headless (logic, physics on one thread, navigation, animation, UI; no drawing), with
/// the spawner holding at least 300 objects (deer, boars, goats, beasts, soldier patrols and hunters; the level's
/// population limits raised twelvefold and the cap set to 300) around a player walking a 40 m circle at 6 m/s.
/// The setup also times 2,000 single frames and prints their median and 99th percentile.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class WildsFrameBench
{
    private const float FrameSeconds = 1f / 60f;
    private const int Objects = 300;

    private HeadlessHost _host = null!;
    private Vorn _vorn = null!;
    private Transform _player = null!;
    private TerrainTile _terrain = null!;
    private float _angle;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(5);
        _host.Host.GetSystem<AudioSystem>().UseBackend(new Bench.Game.Player.SilentAudioBackend());
        _host.Host.GetSystem<PhysicsWorld>();
        _host.Host.GetSystem<AnimationSystem>();
        _host.Host.GetSystem<UiSystem>();
        _host.Host.GetSystem<TextureStore>();
        _host.Host.GetSystem<ContentSystem>();
        if (!_host.Scenes.LoadNow("The Wilds"))
        {
            throw new InvalidOperationException("The Wilds did not load");
        }
        _vorn = _host.World.FindComponent<Vorn>()!;
        _vorn._MaxObjectsToSpawn = Objects;
        _vorn._UpdateTickFrequency = 0.05f;
        foreach (VornClass biome in _vorn.Biome)
        {
            Raise(biome.WildlifeMaxPopulation);
            Raise(biome.CreaturesMaxPopulation);
            Raise(biome.NPCMaxPopulation);
        }
        _player = _host.World.FindWithTag("Player")!.Transform;
        _terrain = TerrainTile.FindActive(_host.World)!;
        // Fill up to the cap, then settle: the pool is warm once objects have come back from it.
        for (int i = 0; i < 60 * 600 && _vorn._CurrentSpawnedObjects < Objects; i++)
        {
            Frame();
        }
        for (int i = 0; i < 60 * 20; i++)
        {
            Frame();
        }
        _vorn._UpdateTickFrequency = 1f;
        var times = new double[2000];
        long bytes = 0;
        int allocatingFrames = 0;
        int clonesBefore = Clones();
        for (int i = 0; i < times.Length; i++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            Frame();
            times[i] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
            long made = GC.GetAllocatedBytesForCurrentThread() - b0;
            bytes += made;
            allocatingFrames += made > 0 ? 1 : 0;
        }
        Array.Sort(times);
        Console.WriteLine($"// The Wilds with {_vorn._CurrentSpawnedObjects} spawned objects: frame median {times[times.Length / 2]:0.000} ms, " +
                          $"p99 {times[times.Length * 99 / 100]:0.000} ms, max {times[^1]:0.000} ms; {bytes / (double)times.Length:0.0} bytes per frame, " +
                          $"made in {allocatingFrames} of {times.Length} frames, while the pools cloned {Clones() - clonesBefore} new objects " +
                          $"(in place of NPCs and animals that died); {_host.World.ObjectCount} scene objects.");
    }

    // Clones the spawner's pools have made so far: a pool clones only when it has no returned object to hand out.
    private static int Clones()
    {
        int made = 0;
        foreach (PoolOther pool in VornPool.pools!.Values)
        {
            made += pool.nextId - 1;
        }
        return made;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame()
    {
        _angle += 6f * FrameSeconds / 20f;
        var at = new Vector3(256f + MathF.Cos(_angle) * 20f, 0f, 256f + MathF.Sin(_angle) * 20f);
        _player.Position = at with { Y = _terrain.SampleHeight(at) + 0.05f };
        _host.Step(1, FrameSeconds);
    }

    private static void Raise(List<int> limits)
    {
        for (int i = 0; i < limits.Count; i++)
        {
            limits[i] *= 12;
        }
    }
}
