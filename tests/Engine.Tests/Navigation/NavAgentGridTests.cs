/*
 * Checks the grid that finds agents near each other against a plain double loop over the same
 * points. Build sorts the points into cells for a given reach, and NeighboursAfter then lists
 * candidates for one point, which the tests filter by true distance. The filtered pairs must match
 * the double loop in content and in order. Further tests make sure that the grid really narrows
 * the search, leaves out points that cannot take part, and can be rebuilt without allocating.
 */
using System.Numerics;
using Engine.Maths;
using Engine.Navigation;
using Engine.Tests.Hosting;

namespace Engine.Tests.Navigation;

public sealed class NavAgentGridTests
{
    /// <summary>The pairs (i before j) closer than the reach, in the order of a double loop over every pair.</summary>
    private static List<(int, int)> EveryPairWithin(Vector2[] points, bool[] included, float reach)
    {
        var pairs = new List<(int, int)>();
        for (int i = 0; i < points.Length; i++)
        {
            for (int j = i + 1; j < points.Length; j++)
            {
                if (included[i] && included[j] && Within(points[i], points[j], reach))
                {
                    pairs.Add((i, j));
                }
            }
        }
        return pairs;
    }

    /// <summary>The same test the separation makes, in the same float arithmetic.</summary>
    private static bool Within(Vector2 a, Vector2 b, float reach)
    {
        // The second component of these points holds z on the ground. The comparison is strict, so
        // a pair exactly at the reach is out, and for huge distances the squares overflow to
        // infinity, which also counts as out.
        float dx = b.X - a.X;
        float dz = b.Y - a.Y;
        return dx * dx + dz * dz < reach * reach;
    }

    /// <summary>The grid's neighbours of each point, checked to come in ascending order, kept when within reach.</summary>
    private static List<(int, int)> GridPairsWithin(NavAgentGrid grid, Vector2[] points, float reach, out int candidates)
    {
        var pairs = new List<(int, int)>();
        // One buffer serves all points, sized for the case where every point is a neighbour. Only
        // the first `count` entries are valid after a call; the rest are left from earlier points.
        var into = new int[points.Length];
        candidates = 0;
        for (int i = 0; i < points.Length; i++)
        {
            int count = grid.NeighboursAfter(i, into);
            // Counts what the grid offered before the distance test, so a caller can see how much
            // work the grid saves.
            candidates += count;
            for (int k = 0; k < count; k++)
            {
                // The first neighbour must come after i itself and each later one after its
                // predecessor. This rules out duplicates and makes sure that a pair is reported
                // from its lower index only.
                Assert.True(into[k] > (k == 0 ? i : into[k - 1]), $"neighbours of {i} out of order");
                if (Within(points[i], points[into[k]], reach))
                {
                    pairs.Add((i, into[k]));
                }
            }
        }
        return pairs;
    }

    private static Vector2[] Scatter(int seed, int count, Vector2 centre, float spread)
    {
        var random = new EngineRandom(seed);
        var points = new Vector2[count];
        for (int i = 0; i < count; i++)
        {
            points[i] = centre + new Vector2(random.Range(-spread, spread), random.Range(-spread, spread));
        }
        return points;
    }

    /// <summary>Points around cell borders: on them, a hair either side, and pairs just within reach across them.</summary>
    private static Vector2[] AroundBorders(Vector2 origin, float cell, float reach)
    {
        var points = new List<Vector2>();
        // At 0.999 of the reach a point on the border and one across it are still a pair, which a
        // grid that skipped a neighbouring cell would miss.
        float[] offsets = [0f, 1e-4f, -1e-4f, reach * 0.999f, -reach * 0.999f, reach * 0.5f];
        for (int k = -2; k <= 2; k++)
        {
            foreach (float ox in offsets)
            {
                foreach (float oz in offsets)
                {
                    // The two points walk along both diagonals of the lattice. For k = 0 they
                    // coincide, so the layout also holds points on the same spot.
                    points.Add(origin + new Vector2(k * cell + ox, k * cell + oz));
                    points.Add(origin + new Vector2(k * cell + ox, -k * cell + oz));
                }
            }
        }
        return [.. points];
    }

    /// <summary>
    /// Each name needs a case in Layout, which throws for a name it does not know.
    /// </summary>
    public static TheoryData<string, float> Layouts => new()
    {
        { "dense crowd", 1f },
        { "sparse crowd", 1f },
        { "one spot", 1f },
        { "cell borders", 1f },
        { "cell borders far out", 1f },
        { "cell borders, small reach", 0.05f },
        { "far apart", 1.2f },
        { "beyond the cells", 1f },
    };

