using System.Numerics;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

public sealed class NavPathTests
{
    private static readonly Lazy<NavSurface> Level = new(() => NavBaker.Bake(NavTestLevels.Indoor(), new NavBakeSettings()));

    private static NavSurface Surface => Level.Value;

    [Fact]
    public void Path_around_a_wall_goes_through_the_door_and_not_the_narrow_gap()
    {
        var path = new NavPath();
        NavPathStatus status = Surface.FindPath(new Vector3(10f, 0f, 10.3f), new Vector3(30f, 0f, 7f), path);

        Assert.Equal(NavPathStatus.Complete, status);
        int crossings = 0;
        ReadOnlySpan<Vector3> c = path.Corners;
        for (int i = 1; i < c.Length; i++)
        {
            if ((c[i - 1].X - 20.2f) * (c[i].X - 20.2f) <= 0f && c[i - 1].X != c[i].X)
            {
                float t = (20.2f - c[i - 1].X) / (c[i].X - c[i - 1].X);
                float z = c[i - 1].Z + (c[i].Z - c[i - 1].Z) * t;
                Assert.InRange(z, 20.4f, 21.6f);
                crossings++;
            }
        }
        Assert.Equal(1, crossings);
        // Taut around the door's two jambs, which the surface keeps a radius (0.6 m at 0.3 m cells) away from.
        Vector2 jambA = new(19.4f, 20.6f);
        Vector2 jambB = new(21f, 20.6f);
        float shortest = Vector2.Distance(new(10f, 10.3f), jambA) + Vector2.Distance(jambA, jambB) + Vector2.Distance(jambB, new(30f, 7f));
        Assert.InRange(path.Length, shortest - 0.2f, shortest + 0.5f);
    }

    [Fact]
    public void Straight_line_in_one_room_has_only_its_two_ends()
    {
        var path = new NavPath();
        Surface.FindPath(new Vector3(3f, 0f, 3f), new Vector3(15f, 0f, 25f), path);

        Assert.Equal(2, path.Count);
        Assert.Equal(new Vector3(15f, 0f, 25f), path[1], new Vector3Comparer(0.05f));
    }

    [Fact]
    public void A_path_to_an_upper_floor_climbs_its_stairs_instead_of_cutting_under_the_floor()
    {
        // A ground floor 20 m square, an upper floor 3 m up over its north part, reached by stairs along the west
        // wall (ten steps of 0.3 m from z 4 to 12) through an opening in the upper floor.
        var input = new NavBuildInput();
        input.AddBox(new Vector3(0f, -0.5f, 0f), new Vector3(20f, 0f, 20f));
        input.AddBox(new Vector3(3f, 2.7f, 8f), new Vector3(20f, 3f, 20f));
        input.AddBox(new Vector3(0f, 2.7f, 12f), new Vector3(3f, 3f, 20f));
        for (int i = 1; i <= 10; i++)
        {
            input.AddBox(new Vector3(0f, 0f, 4f + (i - 1) * 0.8f), new Vector3(3f, 0.3f * i, 4f + i * 0.8f));
        }
        NavSurface surface = NavBaker.Bake(input, new NavBakeSettings());
        var path = new NavPath();

        Assert.Equal(NavPathStatus.Complete, surface.FindPath(new Vector3(10f, 0f, 6f), new Vector3(10f, 3f, 16f), path));

        // Every stretch between two corners runs on the surface at the height it climbs through.
        ReadOnlySpan<Vector3> c = path.Corners;
        for (int i = 1; i < c.Length; i++)
        {
            for (int k = 1; k < 10; k++)
            {
                Vector3 p = Vector3.Lerp(c[i - 1], c[i], k / 10f);
                Assert.True(surface.IsOnSurface(p), $"{p} between {c[i - 1]} and {c[i]} is off the surface");
            }
        }
        Assert.Contains(path.Corners.ToArray(), p => p.X < 3f && p.Y > 0.5f && p.Y < 2.5f || p.X < 3.6f && p.Z < 12.6f && p.Y > 2.5f);
    }

    [Theory]
    [InlineData(36f, 2.4f, 4f, 2.4f)] // up the stairs onto the high platform
    [InlineData(36f, NavTestLevels.RampTop, 13f, NavTestLevels.RampTop)] // up the ramp
    public void Path_climbs_stairs_and_ramps(float x, float y, float z, float expectedHeight)
    {
        var path = new NavPath();
        NavPathStatus status = Surface.FindPath(new Vector3(24f, 0f, 6f), new Vector3(x, y, z), path);

        Assert.Equal(NavPathStatus.Complete, status);
        Vector3 end = path[path.Count - 1];
        Assert.Equal(expectedHeight, end.Y, 0.15f);
        Assert.Equal(x, end.X, 0.05f);
        Assert.Equal(z, end.Z, 0.05f);
    }

