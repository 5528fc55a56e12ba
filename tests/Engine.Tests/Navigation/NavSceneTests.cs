/*
 * Loads small code-built levels into a headless host and checks the navigation surface baked from
 * their colliders and how agents behave on it. A test passes a builder callback to LoadScene,
 * keeps the agent it creates, then reads the surface from the host's NavigationSystem. BuildRooms
 * adds an agent to the level of BuildWalls, which is itself made of AddBox calls, so most tests
 * run on the same two rooms. Every test owns its host and disposes it, so no world or surface
 * carries over from one test to another.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Navigation;
using Engine.Physics;
using Engine.Scenes;
using Engine.Terrain;

namespace Engine.Tests.Navigation;

public sealed class NavSceneTests
{
    /// <summary>Two rooms split by a wall with a door, as static box colliders, and an agent in the first room.</summary>
    private static NavAgent BuildRooms(World w)
    {
        BuildWalls(w);
        SceneObject npc = w.CreateObject("npc");
        // The start is half a metre above the floor, so an agent found at height 0 must have been
        // put onto the surface.
        npc.Transform.Position = new Vector3(3f, 0.5f, 3f);
        return npc.AddComponent<NavAgent>();
    }

    /// <summary>
    /// The walls fill z 0–6 and z 8–10 at x 10–10.4, which leaves a 2 m door at z 6–8. Several
    /// tests depend on these numbers.
    /// </summary>
    private static void BuildWalls(World w)
    {
        AddBox(w, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 0f, 10f), walkable: true);
        AddBox(w, "Wall A", new Vector3(10f, 0f, 0f), new Vector3(10.4f, 3f, 6f), walkable: false);
        AddBox(w, "Wall B", new Vector3(10f, 0f, 8f), new Vector3(10.4f, 3f, 10f), walkable: false);
    }

    private static void AddBox(World w, string name, Vector3 min, Vector3 max, bool walkable)
    {
        SceneObject o = w.CreateObject(name);
        // Corners become a centre and a size, because the box is placed by its middle: Wall A,
        // from (10, 0, 0) to (10.4, 3, 6), gets position (10.2, 1.5, 3) and size (0.4, 3, 6).
        o.Transform.Position = (min + max) * 0.5f;
        var box = o.AddComponent<ColliderBox>();
        box.Size = max - min;
        box.Walkable = walkable;
    }

    [Fact]
    public void Static_colliders_are_baked_when_the_scene_loads_and_agents_stand_on_them()
    {
        using var h = new HeadlessHost();
        NavAgent agent = null!;
        h.LoadScene("rooms", (w, _) => agent = BuildRooms(w));

        NavigationSystem nav = h.Host.GetSystem<NavigationSystem>();
        Assert.NotNull(nav.Surface);
        Assert.True(agent.OnSurface);
        Assert.Equal(0f, agent.Transform.Position.Y, 0.11f);
        agent.Destination = new Vector3(15f, 0f, 3f);
        Assert.True(agent.HasPath);
        // The straight line along z = 3 runs into Wall A, so the path has to bend through the
        // door. The corner must lie more than 0.4 m inside both door edges: 6 + 0.4 and 8 - 0.4.
        Assert.Contains(agent.PathCorners.ToArray(), c => c.Z > 6.4f && c.Z < 7.6f);
        // The wall's top is not walkable: it is an obstacle.
        Assert.False(nav.Surface!.IsOnSurface(new Vector3(10.2f, 3f, 2f)));
    }

    [Fact]
    public void An_agent_made_after_the_load_gets_the_level_baked_before_the_next_frame_runs_its_hooks()
    {
        using var h = new HeadlessHost();
        h.LoadScene("walls only", (w, _) => BuildWalls(w));
        h.Step();
        SceneObject npc = h.World.CreateObject("late npc");
        npc.Transform.Position = new Vector3(3f, 0.5f, 3f);
        NavAgent agent = npc.AddComponent<NavAgent>();
        NavigationSystem nav = h.Host.GetSystem<NavigationSystem>();
        // Neither the earlier frame without an agent nor adding the agent has baked anything; the
        // surface appears during the next step.
        Assert.Null(nav.Surface);
        h.Step();
        Assert.NotNull(nav.Surface);
        Assert.True(agent.OnSurface);
    }

    [Fact]
    public void Surface_is_baked_again_when_a_scene_adds_geometry()
    {
        using var h = new HeadlessHost();
        NavAgent agent = null!;
        h.LoadScene("rooms", (w, _) => agent = BuildRooms(w));
        NavSurface before = h.Host.GetSystem<NavigationSystem>().Surface!;
        agent.Destination = new Vector3(15f, 0f, 3f);
        // With the door open the path is complete, which makes the partial path further down the
        // effect of the second scene.
        Assert.Equal(NavPathStatus.Complete, before.FindPath(agent.Transform.Position, agent.Destination, new NavPath()));

        // A second scene, loaded beside the first, closes the door.
        h.Host.CodeScenes.Add("door", (w, _) => AddBox(w, "Closed door", new Vector3(10f, 0f, 6f), new Vector3(10.4f, 3f, 8f), walkable: false));
        // The spread keeps the scenes already listed and appends the new one, so the first scene
        // stays in the build order.
        h.Scenes.SetBuildOrder([.. h.Scenes.BuildOrder, "door"]);
        Assert.True(h.Scenes.LoadNow("door", SceneLoadMode.Additive));

        NavSurface after = h.Host.GetSystem<NavigationSystem>().Surface!;
        // Baking again yields a new object, so a reference taken earlier, such as the one in
        // before, goes on describing the old level.
        Assert.NotSame(before, after);
        // The destination is not set again: the agent keeps it across the new bake and gets a path
        // that ends in its own room, 0.5 to 1.5 m short of the wall face at x = 10.
        Assert.True(agent.HasPath);
        Assert.True(agent.PathPartial);
        Assert.InRange(agent.PathCorners[^1].X, 8.5f, 9.5f);
    }

    [Fact]
    public void An_agents_own_collider_is_not_baked_into_the_surface()
    {
        using var h = new HeadlessHost();
        NavAgent agent = null!;
        h.LoadScene("rooms", (w, _) =>
        {
            BuildWalls(w);
            SceneObject npc = w.CreateObject("npc with a box");
            npc.Transform.Position = new Vector3(5f, 0f, 5f);
            // Centred on the agent, this box spans x and z 4.5–5.5 and y -1 to 1. Baked in, it
            // would enclose the very floor point that is queried below.
            npc.AddComponent<ColliderBox>().Size = new Vector3(1f, 2f, 1f);
            agent = npc.AddComponent<NavAgent>();
            // Set while the scene is still being built, this keeps the agent from getting a
            // physics body, so the box above is the collider under test.
            agent.AddsCollider = false;
        });

        Assert.Null(agent.GetComponent<PhysicsBody>());
        Assert.True(agent.OnSurface);
        Assert.True(h.Host.GetSystem<NavigationSystem>().Surface!.IsOnSurface(new Vector3(5f, 0f, 5f)));
    }

    [Fact]
    public void Reloading_the_same_scene_keeps_its_surface()
    {
        using var h = new HeadlessHost();
        h.LoadScene("rooms", (w, _) => BuildRooms(w));
        NavSurface? first = h.Host.GetSystem<NavigationSystem>().Surface;

        h.Scenes.LoadNow("rooms");

        Assert.Same(first, h.Host.GetSystem<NavigationSystem>().Surface);
        // One log entry over both loads shows that the second load did not bake and then throw the
        // result away.
        Assert.Equal(1, h.Log.Entries.Count(e => e.Text.StartsWith("Navigation surface baked", StringComparison.Ordinal)));
    }

    [Fact]
    public void Agent_has_a_kinematic_collider_that_rays_hit_and_that_moves_with_it()
    {
        using var h = new HeadlessHost();
        NavAgent agent = null!;
        h.LoadScene("rooms", (w, _) => agent = BuildRooms(w));
        // BuildRooms adds neither component, so both come from the agent itself.
        var capsule = agent.GetComponent<ColliderCapsule>();
        var body = agent.GetComponent<PhysicsBody>();
        Assert.NotNull(capsule);
        Assert.True(body is { IsKinematic: true });

        agent.Destination = new Vector3(6f, 0f, 3f);
        h.StepSeconds(3f);
        PhysicsWorld physics = h.Host.GetSystem<PhysicsWorld>();

        // The ray runs at height 1 from z 0.5 to z 5.5 and so crosses z = 3, where the agent
        // walks. The same ray at the starting x of 3 must then miss, which shows that no shape
        // stayed behind.
        Assert.True(physics.RayCast(new Vector3(6f, 1f, 0.5f), Vector3.UnitZ, out CastHit hit, 5f));
        Assert.Same(agent.Object, hit.Object);
        Assert.False(physics.RayCast(new Vector3(3f, 1f, 0.5f), Vector3.UnitZ, out _, 5f));
    }

    [Fact]
    public void Terrain_collider_is_baked_as_its_height_grid()
    {
        using var h = new HeadlessHost();
        NavAgent agent = null!;
        h.LoadScene("hill", (w, _) =>
        {
            SceneObject t = w.CreateObject("Terrain");
            // The 64 m tile starts at -32 on both axes, which puts the world origin, where the
            // agent stands, at x = 32 on the map.
            t.Transform.Position = new Vector3(-32f, 5f, -32f);
            var map = new TerrainMap(65, new Vector3(64f, 10f, 64f));
            map.SetHeights(static (x, z) => 2f + 0.1f * x);
            t.AddComponent<TerrainTile>().Map = map;
            t.AddComponent<ColliderTerrain>();
            SceneObject npc = w.CreateObject("npc");
            npc.Transform.Position = new Vector3(0f, 11f, 0f);
            agent = npc.AddComponent<NavAgent>();
        });

        Assert.True(agent.OnSurface);
        // Tile height 5, plus the height function at x = 32, 2 + 3.2, gives 10.2. The agent starts
        // at 11 and has to come down to it.
        float expected = 5f + 2f + 0.1f * 32f;
        Assert.Equal(expected, agent.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void Debug_overlay_shows_the_surface_on_the_floor()
    {
        using var h = new HeadlessHost();
        h.LoadScene("rooms", (w, _) => BuildRooms(w));
        h.Step();
        Assert.Empty(h.Host.Debug.Lines);

        h.Host.Debug.Enabled = true;
        // The lines are filled in while a frame runs, so switching the overlay on needs one more
        // step before they can be read.
        h.Step();

        NavSurface surface = h.Host.GetSystem<NavigationSystem>().Surface!;
        Assert.NotEmpty(h.Host.Debug.Lines);
        Assert.All(h.Host.Debug.Lines, l =>
        {
            // The lines float about 5 cm above the floor at y = 0, which is why the surface checks
            // below pass 0.1, more than that lift.
            Assert.Equal(0.05f, l.From.Y, 0.02f);
            Assert.True(surface.IsOnSurface(l.From, 0.1f));
            Assert.True(surface.IsOnSurface(l.To, 0.1f));
        });
    }
}
