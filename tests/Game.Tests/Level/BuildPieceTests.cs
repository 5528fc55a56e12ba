/*
 * Loads the building piece templates and checks them at three levels: that each clones without
 * warnings, that wall and ramp have the expected geometry, and that a bot can play a small course
 * made of them. Course lays the floor and player rig, lets the test add its pieces through Place
 * and Exit, and steps the host before returning it. LevelBot then plays the scene, and its report
 * tells whether it reached the exit. Sizes and positions depend on each other, so moving one piece
 * can break a path.
 */
using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Navigation;
using Engine.Physics;
using Game.Flow;
using Game.Tests.Bot;
using Game.Tests.Flow;

namespace Game.Tests.Level;

/// <summary>The building pieces level designers place: each loads, the climbs are walkable, and the gate opens.</summary>
public sealed class BuildPieceTests(ITestOutputHelper output)
{
    /// <summary>
    /// The second value is the name of the template's root object, which may differ from the path:
    /// build/Switch has the root Gate Switch.
    /// </summary>
    [Theory]
    [InlineData("build/Wall", "Wall")]
    [InlineData("build/Doorway Wall", "Doorway Wall")]
    [InlineData("build/Slab", "Slab")]
    [InlineData("build/Platform", "Platform")]
    [InlineData("build/Stairs", "Stairs")]
    [InlineData("build/Ramp", "Ramp")]
    [InlineData("build/Low Wall", "Low Wall")]
    [InlineData("build/Cover Crate", "Cover Crate")]
    [InlineData("build/Crate Stack", "Crate Stack")]
    [InlineData("build/Lamp", "Lamp")]
    [InlineData("build/Lamp Post", "Lamp Post")]
    [InlineData("build/Gate", "Gate")]
    [InlineData("build/Switch", "Gate Switch")]
    [InlineData("build/Key", "Gate Key")]
    [InlineData("build/Exit", "Level Exit")]
    public void Each_piece_clones_without_complaint(string template, string rootName)
    {
        using var h = new FlowHost();
        Template piece = h.Host.GetSystem<ContentSystem>().Library.LoadTemplate(template);
        SceneObject clone = null!;
        h.Build(w => clone = w.Clone(piece));
        h.Step(3);
        Assert.Equal(rootName, clone.Name);
        // Warnings count as failures too, and the log text becomes the failure message.
        Assert.False(h.Log.Any(LogLevel.Warning), h.LogText);
    }

    [Fact]
    public void A_sized_wall_stands_on_its_foot_with_the_size_of_its_scale()
    {
        using var h = new FlowHost();
        Template wall = h.Host.GetSystem<ContentSystem>().Library.LoadTemplate("build/Wall");
        h.Build(w =>
        {
            SceneObject o = w.Clone(wall, new Vector3(2f, 0f, 5f), Quaternion.Identity);
            o.Transform.LocalScale = new Vector3(8f, 4f, 0.5f);
        });
        h.Step(2);
        AxisBox bounds = h.World.FindByName("Block")!.GetComponent<Collider>()!.Bounds;
        // The scale acts as the size in metres, with the origin at the middle of the foot: x is 2
        // ± 4, y runs from 0 to 4 and z is 5 ± 0.25.
        Assert.True(Vector3.Distance(new Vector3(-2f, 0f, 4.75f), bounds.Min) < 0.01f, $"{bounds}");
        Assert.True(Vector3.Distance(new Vector3(6f, 4f, 5.25f), bounds.Max) < 0.01f, $"{bounds}");
    }

    [Fact]
    public void The_ramp_s_deck_rises_from_its_foot_to_a_platform_four_metres_on()
    {
        using var h = new FlowHost();
        Template ramp = h.Host.GetSystem<ContentSystem>().Library.LoadTemplate("build/Ramp");
        h.Build(w => w.Clone(ramp, Vector3.Zero, Quaternion.Identity));
        h.Step(2);
        PhysicsWorld physics = h.Host.GetSystem<PhysicsWorld>();
        // The deck rises 1.5 m over 4 m, a slope of 0.375, so at z 2 the height is 0.75. The
        // samples stay clear of both ends.
        foreach ((float z, float height) in (ValueTuple<float, float>[])[(0.5f, 0.1875f), (2f, 0.75f), (3.8f, 1.425f)])
        {
            Assert.True(physics.RayCast(new Vector3(0f, 5f, z), -Vector3.UnitY, out CastHit hit, 10f));
            // The ray starts at y 5 and points straight down, so the surface height is 5 minus the
            // distance.
            Assert.Equal(height, 5f - hit.Distance, 0.01f);
        }
    }

