using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Engine.Core;
using Engine.Hosting;
using Engine.Maths;
using Engine.Navigation;
using Engine.Tests.Navigation;

namespace Bench.Navigation;

/// <summary>
/// A crowd of agents with their capsules and kinematic bodies walking back and forth on the 512 m terrain, at the
/// same density at every size (40 m² of ground per agent, so the square they share grows with the crowd), each
/// between its start and a point up to 25 m away along each axis, so the work per agent does not grow with the
/// crowd; lanes cross and agents push each other aside. Per size, four figures of one 60 Hz frame:
/// <list type="bullet">
/// <item><c>Frame</c>: the whole headless frame, so also the physics steps that follow the moved capsules;</item>
/// <item><c>Frame, no colliders</c>: the same with agents that add no capsule, which shows what the capsules cost the
/// physics;</item>
/// <item><c>Navigation</c>: only the navigation system's phase (movement, separation, writing the transforms);</item>
/// <item><c>Raw</c>, the baseline: the same walking by hand over plain arrays, with no components, transforms or
/// physics: each agent speeds up to its top speed, follows its path's corners with <see cref="NavSurface.MoveAlong"/>
/// (through its own floor-height cache, as agents do), turns its yaw, is pushed apart from neighbours found through the same grid, and plans again at the end of a leg.
/// It leaves out what the agent adds on top (braking, arrival tests, the check for corners a push went past).</item>
/// </list>
/// Every variant re-sends an agent that arrived to the other end of its leg, planning the path at once.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory, BenchmarkLogicalGroupRule.ByParams)]
public class NavCrowdBenchmarks
{
    private const float GroundPerAgent = 40f;
    private const float LegReach = 25f;
    private const float Speed = 3.5f;
    private const float Acceleration = 8f;
    private const float Radius = 0.5f;
    private const float Dt = HeadlessHost.DefaultFrameSeconds;
    private const int WarmFrames = 120;

    private readonly NavHeightGrid _terrain = NavTestLevels.Terrain();
    private NavSurface _surface = null!;
    private Vector3[] _ends = null!;

    private HeadlessHost? _host;
    private NavigationSystem _nav = null!;
    private readonly List<NavAgent> _agents = [];
    private int[] _agentLeg = null!;

    private NavPoint[] _location = null!;
    private NavHeightCache[] _heights = null!;
    private NavPath[] _paths = null!;
    private int[] _corner = null!;
    private int[] _rawLeg = null!;
    private float[] _speed = null!;
    private float[] _yaw = null!;
    private Vector3[] _written = null!;
    private Vector2[] _points = null!;
    private bool[] _onSurface = null!;
    private Vector2[] _push = null!;
    private int[] _neighbours = null!;
    private readonly NavAgentGrid _grid = new();

    [Params(100, 500, 1000, 2000)]
    public int Agents { get; set; }

    [GlobalSetup(Targets = [nameof(Frame), nameof(Navigation)])]
    public void SetupWithColliders() => SetUpEngine(colliders: true);

    [GlobalSetup(Target = nameof(FrameWithoutColliders))]
    public void SetupWithoutColliders() => SetUpEngine(colliders: false);