    private static Vector2[] Layout(string name, float reach)
    {
        // The border layouts place their points at multiples of this size. They sit on real cell
        // borders only while the grid uses the same size for this reach.
        float cell = reach * 1.01f;
        // Far out, at 100,000 cells of 1.01, neighbouring floats are 1/128 apart. The offsets of
        // 1e-4 round away there and the larger ones are rounded, which tests the grid where
        // positions are coarse.
        return name switch
        {
            "dense crowd" => Scatter(1, 400, Vector2.Zero, 6f),
            "sparse crowd" => Scatter(2, 300, new Vector2(250f, -80f), 60f),
            "one spot" => Enumerable.Repeat(new Vector2(3f, 4f), 40).ToArray(),
            "cell borders" => AroundBorders(Vector2.Zero, cell, reach),
            "cell borders far out" => AroundBorders(new Vector2(cell * 100_000f, -cell * 70_000f), cell, reach),
            "cell borders, small reach" => AroundBorders(new Vector2(cell * 3f, cell * -2f), cell, reach),
            "far apart" =>
            [
                new(0f, 0f), new(0.5f, 0.5f), new(1e6f, 1e6f), new(1e6f + 1f, 1e6f), new(-1e6f, 3e5f),
                new(-1e6f, 3e5f + 0.9f), new(5e7f, -5e7f), new(5e7f, -5e7f), new(1e3f, 0f), new(0f, 1e3f),
            ],
            // Past the range of cell indices every point shares the outermost cell; pairs there are still found.
            "beyond the cells" => [new(1e30f, 1e30f), new(1e30f, 1e30f), new(-3e38f, 2e38f), new(-3e38f, 2e38f), new(0f, 0f), new(0.5f, 0f)],
            _ => throw new ArgumentException(name),
        };
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Finds_every_pair_within_reach_in_the_order_of_a_double_loop(string layout, float reach)
    {
        Vector2[] points = Layout(layout, reach);
        bool[] included = Enumerable.Repeat(true, points.Length).ToArray();
        var grid = new NavAgentGrid();

        grid.Build(points, included, reach);

        List<(int, int)> expected = EveryPairWithin(points, included, reach);
        // The lists are compared element by element, so the same pairs in another order would
        // fail.
        Assert.Equal(expected, GridPairsWithin(grid, points, reach, out _));
        // Guards the test itself: a layout without pairs would match trivially.
        Assert.NotEmpty(expected);
    }

    [Fact]
    public void Points_far_from_each_other_are_not_even_candidates()
    {
        // A 40 × 40 lattice 3 reaches apart: no point has another in its own or a neighbouring cell.
        var points = new Vector2[1600];
        for (int i = 0; i < points.Length; i++)
        {
            // The remainder gives the column and the quotient the row, so i = 41 lies at (3, 3).
            points[i] = new Vector2(i % 40 * 3f, i / 40 * 3f);
        }
        var grid = new NavAgentGrid();

        grid.Build(points, Enumerable.Repeat(true, points.Length).ToArray(), 1f);

        Assert.Empty(GridPairsWithin(grid, points, 1f, out int candidates));
        Assert.Equal(0, candidates);
    }

    [Fact]
    public void Left_out_and_unplaceable_points_take_part_in_no_pair()
    {
        // Points 3 and 4 are marked as included but have a coordinate that is not finite, while
        // point 1 is finite but left out. Only 0, 2 and 5 remain, which make three pairs.
        Vector2[] points = [new(0f, 0f), new(0.1f, 0f), new(0.2f, 0f), new(float.NaN, 0f), new(0.3f, float.PositiveInfinity), new(0.4f, 0f)];
        bool[] included = [true, false, true, true, true, true];
        var grid = new NavAgentGrid();

        grid.Build(points, included, 1f);

        Assert.Equal([(0, 2), (0, 5), (2, 5)], GridPairsWithin(grid, points, 1f, out int candidates));
        // Exactly three candidates means the other points are not even offered, not merely dropped
        // later by the distance test.
        Assert.Equal(3, candidates);
    }

    [Fact]
    public void A_rebuild_of_a_moved_crowd_allocates_nothing()
    {
        Vector2[] points = Scatter(3, 500, Vector2.Zero, 20f);
        bool[] included = Enumerable.Repeat(true, points.Length).ToArray();
        var into = new int[points.Length];
        var grid = new NavAgentGrid();
        // The first build happens outside the measurement, so that buffers sized for this number
        // of points exist already.
        grid.Build(points, included, 1f);

        long allocated = Allocations.Least(50, frame =>
        {
            for (int i = 0; i < points.Length; i++)
            {
                // The shift in x is -0.01, 0 or 0.01 by index, so the points move relative to each
                // other and change cells instead of sliding along as a block.
                points[i] += new Vector2(0.01f * (i % 3 - 1), 0.01f);
            }
            grid.Build(points, included, 1f);
            for (int i = 0; i < points.Length; i++)
            {
                grid.NeighboursAfter(i, into);
            }
        });

        Assert.Equal(0, allocated);
    }
}
