/*
 * Compares the path search with a plain Dijkstra search over a grid of surface samples. The test
 * marks the samples that lie on the surface, draws random pairs of them from a fixed seed, and
 * measures each pair with both searches. A path must be complete, no longer in plan than the grid
 * route, and on the surface all along its segments. Sample indices run along x first, and the
 * marking loop, the centre lookup and the grid search all rely on that layout.
 */
using System.Numerics;
using Engine.Maths;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

/// <summary>
/// Paths checked against an independent measure: a shortest route on a fine grid of surface samples (eight
/// neighbours, so up to about 8 % longer than the true shortest path, never shorter), and the surface itself along
/// every segment.
/// </summary>
public sealed class NavPathQualityTests
{
    /// <summary>
    /// Spacing of the samples in metres: the 40 m by 30 m area gives 160 by 120 of them.
    /// </summary>
    private const float Step = 0.25f;

    [Fact]
    public void Paths_stay_on_the_surface_and_are_no_longer_than_a_fine_grid_route()
    {
        NavSurface surface = NavBaker.Bake(NavTestLevels.Indoor(), new NavBakeSettings());
        int nx = (int)(40f / Step);
        int nz = (int)(30f / Step);
        var open = new bool[nx * nz];
        for (int j = 0; j < nz; j++)
        {
            for (int i = 0; i < nx; i++)
            {
                // Samples are taken at cell centres at height 0 with a small tolerance, which
                // keeps the comparison to the ground floor.
                open[j * nx + i] = surface.IsOnSurface(new Vector3((i + 0.5f) * Step, 0f, (j + 0.5f) * Step), 0.2f);
            }
        }
        var random = new EngineRandom(3);
        var path = new NavPath();
        int checkedPairs = 0;
        // Only pairs that pass all checks are counted, so rejected draws do not reduce the 40
        // comparisons.
        while (checkedPairs < 40)
        {
            int a = random.Range(0, open.Length);
            int b = random.Range(0, open.Length);
            if (!open[a] || !open[b])
            {
                continue;
            }
            Vector3 pa = Centre(a, nx);
            Vector3 pb = Centre(b, nx);
            float grid = GridRoute(open, nx, nz, a, b);
            // The grid does not join these two samples, so there is no length to compare with.
            if (float.IsPositiveInfinity(grid))
            {
                continue;
            }
            Assert.Equal(NavPathStatus.Complete, surface.FindPath(pa, pb, path));
            // The path is the shortest in the ground plane and the grid route is one of the longer ways there.
            float plan = PlanLength(path);
            Assert.True(plan <= grid + 0.01f && path.Length >= Vector3.Distance(pa, pb) - 1e-3f, $"{pa} to {pb}: {plan} against the grid route {grid}: {string.Join(" ", path.Corners.ToArray())}");
            ReadOnlySpan<Vector3> c = path.Corners;
            for (int k = 1; k < c.Length; k++)
            {
                float length = Vector3.Distance(c[k - 1], c[k]);
                for (float t = 0f; t <= length; t += 0.05f)
                {
                    // The distance t is in metres, and dividing by the segment's length turns it
                    // into the fraction that Lerp takes.
                    Vector3 p = Vector3.Lerp(c[k - 1], c[k], t / length);
                    Assert.True(surface.IsOnSurface(p, 0.6f), $"{p} is off the surface on the path from {pa} to {pb}");
                }
            }
            checkedPairs++;
        }
    }

    /// <summary>
    /// Leaves out height, because the grid's steps are measured flat and the two lengths must be
    /// comparable.
    /// </summary>
    private static float PlanLength(NavPath path)
    {
        float sum = 0f;
        for (int i = 1; i < path.Count; i++)
        {
            sum += Vector2.Distance(new Vector2(path[i - 1].X, path[i - 1].Z), new Vector2(path[i].X, path[i].Z));
        }
        return sum;
    }

    /// <summary>
    /// Undoes z * nx + x: with nx 160, cell 325 is column 5 of row 2, so its centre is at x 1.375
    /// and z 0.625.
    /// </summary>
    private static Vector3 Centre(int cell, int nx) => new(((cell % nx) + 0.5f) * Step, 0f, ((cell / nx) + 0.5f) * Step);

    /// <summary>Dijkstra over the open samples with straight and diagonal steps (a diagonal needs both sides open).</summary>
    private static float GridRoute(bool[] open, int nx, int nz, int from, int to)
    {
        var dist = new float[open.Length];
        Array.Fill(dist, float.PositiveInfinity);
        var queue = new PriorityQueue<int, float>();
        dist[from] = 0f;
        queue.Enqueue(from, 0f);
        while (queue.TryDequeue(out int cur, out float d))
        {
            // No step has a negative length, so the goal's distance is final when it first leaves
            // the queue.
            if (cur == to)
            {
                return d;
            }
            // A sample is queued again whenever a shorter way to it is found, and its older,
            // longer entries are dropped here.
            if (d > dist[cur])
            {
                continue;
            }
            int x = cur % nx;
            int z = cur / nx;
            for (int dz = -1; dz <= 1; dz++)
            {
                for (int dx = -1; dx <= 1; dx++)
                {
                    int x2 = x + dx;
                    int z2 = z + dz;
                    // The range checks come before the array read, which would otherwise wrap into
                    // a neighbouring row or leave the array.
                    if ((dx == 0 && dz == 0) || x2 < 0 || z2 < 0 || x2 >= nx || z2 >= nz || !open[z2 * nx + x2])
                    {
                        continue;
                    }
                    // Going from (x, z) to (x + 1, z + 1) needs (x + 1, z) and (x, z + 1) open
                    // too, so the route cannot cut a blocked corner.
                    if (dx != 0 && dz != 0 && (!open[z * nx + x2] || !open[z2 * nx + x]))
                    {
                        continue;
                    }
                    float nd = d + (dx != 0 && dz != 0 ? Step * MathF.Sqrt(2f) : Step);
                    int n = z2 * nx + x2;
                    if (nd < dist[n])
                    {
                        dist[n] = nd;
                        queue.Enqueue(n, nd);
                    }
                }
            }
        }
        // The queue ran empty without reaching the goal, which the caller takes as no route.
        return float.PositiveInfinity;
    }
}