    [Theory]
    [InlineData(37f, 2f, 26f)] // behind a 60° slope, steeper than the limit
    [InlineData(24f, 0.6f, 28f)] // on a block higher than a step
    [InlineData(53f, 0f, 3f)] // on the island
    public void Unreachable_goal_gives_a_partial_path_to_the_closest_reachable_point(float x, float y, float z)
    {
        var path = new NavPath();
        var start = new Vector3(24f, 0f, 6f);
        NavPathStatus status = Surface.FindPath(start, new Vector3(x, y, z), path);

        Assert.Equal(NavPathStatus.Partial, status);
        Assert.True(path.Count >= 2);
        Surface.FindNearest(start, new Vector3(1f), out NavPoint from);
        Surface.FindNearest(path[path.Count - 1], new Vector3(0.1f, 0.2f, 0.1f), out NavPoint end);
        Assert.Equal(Surface.IslandOf(from), Surface.IslandOf(end));
        // Nothing on the start's island is closer to the goal than where the path ends.
        NavPoint closest = Surface.NearestOnIsland(new Vector3(x, y, z), Surface.IslandOf(from));
        Assert.Equal(closest.Position, path[path.Count - 1], new Vector3Comparer(0.01f));
        Assert.True(Vector3.Distance(path[path.Count - 1], new Vector3(x, y, z)) > 0.5f);
    }

    [Fact]
    public void Island_and_unreachable_platforms_are_their_own_islands()
    {
        Surface.FindNearest(new Vector3(5f, 0f, 5f), new Vector3(1f), out NavPoint floor);
        Surface.FindNearest(new Vector3(53f, 0f, 3f), new Vector3(1f), out NavPoint island);
        Surface.FindNearest(new Vector3(37f, 2f, 26f), new Vector3(1f), out NavPoint far);
        Surface.FindNearest(new Vector3(36f, 2.4f, 4f), new Vector3(1f), out NavPoint high);

        Assert.True(floor.IsValid && island.IsValid && far.IsValid && high.IsValid);
        Assert.NotEqual(Surface.IslandOf(floor), Surface.IslandOf(island));
        Assert.NotEqual(Surface.IslandOf(floor), Surface.IslandOf(far));
        Assert.Equal(Surface.IslandOf(floor), Surface.IslandOf(high));
    }

    [Theory]
    [InlineData(10f, 0f, 10f, true)] // open floor
    [InlineData(10f, 0.3f, 10f, true)] // a little above it
    [InlineData(10f, 1.5f, 10f, false)] // too far above
    [InlineData(20.2f, 0f, 5f, false)] // inside the wall
    [InlineData(19.8f, 0f, 5f, false)] // closer to the wall than the agent's radius
    [InlineData(36f, 2.4f, 7.9f, false)] // at the ledge's edge
    [InlineData(36f, 2.4f, 6f, true)] // back from the ledge
    [InlineData(0.1f, 0f, 15f, false)] // at the floor's outer edge
    [InlineData(45f, 0f, 3f, false)] // over the void
    public void Point_on_surface(float x, float y, float z, bool expected) =>
        Assert.Equal(expected, Surface.IsOnSurface(new Vector3(x, y, z)));

    [Fact]
    public void Nearest_point_is_found_within_the_box_and_not_beyond()
    {
        Assert.True(Surface.FindNearest(new Vector3(20.2f, 1f, 5f), new Vector3(2f), out NavPoint p));
        Assert.InRange(MathF.Abs(p.Position.X - 20.2f), 0.5f, 1.2f);
        Assert.Equal(0f, p.Position.Y, 0.11f);
        Assert.False(Surface.FindNearest(new Vector3(46f, 0f, 3f), new Vector3(2f), out _));
    }