    // A floor with two raised platforms, one reached by the stairs, one by the ramp; the exit on the stairs' one.
    [Fact]
    public void The_bot_climbs_the_ramp_and_the_stairs_on_the_navigation_path()
    {
        using FlowHost h = Course(w =>
        {
            Place(w, "build/Platform", new Vector3(0f, 0f, 9.5f), scale: new Vector3(4f, 3f, 3f));
            Place(w, "build/Stairs", new Vector3(0f, 0f, 4.4f));
            // This platform spans z 8 to 11 with its top at 1.5, exactly where the ramp ends: its
            // foot is at z 4, it runs 4 m and it rises 1.5 m. Changing one without the other
            // leaves a gap or a step.
            Place(w, "build/Platform", new Vector3(8f, 0f, 9.5f), scale: new Vector3(3f, 1.5f, 3f));
            Place(w, "build/Ramp", new Vector3(8f, 0f, 4f));
            Exit(w, new Vector3(0f, 3f, 10f));
        });
        NavSurface surface = h.Host.GetSystem<NavigationSystem>().Surface!;
        var path = new NavPath();
        // Both paths are checked before the bot plays, so a break in the navigation surface shows
        // up apart from a fault in the bot's walking.
        Assert.Equal(NavPathStatus.Complete, surface.FindPath(Vector3.Zero, new Vector3(0f, 3f, 9.5f), path));
        Assert.Equal(NavPathStatus.Complete, surface.FindPath(Vector3.Zero, new Vector3(8f, 1.5f, 9.5f), path));
        // The top of the ramp is given as a goal because the exit is on the other platform.
        // Without it the bot could finish by the stairs alone.
        BotReport report = new LevelBot(h.Headless, [new Vector3(8f, 1.5f, 9.5f)]).Play(60f);
        output.WriteLine($"climbs: {report}");
        Assert.True(report.ReachedExit, $"{report}\n{h.LogText}");
        Assert.Equal(1, report.GoalsReached);
    }

    // A wall across the floor with the gate in its doorway; the exit behind it; the switch or the key in front.
    [Theory]
    [InlineData("build/Switch")]
    [InlineData("build/Key")]
    public void The_gate_opens_when_the_switch_is_used_or_the_key_taken_and_the_bot_goes_through(string opener)
    {
        SceneObject panel = null!;
        using FlowHost h = Course(w =>
        {
            // The two 10 m walls cover x -12 to -2 and 2 to 12, leaving 4 m between them for the
            // gate piece.
            Place(w, "build/Wall", new Vector3(-7f, 0f, 8f), scale: new Vector3(10f, 3f, 0.3f));
            Place(w, "build/Wall", new Vector3(7f, 0f, 8f), scale: new Vector3(10f, 3f, 0.3f));
            panel = Place(w, "build/Gate", new Vector3(0f, 0f, 8f)).Transform.FindChild("Gate Panel")!.Object;
            Place(w, opener, new Vector3(-6f, 0f, 2f));
            Exit(w, new Vector3(0f, 0f, 12f));
        });
        // Read before the bot plays, since the check at the end measures how far the panel has
        // slid from here.
        float closedX = panel.Transform.Position.X;
        BotReport report = new LevelBot(h.Headless).Play(60f);
        output.WriteLine($"gate by {opener}: {report}");
        Assert.True(report.ReachedExit, $"{report}\n{h.LogText}");
        // The bot is given no goals of its own here, yet the report must count one reached.
        Assert.Equal(1, report.GoalsReached);
        // The panel has to slide about 4 m towards -x. Reaching the exit alone would not prove
        // that the gate had opened.
        Assert.True(panel.Transform.Position.X < closedX - 3.9f, $"the gate panel is at x {panel.Transform.Position.X}");
    }

    /// <summary>
    /// Builds the common course and returns it running; the caller must dispose it. The action adds
    /// the pieces that differ between tests, after the floor and the player are in place.
    /// </summary>
    private static FlowHost Course(Action<World> build)
    {
        var h = new FlowHost();
        // The result is not needed; the call asks for the navigation system before the scene is
        // built.
        h.Host.GetSystem<NavigationSystem>();
        h.Build(w =>
        {
            // Set 0.3 m down with a thickness of 0.3 m, so the top of the floor is at y 0, the
            // height at which the other pieces are placed.
            Place(w, "build/Slab", new Vector3(0f, -0.3f, 6f), scale: new Vector3(30f, 0.3f, 30f));
            Place(w, "player/Player Rig", Vector3.Zero);
            build(w);
        });
        // Callers read the navigation surface straight after this returns, so the scene gets half
        // a second to settle first.
        h.StepSeconds(0.5f);
        return h;
    }

    /// <summary>
    /// Clones a template without rotation. With no scale given, the clone keeps the scale of its
    /// template.
    /// </summary>
    private static SceneObject Place(World w, string template, Vector3 at, Vector3? scale = null)
    {
        Template t = w.Host.GetSystem<ContentSystem>().Library.LoadTemplate(template);
        SceneObject o = w.Clone(t, at, Quaternion.Identity);
        if (scale is { } s)
        {
            o.Transform.LocalScale = s;
        }
        return o;
    }

    // The exit loads the next scene of the chain, as a level's does.
    private static void Exit(World w, Vector3 at) => Place(w, "build/Exit", at).AddComponent<LoadLevelTwo>();
}