    [GlobalSetup(Target = nameof(Raw))]
    public void SetupRaw()
    {
        SetUpLegs();
        SetUpRaw();
        for (int f = 0; f < WarmFrames; f++)
        {
            Raw();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark(Description = "Frame")]
    public void Frame()
    {
        _host!.Step();
        Resend();
    }

    [Benchmark(Description = "Frame, no colliders")]
    public void FrameWithoutColliders() => Frame();

    [Benchmark(Description = "Navigation")]
    public void Navigation()
    {
        _nav.OnAfterRoutines();
        Resend();
    }

    [Benchmark(Baseline = true, Description = "Raw")]
    public void Raw()
    {
        for (int i = 0; i < Agents; i++)
        {
            if (_corner[i] >= _paths[i].Count)
            {
                _rawLeg[i] ^= 1;
                _surface.FindPath(_location[i], _ends[2 * i + _rawLeg[i]], _paths[i]);
                _corner[i] = 1;
            }
            RawWalk(i);
        }
        RawSeparate();
        for (int i = 0; i < Agents; i++)
        {
            _written[i] = _location[i].Position;
        }
    }

    /// <summary>An agent that arrived walks back to the other end of its leg.</summary>
    private void Resend()
    {
        for (int i = 0; i < _agents.Count; i++)
        {
            NavAgent a = _agents[i];
            if (!a.HasPath)
            {
                _agentLeg[i] ^= 1;
                a.Destination = _ends[2 * i + _agentLeg[i]];
            }
        }
    }

    private void RawWalk(int i)
    {
        NavPath path = _paths[i];
        NavPoint loc = _location[i];
        float v = MathF.Min(_speed[i] + Acceleration * Dt, Speed);
        float step = (_speed[i] + v) * 0.5f * Dt;
        _speed[i] = v;
        int corner = _corner[i];
        Vector2 travel = Vector2.Zero;
        while (step > 1e-7f && corner < path.Count)
        {
            Vector3 c = path[corner];
            var to = new Vector2(c.X - loc.Position.X, c.Z - loc.Position.Z);
            float len = to.Length();
            if (len < 1e-6f)
            {
                corner++;
                continue;
            }
            if (travel == Vector2.Zero)
            {
                travel = to / len;
            }
            if (len <= step)
            {
                loc = _surface.MoveAlong(loc, c, ref _heights[i]);
                step -= len;
                corner++;
            }
            else
            {
                Vector2 d = to / len * step;
                loc = _surface.MoveAlong(loc, new Vector3(loc.Position.X + d.X, loc.Position.Y, loc.Position.Z + d.Y), ref _heights[i]);
                step = 0f;
            }
        }
        _location[i] = loc;
        _corner[i] = corner;
        if (travel != Vector2.Zero)
        {
            float wanted = MathF.Atan2(travel.X, travel.Y) * MathEx.Rad2Deg;
            float delta = wanted - _yaw[i];
            delta -= 360f * MathF.Floor((delta + 180f) / 360f);
            _yaw[i] += Math.Clamp(delta, -360f * Dt, 360f * Dt);
        }
    }

    private void RawSeparate()
    {
        int n = Agents;
        for (int i = 0; i < n; i++)
        {
            Vector3 p = _location[i].Position;
            _points[i] = new Vector2(p.X, p.Z);
            _push[i] = Vector2.Zero;
        }
        _grid.Build(_points.AsSpan(0, n), _onSurface.AsSpan(0, n), 2f * Radius);
        for (int i = 0; i < n; i++)
        {
            int count = _grid.NeighboursAfter(i, _neighbours);
            for (int k = 0; k < count; k++)
            {
                int j = _neighbours[k];
                Vector2 d = _points[j] - _points[i];
                float d2 = d.LengthSquared();
                if (d2 >= 4f * Radius * Radius || d2 < 1e-8f)
                {
                    continue;
                }
                float len = MathF.Sqrt(d2);
                Vector2 half = d / len * ((2f * Radius - len) * 0.5f);
                _push[i] -= half;
                _push[j] += half;
            }
        }
        for (int i = 0; i < n; i++)
        {
            Vector2 p = _push[i];
            if (p != Vector2.Zero)
            {
                Vector3 from = _location[i].Position;
                _location[i] = _surface.MoveAlong(_location[i], new Vector3(from.X + p.X, from.Y, from.Z + p.Y), ref _heights[i]);
            }
        }
    }

    private void SetUpLegs()
    {
        var input = new NavBuildInput();
        input.AddGrid(_terrain);
        _surface = NavBaker.Bake(input, new NavBakeSettings());
        float side = MathF.Sqrt(Agents * GroundPerAgent);
        var random = new EngineRandom(11);
        _ends = new Vector3[2 * Agents];
        var middle = new Vector3(256f, 0f, 256f);
        for (int i = 0; i < Agents; i++)
        {
            _ends[2 * i] = RandomPoint(random, middle, side * 0.5f);
            _ends[2 * i + 1] = RandomPoint(random, _ends[2 * i], LegReach);
        }
    }

    private void SetUpEngine(bool colliders)
    {
        SetUpLegs();
        _host = new HeadlessHost();
        _nav = _host.Host.GetSystem<NavigationSystem>();
        _nav.SetSurface(_surface);
        _agentLeg = new int[Agents];
        _host.LoadScene("crowd", (w, _) =>
        {
            for (int i = 0; i < Agents; i++)
            {
                SceneObject o = w.CreateObject("npc" + i);
                o.Transform.Position = _ends[2 * i];
                var agent = o.AddComponent<NavAgent>();
                agent.AddsCollider = colliders;
                agent.Speed = Speed;
                agent.Acceleration = Acceleration;
                agent.Radius = Radius;
                _agents.Add(agent);
            }
        });
        Resend();
        // Into the steady state: every agent on its way, the grid and the physics world built.
        for (int f = 0; f < WarmFrames; f++)
        {
            Frame();
        }
    }

    private void SetUpRaw()
    {
        int n = Agents;
        _rawLeg = new int[n];
        _location = new NavPoint[n];
        _heights = new NavHeightCache[n];
        _paths = new NavPath[n];
        _corner = new int[n];
        _speed = new float[n];
        _yaw = new float[n];
        _written = new Vector3[n];
        _points = new Vector2[n];
        _onSurface = new bool[n];
        _push = new Vector2[n];
        _neighbours = new int[n];
        for (int i = 0; i < n; i++)
        {
            _surface.FindNearest(_ends[2 * i], NavAgent.PlacementExtents, out _location[i]);
            _onSurface[i] = _location[i].IsValid;
            _paths[i] = new NavPath();
            _surface.FindPath(_location[i], _ends[2 * i + 1], _paths[i]);
            _corner[i] = 1;
            _rawLeg[i] = 1;
        }
    }

    /// <summary>A surface point at most <paramref name="reach"/> from the centre along each axis.</summary>
    private Vector3 RandomPoint(EngineRandom random, Vector3 centre, float reach)
    {
        while (true)
        {
            var p = new Vector3(centre.X + random.Range(-reach, reach), 0f, centre.Z + random.Range(-reach, reach));
            p.Y = _terrain.SampleHeight(p.X, p.Z);
            if (_surface.FindNearest(p, new Vector3(1f, 2f, 1f), out NavPoint found))
            {
                return found.Position;
            }
        }
    }
}
