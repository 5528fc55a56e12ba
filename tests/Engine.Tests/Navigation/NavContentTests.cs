/*
 * Checks two navigation levels stored as content. The first test loads the scene "nav-test"
 * through a headless host and runs paths on the surface the navigation system then holds,
 * expecting reachable and unreachable goals as in the level that code builds. The second loads a
 * terrain map, copies its heights into a grid, bakes that grid directly and looks for separate
 * islands and a path of plausible length.
 */
using System.Numerics;
using Engine.Content;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Navigation;
using Engine.Terrain;

namespace Engine.Tests.Navigation;

public sealed class NavContentTests
{
    [Fact]
    public void Test_level_in_content_bakes_like_the_level_built_in_code()
    {
        using var h = new HeadlessHost();
        h.Host.GetSystem<ContentSystem>();
        // The existing order is spread into the new list, so the scene is added after the others
        // and replaces none of them.
        h.Scenes.SetBuildOrder([.. h.Scenes.BuildOrder, "nav-test"]);

        Assert.True(h.Scenes.LoadNow("nav-test"));

        NavSurface surface = h.Host.GetSystem<NavigationSystem>().Surface!;
        Assert.NotNull(surface);
        var path = new NavPath();
        var start = new Vector3(24f, 0f, 6f);
        Assert.Equal(NavPathStatus.Complete, surface.FindPath(start, new Vector3(36f, 2.4f, 4f), path)); // stairs
        Assert.Equal(NavPathStatus.Complete, surface.FindPath(start, new Vector3(36f, NavTestLevels.RampTop, 13f), path)); // ramp
        // Read before the next search, because every search here writes its result into the same
        // path object.
        Assert.Equal(NavTestLevels.RampTop, path[path.Count - 1].Y, 0.15f);
        Assert.Equal(NavPathStatus.Partial, surface.FindPath(start, new Vector3(37f, 2f, 26f), path)); // behind the 60° slope
        Assert.Equal(NavPathStatus.Partial, surface.FindPath(start, new Vector3(24f, 0.6f, 28f), path)); // the high step
        Assert.Equal(NavPathStatus.Partial, surface.FindPath(start, new Vector3(53f, 0f, 3f), path)); // the island
        Assert.Equal(NavPathStatus.Complete, surface.FindPath(new Vector3(10f, 0f, 10.3f), new Vector3(30f, 0f, 10.3f), path));
        Assert.Contains(path.Corners.ToArray(), c => c.Z > 20.3f && c.Z < 21.7f && c.X > 19f && c.X < 21.5f); // by the door
        Assert.All(h.Host.GetSystem<NavigationSystem>().Agents, a => Assert.True(a.OnSurface));
    }

    [Fact]
    public void Outdoor_terrain_in_content_has_cliffs_no_path_climbs()
    {
        using var h = new HeadlessHost();
        TerrainMap? map = TerrainContent.Load("terrain/nav-test-outdoor.json", h.Host.Options.ContentRoot, h.Host.Log);
        // The logged texts become the failure message, so a failed load shows its reason.
        Assert.True(map is not null, string.Join("; ", h.Log.Entries.Select(e => e.Text)));
        Assert.Equal(512f, map.Size.X);
        Assert.False(h.Log.Any(LogLevel.Error), string.Join("; ", h.Log.Entries.Select(e => e.Text)));
        var heights = new float[map.Resolution * map.Resolution];
        for (int z = 0; z < map.Resolution; z++)
        {
            for (int x = 0; x < map.Resolution; x++)
            {
                // Rows run along x, so sample (x, z) sits at z * Resolution + x.
                heights[z * map.Resolution + x] = map.GetHeight(x, z);
            }
        }
        var input = new NavBuildInput();
        input.AddGrid(new NavHeightGrid(Vector3.Zero, map.Size.X, map.Size.Z, map.Resolution, map.Resolution, heights));

        // A coarse bake keeps the test quick; the mesas' cliffs still cut their tops off.
        NavSurface surface = NavBaker.Bake(input, new NavBakeSettings { CellSize = 1f, CellHeight = 0.2f, AgentRadius = 1f });

        Assert.True(surface.IslandCount > 5);
        var path = new NavPath();
        Assert.Equal(NavPathStatus.Complete, surface.FindPath(new Vector3(40f, 15f, 40f), new Vector3(470f, 8f, 60f), path));
        // The ends are 430 m apart in x and 20 m in z, about 430.5 m straight, which leaves the
        // route roughly 50 m for detours.
        Assert.InRange(path.Length, 430f, 480f);
    }
}
