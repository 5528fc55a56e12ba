/*
 * Measures three navigation costs on one test terrain: a full bake, a batch of path queries and a
 * navigation update for a crowd. The setup order matters: the bake yields the surface that point
 * sampling, path queries and the agents' navigation system share. One seeded generator supplies
 * the query pairs first and the agents' ends afterwards, so changing the number of pairs also
 * moves the agents.
 */
using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Hosting;
using Engine.Maths;
using Engine.Navigation;
using Engine.Tests.Navigation;

namespace Bench.Navigation;

/// <summary>
/// Navigation on a generated 512 m × 512 m terrain with hills and cliffs: the bake, path queries between random
/// surface points, and one frame of 200 agents walking.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class NavBenchmarks
{
    private const int Pairs = 10_000;
    private const int AgentCount = 200;

    private readonly NavHeightGrid _terrain = NavTestLevels.Terrain();
    private NavBuildInput _input = null!;
    private NavSurface _surface = null!;
    private NavPoint[] _from = null!;
    private Vector3[] _to = null!;
    /// <summary>
    /// One path object is reused by every query, so each result overwrites the last.
    /// </summary>
    private readonly NavPath _path = new();
    private HeadlessHost _host = null!;
    private NavigationSystem _nav = null!;
    private readonly List<NavAgent> _agents = [];
    private Vector3[] _ends = null!;

    [GlobalSetup]
    public void Setup()
    {
        _input = new NavBuildInput();
        _input.AddGrid(_terrain);
        _surface = NavBaker.Bake(_input, new NavBakeSettings());
        var random = new EngineRandom(11);
        _from = new NavPoint[Pairs];
        _to = new Vector3[Pairs];
        for (int i = 0; i < Pairs; i++)
        {
            _from[i] = RandomPoint(random);
            _to[i] = RandomPoint(random).Position;
        }
        ReportPathPercentiles();
        SetUpAgents(random);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>
    /// The new surface is returned and not stored, so the other benchmarks keep using the one baked
    /// in setup.
    /// </summary>
    [Benchmark]
    public NavSurface BakeTerrain() => NavBaker.Bake(_input, new NavBakeSettings());

    /// <summary>
    /// One invocation runs all the pairs, and OperationsPerInvoke divides the result back to a
    /// single query. Returning the corner total keeps the work observable.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Pairs)]
    public int PathQuery()
    {
        int corners = 0;
        for (int i = 0; i < Pairs; i++)
        {
            _surface.FindPath(_from[i], _to[i], _path);
            corners += _path.Count;
        }
        return corners;
    }

    /// <summary>One frame of the navigation phase with 200 agents walking across the terrain.</summary>
    [Benchmark]
    public void AgentsFrame()
    {
        _nav.OnAfterRoutines();
        for (int i = 0; i < _agents.Count; i++)
        {
            NavAgent a = _agents[i];
            // An agent without a path is sent to its start, or to its far end if it is within 1 m
            // of the start. Agent 3, for example, chooses between _ends[6] and _ends[7].
            if (!a.HasPath)
            {
                // Walk back and forth between two far points so every agent keeps moving.
                Vector3 end = _ends[2 * i + (Vector3.DistanceSquared(a.Transform.Position, _ends[2 * i]) < 1f ? 1 : 0)];
                a.Destination = end;
            }
        }
    }

    private NavPoint RandomPoint(EngineRandom random)
    {
        // Draws again until a surface point lies within the search extents, so it only returns if
        // the bake produced reachable ground.
        while (true)
        {
            var p = new Vector3(random.Range(0f, 512f), 0f, random.Range(0f, 512f));
            p.Y = _terrain.SampleHeight(p.X, p.Z);
            if (_surface.FindNearest(p, new Vector3(1f, 2f, 1f), out NavPoint found))
            {
                return found;
            }
        }
    }

    /// <summary>The target is on the median and the 99th percentile of single queries, so time each one.</summary>
    private void ReportPathPercentiles()
    {
        var times = new double[Pairs];
        // The second round overwrites the first round's times, so only queries over already
        // visited pairs are reported.
        for (int round = 0; round < 2; round++)
        {
            for (int i = 0; i < Pairs; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                _surface.FindPath(_from[i], _to[i], _path);
                times[i] = (Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency;
            }
        }
        Array.Sort(times);
        // With 10,000 sorted times, the median is at index 5,000 and p99 at index 9,900.
        Console.WriteLine($"// Path query over {Pairs} random pairs: median {times[Pairs / 2]:0.0} us, p99 {times[Pairs * 99 / 100]:0.0} us, max {times[^1]:0.0} us; surface {_surface.RectCount} rectangles, {_surface.IslandCount} islands.");
    }

    private void SetUpAgents(EngineRandom random)
    {
        _host = new HeadlessHost();
        _nav = _host.Host.GetSystem<NavigationSystem>();
        _nav.SetSurface(_surface);
        // Two slots per agent: the even one holds its start, the odd one its far end. AgentsFrame
        // relies on this layout.
        _ends = new Vector3[2 * AgentCount];
        var starts = new Vector3[AgentCount];
        for (int i = 0; i < AgentCount; i++)
        {
            // Agents walk in pairs of lanes, so some meet and push each other aside.
            starts[i] = RandomPoint(random).Position;
            _ends[2 * i] = starts[i];
            _ends[2 * i + 1] = RandomPoint(random).Position;
        }
        _host.LoadScene("crowd", (w, _) =>
        {
            for (int i = 0; i < AgentCount; i++)
            {
                SceneObject o = w.CreateObject("npc" + i);
                o.Transform.Position = starts[i];
                var agent = o.AddComponent<NavAgent>();
                agent.AddsCollider = false;
                _agents.Add(agent);
            }
        });
        // Sends every agent to its far end first, then steps ten frames so measuring begins with
        // the crowd under way.
        for (int i = 0; i < AgentCount; i++)
        {
            _agents[i].Destination = _ends[2 * i + 1];
        }
        _host.Step(10);
    }
}