    [Fact]
    public void Ray_along_the_surface_stops_at_the_wall_and_passes_through_the_door()
    {
        Surface.FindNearest(new Vector3(10f, 0f, 5f), new Vector3(1f), out NavPoint a);
        Assert.True(Surface.Raycast(a, new Vector3(30f, 0f, 5f), out NavRayHit wall));
        Assert.InRange(wall.Position.X, 19f, 19.8f);
        Assert.Equal(new Vector3(-1f, 0f, 0f), wall.Normal);

        Surface.FindNearest(new Vector3(10f, 0f, 21f), new Vector3(1f), out NavPoint b);
        Assert.False(Surface.Raycast(b, new Vector3(26f, 0f, 21f), out NavRayHit through));
        Assert.Equal(26f, through.Position.X, 0.01f);
        Assert.Equal(16f, through.Distance, 0.01f);
    }

    [Theory]
    [InlineData(2.1f, false)] // the eroded top would be a speck of a cell or two: left out
    [InlineData(3.3f, true)]
    public void Specks_too_small_to_stand_on_are_left_out(float crate, bool expected)
    {
        var input = new NavBuildInput();
        input.AddBox(new Vector3(0f, -0.5f, 0f), new Vector3(10f, 0f, 10f));
        input.AddBox(new Vector3(3f, 0f, 3f), new Vector3(3f + crate, 1f, 3f + crate));

        NavSurface surface = NavBaker.Bake(input, new NavBakeSettings());

        Assert.Equal(expected, surface.IsOnSurface(new Vector3(3f + crate / 2f, 1f, 3f + crate / 2f), 0.2f));
        Assert.Equal(expected ? 2 : 1, surface.IslandCount);
    }

    /// <summary>
    /// An L-shaped corridor of one-cell rectangles, the first path on a fresh surface running all of it round the
    /// inner corner, so the search crosses every rectangle: its buffers must do at the first size, just past it and
    /// far past it.
    /// </summary>
    [Theory]
    [InlineData(63)]
    [InlineData(64)]
    [InlineData(65)]
    [InlineData(1000)]
    public void Path_through_a_corridor_of_any_length_on_a_fresh_surface(int rects)
    {
        // A row of h cells along x at z 0–1, then a column of v cells along z at x h−1 to h.
        int h = rects / 2;
        int v = rects - h;
        var input = new NavBuildInput();
        input.AddBox(new Vector3(-1f, -0.5f, -1f), new Vector3(h + 1f, 0f, v + 2f));
        // Walls a little inside the columns beside the corridor, so the corridor's own columns stay clear.
        input.AddBox(new Vector3(-1f, 0f, -1f), new Vector3(h + 1f, 3f, -0.2f), walkable: false);
        input.AddBox(new Vector3(-1f, 0f, -1f), new Vector3(-0.2f, 3f, v + 2f), walkable: false);
        input.AddBox(new Vector3(-1f, 0f, 1.2f), new Vector3(h - 1.2f, 3f, v + 2f), walkable: false);
        input.AddBox(new Vector3(h + 0.2f, 0f, -1f), new Vector3(h + 1f, 3f, v + 2f), walkable: false);
        input.AddBox(new Vector3(-1f, 0f, v + 1.2f), new Vector3(h + 1f, 3f, v + 2f), walkable: false);
        var settings = new NavBakeSettings { CellSize = 1f, AgentRadius = 0f, MaxRectCells = 1, MinIslandCells = 1 };
        NavSurface surface = NavBaker.Bake(input, settings);
        Assert.Equal(rects, surface.RectCount);

        var path = new NavPath();
        var start = new Vector3(0.5f, 0f, 0.5f);
        var end = new Vector3(h - 0.5f, 0f, v + 0.5f);
        NavPathStatus status = surface.FindPath(start, end, path);

        Assert.Equal(NavPathStatus.Complete, status);
        var corner = new Vector3(h - 1f, 0f, 1f);
        Assert.Equal(3, path.Count);
        Assert.Equal(corner, path[1], new Vector3Comparer(1e-3f));
        Assert.Equal(Vector3.Distance(start, corner) + Vector3.Distance(corner, end), path.Length, 0.01f);
    }

    [Fact]
    public void Bake_is_deterministic_and_hashes_its_input()
    {
        NavSurface again = NavBaker.Bake(NavTestLevels.Indoor(), new NavBakeSettings());
        Assert.Equal(Surface.InputHash, again.InputHash);
        Assert.Equal(Surface.RectCount, again.RectCount);
        NavSurface other = NavBaker.Bake(NavTestLevels.Indoor(), new NavBakeSettings { AgentRadius = 0.3f });
        Assert.NotEqual(Surface.InputHash, other.InputHash);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        public int GetHashCode(Vector3 v) => 0;
    }
}
