/*
 * Measures a crowd scene in a headless host in two ways. Setup makes the animation, the terrain
 * and 64 shared points, fills the scene and steps it until the crowd is under way, then
 * ReportFrameTimes times single frames by hand and prints one summary line. Frame goes on stepping
 * that same host, so each measured frame starts from the state the last one left.
 */
using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.Hosting;
using Engine.Maths;
using Engine.Navigation;
using Engine.Terrain;

namespace Bench.Crowd;

/// <summary>
/// One frame of the headless host with a crowd on the 512 m terrain and its collider: each NPC a navigation agent
/// with its kinematic capsule, an animation controller, two audio sources and a brain that casts a perception ray
/// and walks a list every 0.3 s. The setup also times 600 single frames and prints their median and 99th
/// percentile; the benchmark's allocation column is the bytes per frame.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class CrowdBench
{
    private const int TimedFrames = 600;
    private HeadlessHost _host = null!;

    [Params(500, 1000)]
    public int Npcs { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(deterministic: false);
        DefineAnimation(_host.Host.GetSystem<AnimationSystem>().Library);
        var clip = new AudioClip("hum", 22050, 1, new float[22050]);
        TerrainMap map = TerrainNoise.Generate(257, new Vector3(512f, 40f, 512f), seed: 21, featureSize: 96f);
        // The fixed seed repeats the same places from run to run. The points are drawn before the
        // NPCs, so changing their number also shifts where the NPCs start.
        var random = new EngineRandom(3);
        var points = new Vector3[64];
        for (int i = 0; i < points.Length; i++)
        {
            points[i] = OnGround(map, random);
        }
        _host.LoadScene("crowd", (w, _) =>
        {
            SceneObject terrain = w.CreateObject("terrain");
            terrain.Layer = 13;
            terrain.AddComponent<TerrainTile>().Map = map;
            terrain.AddComponent<Engine.Physics.ColliderTerrain>();
            w.BeginBuild();
            for (int i = 0; i < Npcs; i++)
            {
                SceneObject o = w.CreateObject("npc " + i);
                o.Layer = 10;
                o.Transform.Position = OnGround(map, random);
                w.CreateObject("Model", o.Transform);
                o.AddComponent<NavAgent>();
                o.AddComponent<AnimationController>().ControllerName = "crowd";
                for (int k = 0; k < 2; k++)
                {
                    AudioSource source = o.AddComponent<AudioSource>();
                    source.Clip = clip;
                    source.Loop = true;
                    source.SpatialBlend = 1f;
                }
                CrowdBrain brain = o.AddComponent<CrowdBrain>();
                brain.Points = points;
                // Spreads the offsets evenly from 0 to just under one period, so the rays need not
                // all fall in one frame: of 500 NPCs, number 250 gets 0.15 s. The brain copies the
                // offset in OnCreate, so it must be set before that hook runs.
                brain.Offset = CrowdBrain.Period * i / Npcs;
            }
            w.EndBuild();
        });
        // Under way, and every list grown to its size, before anything is measured.
        _host.Step(300);
        ReportFrameTimes();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Step();

    private void ReportFrameTimes()
    {
        var times = new double[TimedFrames];
        // Counts this thread's allocations only, and starts after the times array is made so that
        // the array is left out.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < TimedFrames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            _host.Step();
            times[i] = (Stopwatch.GetTimestamp() - t0) * 1e3 / Stopwatch.Frequency;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Sorting lets an index stand for a percentile: of 600 times, index 300 is the median and
        // 594 the 99th percentile.
        Array.Sort(times);
        int walking = 0;
        foreach (NavAgent a in _host.Host.GetSystem<NavigationSystem>().Agents)
        {
            walking += a.HasPath ? 1 : 0;
        }
        Console.WriteLine($"// Crowd of {Npcs}: {TimedFrames} frames, median {times[TimedFrames / 2]:0.000} ms, p99 {times[TimedFrames * 99 / 100]:0.000} ms, max {times[^1]:0.000} ms, {bytes / (double)TimedFrames:0.0} bytes per frame, {walking} walking.");
    }

    private static Vector3 OnGround(TerrainMap map, EngineRandom random)
    {
        // Keeps 5% in from each edge, so x and z lie between 25.6 and 486.4. The height is sampled
        // with the fractions but the position is scaled, so 512 must match the map size given in
        // Setup.
        float nx = random.Range(0.05f, 0.95f);
        float nz = random.Range(0.05f, 0.95f);
        return new Vector3(nx * 512f, map.SampleHeight(nx, nz), nz * 512f);
    }

    private static void DefineAnimation(AnimationLibrary library)
    {
        // The curves' path is the name of the child that Setup creates under each NPC, so rename
        // both together.
        library.DefineClip("crowd-walk", """
            {"length": 0.8, "loop": true, "curves": [
              {"path": "Model", "property": "localPosition", "keys": [{"time": 0, "value": [0, 0, 0]}, {"time": 0.4, "value": [0, 0.05, 0]}, {"time": 0.8, "value": [0, 0, 0]}]},
              {"path": "Model", "property": "localRotation", "keys": [{"time": 0, "value": [0, 0, -2]}, {"time": 0.4, "value": [0, 0, 2]}, {"time": 0.8, "value": [0, 0, -2]}]}]}
            """);
        library.DefineController("crowd", """
            { "layers": [ {"states": [ {"name": "Walk", "clip": "crowd-walk"} ]} ] }
            """);
    }
}
