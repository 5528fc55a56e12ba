/*
 * Loads a scene, rebuilds its navigation surface and compares the lengths of the paths found on it
 * with routes that SurfaceSampleRoutes measures over its own lattice on the same surface. The
 * named pairs of the scene come first, then seeded batches of one start and 25 targets, and each
 * complete path goes to PathCheck, which walks it for edges and colliders. Length, reachability
 * and segment problems gather in one shared list that is asserted last, so a single run can report
 * many. The surface has to be rebuilt before the lattice is made, because the lattice samples it
 * once, in its constructor.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.Content;
using Engine.Maths;
using Engine.Navigation;
using Engine.Physics;
using Game.Tests.Flow;

namespace Game.Tests.Navigation;

/// <summary>
/// Paths on the baked surface of every scene of the build order, of the indoor navigation level and of the 512 m
/// outdoor terrain, against shortest routes over a lattice of surface samples that the path search has no part in:
/// seeded pairs until a thousand have a route, none longer than its lattice route by more than a twentieth, none
/// missed by one side and found by the other, no segment leaving the surface or passing through a static collider.
/// </summary>
public sealed class LevelPathLengthTests(ITestOutputHelper output)
{
    private const int PairsPerScene = 1000;
    private const int TargetsPerStart = 25;
    /// <summary>
    /// With 25 targets to a start this bounds a scene at 10,000 pairs, since pairs without a route
    /// do not count toward the thousand.
    /// </summary>
    private const int MaxStarts = 400;
    private const int NodeBudget = 1_000_000;
    private const float MaxRatio = 1.05f;
    private const float WallCheckStep = 0.5f;
    private static readonly Vector3 Up = new(0f, 1f, 0f);
    /// <summary>
    /// Half-extents of a search straight up and down: a millimetre in plan, so that only floor
    /// under the point itself is found, and a metre in height.
    /// </summary>
    private static readonly Vector3 Column = new(1e-3f, 1f, 1e-3f);

    /// <summary>Pairs whose paths once took long detours, checked by name before the sampled pairs of their scene.</summary>
    private static readonly (string Scene, string Name, Vector3 From, Vector3 To)[] Named =
    [
        ("showcase", "west of the long wall to its south end", new(-9.425f, 0f, 2.825f), new(-9.675f, 0f, -26.175f)),
        ("nav-test", "from the slope's foot to the ramp", new(37.325f, 0f, 20.575f), new(26.575f, 0.22f, 11.575f)),
    ];

    private static readonly string[] ExtraScenes = ["nav-test", "nav-test-outdoor"];

    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        // Distinct keeps a scene that both the build order and the extra list name from being run
        // twice.
        foreach (string scene in BuildOrderFile.Read(Path.Combine(AppContext.BaseDirectory, "content")).Concat(ExtraScenes).Distinct())
        {
            data.Add(scene);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Paths_are_within_a_twentieth_of_a_lattice_route_and_cross_no_wall(string scene)
    {
        var clock = Stopwatch.StartNew();
        using var h = new FlowHost();
        h.Host.GetSystem<ContentSystem>();
        if (!h.Host.Scenes.BuildOrder.Contains(scene))
        {
            // Appended at the end, so the scenes already listed keep their indices.
            h.Host.Scenes.SetBuildOrder([.. h.Host.Scenes.BuildOrder, scene]);
        }
        Assert.True(h.Host.Scenes.LoadNow(scene), h.LogText);
        NavigationSystem nav = h.Host.GetSystem<NavigationSystem>();
        nav.Rebuild();
        NavSurface? surface = nav.Surface;
        if (surface is null || surface.RectCount == 0)
        {
            output.WriteLine($"{scene}: no walkable surface");
            return;
        }
        var routes = new SurfaceSampleRoutes(surface, NodeBudget);
        var check = new PathCheck(surface, h.Host.GetSystem<PhysicsWorld>());
        var failures = new List<string>();
        var path = new NavPath();
        var lengths = new float[TargetsPerStart];

        foreach ((_, string name, Vector3 from, Vector3 to) in Named.Where(n => n.Scene == scene))
        {
            Assert.True(surface.FindNearest(from, NavSurface.SearchExtents, out NavPoint a));
            Assert.True(surface.FindNearest(to, NavSurface.SearchExtents, out NavPoint b));
            // A single target fills lengths[0] alone; the other slots are not read before the next
            // full batch overwrites them.
            routes.Routes(a, [b], lengths);
            Assert.Equal(NavPathStatus.Complete, surface.FindPath(a, b.Position, path));
            float ratio = PlanLength(path) / lengths[0];
            output.WriteLine($"{scene}, {name}: path {PlanLength(path):0.00} m, lattice route {lengths[0]:0.00} m, ratio {ratio:0.000}: {Corners(path)}");
            check.Segments(path, failures);
            if (ratio > MaxRatio)
            {
                failures.Add($"{name}: {ratio:0.000}");
            }
        }

        var random = new EngineRandom(22);
        var targets = new NavPoint[TargetsPerStart];
        var ratios = new List<float>();
        float worst = 0f;
        string worstPair = "";
        // The count is tested once per start, so a batch is always finished: 990 ratios can become
        // 1015.
        for (int start = 0; start < MaxStarts && ratios.Count < PairsPerScene; start++)
        {
            // The point lies up to half a spacing from its sample along each axis, 0.125 m on a
            // 0.25 m lattice, so pairs are not tied to lattice nodes.
            NavPoint a = routes.Near(random.Range(0, routes.Count), random.Range(-1f, 1f), random.Range(-1f, 1f));
            for (int t = 0; t < targets.Length; t++)
            {
                targets[t] = routes.Near(random.Range(0, routes.Count), random.Range(-1f, 1f), random.Range(-1f, 1f));
            }
            // One search from the start serves the whole batch, which is why all its targets are
            // drawn beforehand.
            routes.Routes(a, targets, lengths);
            for (int t = 0; t < targets.Length; t++)
            {
                bool reachable = float.IsFinite(lengths[t]);
                bool complete = surface.FindPath(a, targets[t].Position, path) == NavPathStatus.Complete;
                string pair = $"{Format(a.Position)} to {Format(targets[t].Position)}";
                // Either kind of disagreement is a failure and adds no ratio. A pair that both
                // sides call unreachable is dropped just below without a failure.
                if (reachable != complete)
                {
                    failures.Add($"{pair}: {(complete ? "a path but no lattice route" : "a lattice route but no path")}");
                    continue;
                }
                if (!complete)
                {
                    continue;
                }
                // Start and target can nearly coincide; below a millimetre the quotient would be
                // noise or a division by zero, so the pair counts as a perfect 1.
                float ratio = lengths[t] > 1e-3f ? PlanLength(path) / lengths[t] : 1f;
                ratios.Add(ratio);
                if (ratio > worst)
                {
                    worst = ratio;
                    worstPair = $"{pair}, path {PlanLength(path):0.00} m, lattice route {lengths[t]:0.00} m: {Corners(path)}";
                }
                check.Segments(path, failures);
            }
        }
        // Sorted for the median alone, which is the element at half the count, index 500 of 1000.
        // The summary is written before the asserts so that a failing scene still shows its
        // figures.
        ratios.Sort();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{scene}: {ratios.Count} pairs, lattice {routes.Step:0.00} m ({routes.Count} samples), median ratio {(ratios.Count > 0 ? ratios[ratios.Count / 2] : 0f):0.000}, worst {worst:0.000} ({worstPair}), {clock.Elapsed.TotalSeconds:0.0} s"));
        Assert.True(ratios.Count >= PairsPerScene, $"{scene}: only {ratios.Count} pairs with a route");
        if (worst > MaxRatio)
        {
            failures.Add($"worst ratio {worst:0.000}: {worstPair}");
        }
        // The message lists the first 20 failures but counts them all. The worst sampled ratio is
        // added last, so a long list can push it out of the message, though not out of the
        // summary.
        Assert.True(failures.Count == 0, $"{scene}: {failures.Count} failures:\n" + string.Join("\n", failures.Take(20)));
    }

    /// <summary>
    /// Height is left out because the lattice costs leave it out too; a path of fewer than two
    /// corners measures 0.
    /// </summary>
    private static float PlanLength(NavPath path)
    {
        float sum = 0f;
        for (int i = 1; i < path.Count; i++)
        {
            sum += SurfaceSampleRoutes.PlanDistance(path[i - 1], path[i]);
        }
        return sum;
    }

    private static string Format(Vector3 p) => string.Create(CultureInfo.InvariantCulture, $"({p.X:0.000}, {p.Y:0.00}, {p.Z:0.000})");

    private static string Corners(NavPath path) => string.Join(" ", path.Corners.ToArray().Select(Format));

    /// <summary>Each segment of a path: the surface's ray runs along it, and a line a metre above its floor meets no level collider.</summary>
    private sealed class PathCheck(NavSurface surface, PhysicsWorld physics)
    {
        private readonly List<CastHit> _hits = [];

        /// <summary>
        /// Adds to the list instead of asserting, so one bad segment does not hide the next. A
        /// corner off the surface skips its segment, as the surface ray needs a point on the
        /// surface to start from.
        /// </summary>
        public void Segments(NavPath path, List<string> failures)
        {
            for (int k = 1; k < path.Count; k++)
            {
                Vector3 a = path[k - 1];
                Vector3 b = path[k];
                float length = SurfaceSampleRoutes.PlanDistance(a, b);
                if (!surface.FindNearest(a, Column, out NavPoint pa))
                {
                    failures.Add($"corner {Format(a)} is off the surface");
                    continue;
                }
                // A corner may lie on the edge itself, so a hit in the last centimetre is
                // accepted: on a 10 m segment an edge at 9.995 m passes and one at 9.98 m fails.
                if (surface.Raycast(pa, b, out NavRayHit edge) && edge.Distance < length - 0.01f)
                {
                    failures.Add($"segment {Format(a)} to {Format(b)} meets the surface's edge at {Format(edge.Position)}");
                }
                // Pieces are half a metre or shorter: 1.2 m gives 3 pieces of 0.4 m. The minimum
                // of 1 keeps a zero-length segment from dividing by zero below.
                int n = Math.Max(1, (int)MathF.Ceiling(length / WallCheckStep));
                Vector3 previous = a;
                for (int i = 1; i <= n; i++)
                {
                    // The floor is followed from the last sample, so a long segment over hills keeps to the ground.
                    Vector3 q = Vector3.Lerp(a, b, (float)i / n) with { Y = previous.Y };
                    if (!surface.FindNearest(q, Column, out NavPoint ground))
                    {
                        failures.Add($"segment {Format(a)} to {Format(b)} leaves the surface at {Format(q)}");
                        break;
                    }
                    // Both ends are raised from the floor, so the line climbs and falls with the
                    // ground and does not cut into a slope.
                    Vector3 from = previous + Up;
                    Vector3 to = ground.Position + Up;
                    physics.RayCastAll(from, to - from, Vector3.Distance(from, to), _hits);
                    foreach (CastHit hit in _hits)
                    {
                        // Colliders with a body, character movers and anything under a navigation
                        // agent may stand in the way; what remains counts as level geometry. The
                        // break ends this piece's hits only, so a long wall can be reported again
                        // by the next piece.
                        if (hit.Body is null && hit.Collider is not CharacterMover && hit.Collider.GetComponentInParent<NavAgent>() is null)
                        {
                            failures.Add($"segment {Format(a)} to {Format(b)} passes through '{hit.Object.Name}' at {Format(hit.Point)}");
                            break;
                        }
                    }
                    // Set after the cast, which starts from the former sample. The new height
                    // centres the next search, so the one metre limit applies to each piece and
                    // not to the whole segment.
                    previous = ground.Position;
                }
            }
        }
    }
}
