/*
 * Loads whole scenes and checks the finished object tree, the references in it, the order of hooks
 * and the event calls. LoadYard writes the Turret template and the Yard scene that uses it twice:
 * turret1 at the root, and turret2 under the hub with an override. Both instances carry the name
 * Turret, so the tests reach turret2 through the hub's children. The last test reads the host's
 * default content instead and goes through the build order.
 */
using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Tests.Content.Fixtures;

namespace Engine.Tests.Content;

public sealed class SceneLoadingTests
{
    private static SceneObject Find(HeadlessHost h, string name) => h.World.FindByName(name)!;

    /// <summary>
    /// Writes the template, scene and build order before it makes the host. The caller owns the
    /// host and must dispose it.
    /// </summary>
    private static HeadlessHost LoadYard(ContentFolder folder)
    {
        folder.Write("templates/Turret.json", Samples.Turret).Write("scenes/Yard.json", Samples.Yard).BuildOrder("Yard");
        HeadlessHost h = folder.Host();
        Assert.True(h.Scenes.LoadNow("Yard"), string.Join("\n", h.Log.Entries.Select(e => e.Text)));
        return h;
    }

    [Fact]
    public void References_across_objects_into_template_instances_and_to_components_are_all_set()
    {
        using var folder = new ContentFolder();
        using HeadlessHost h = LoadYard(folder);
        SceneObject player = Find(h, "Player");
        SceneObject hub = Find(h, "Hub");
        // Two objects are called Turret; the position check further down confirms that this one is
        // turret1.
        SceneObject turret1 = h.World.FindByName("Turret")!;
        SceneObject turret2 = hub.Transform.GetChild(0).Object;
        SceneObject barrel1 = turret1.Transform.GetChild(0).Object;
        SceneObject barrel2 = turret2.Transform.GetChild(0).Object;
        var link = hub.GetComponent<ContentLinker>()!;

        Assert.Same(player, link.Other);
        Assert.Same(barrel1.Transform, link.OtherTransform);
        Assert.Same(barrel1.GetComponent<ContentGauge>(), link.Gauge);
        // Equal compares item by item, so the list must keep the file's order.
        Assert.Equal([player, turret1, barrel2], link.Targets);
        Assert.Equal("beep", link.Clip!.Name);
        Assert.Equal("Turret", link.Spawn!.Name);

        // Inside each instance, the template's own references point at that instance's objects.
        var inner1 = turret1.GetComponent<ContentLinker>()!;
        var inner2 = turret2.GetComponent<ContentLinker>()!;
        Assert.Same(barrel1, inner1.Other);
        Assert.Same(barrel2, inner2.Other);
        Assert.Same(turret2.Transform, inner2.OtherTransform);
        // The template gives only {"ref": "barrel"} here, with no component named, so the field's
        // type decides which one is taken.
        Assert.Same(barrel2.GetComponent<ContentGauge>(), inner2.Gauge);
        // The override for this barrel sets only Count, so Levels must survive from the template.
        Assert.Same(turret2, barrel2.GetComponent<ContentGauge>()!.Levels[0].Marker);
        Assert.Equal(1, barrel1.GetComponent<ContentGauge>()!.Count);
        Assert.Equal(9, barrel2.GetComponent<ContentGauge>()!.Count);

        Assert.Same(hub.Transform, turret2.Parent);
        Assert.Equal("Player", player.Tag);
        Assert.Equal(3, player.Layer);
        Assert.Equal(new Vector3(1, 2, 3), player.Transform.Position);
        // The barrel keeps its offset from the moved root: (10, 0, 0) + (0, 1, 0.5).
        Assert.Equal(new Vector3(10, 1, 0.5f), barrel1.Transform.Position);
        Assert.Equal("Turret", turret1.Tag);
    }

    [Fact]
    public void Creation_hooks_see_every_reference_and_all_run_before_the_enable_hooks()
    {
        using var folder = new ContentFolder();
        using HeadlessHost h = LoadYard(folder);
        string[] lines = [.. h.Log.Entries.Select(e => e.Text)];
        // The hub comes before turret1 in the file, yet its create line already shows the barrel's
        // gauge, so references are set before the first hook runs. The exact match also means that
        // nothing else was logged.
        Assert.Equal(
            [
                "create Hub: other=Player gauge=Barrel targets=3",
                "create Turret: other=Barrel gauge=Barrel targets=2",
                "create Turret: other=Barrel gauge=Barrel targets=2",
                "enable Hub",
                "enable Turret",
                "enable Turret",
            ],
            lines);
        h.Step();
        // Skips the six lines above; first-frame hooks wait for the step.
        Assert.Equal(["first Hub", "first Turret", "first Turret"], h.Log.Entries.Skip(6).Select(e => e.Text));
    }

    [Fact]
    public void Scene_wired_calls_from_the_file_reach_their_targets()
    {
        using var folder = new ContentFolder();
        using HeadlessHost h = LoadYard(folder);
        SceneObject hub = Find(h, "Hub");
        var gauge = Find(h, "Player").GetComponent<ContentGauge>()!;
        hub.GetComponent<ContentLinker>()!.OnUse.Invoke();
        // Add raises the player's Count from 0 to 5, Remember stores the hub and SetActive turns
        // off turret2.
        Assert.Equal(5, gauge.Count);
        Assert.Same(hub, gauge.Last);
        Assert.False(hub.Transform.GetChild(0).Object.ActiveSelf);

        SceneObject turret1 = h.World.FindByName("Turret")!;
        turret1.GetComponent<ContentLinker>()!.OnUse.Invoke();
        // Ping acts on turret1's own barrel, whose Count starts at 1 in the template.
        Assert.Equal(2, turret1.Transform.GetChild(0).Object.GetComponent<ContentGauge>()!.Count);
    }

    [Fact]
    public void The_example_scene_in_content_loads_through_the_build_order()
    {
        using var h = new HeadlessHost();
        h.Host.GetSystem<ContentSystem>();
        int index = h.Scenes.IndexOf("Example");
        Assert.True(index > 0, "Example is in the build order after the start scene");
        // Load is followed by a step before the checks, where LoadNow has its result at once.
        h.Scenes.Load(index);
        h.Step();
        Assert.Equal("Example", h.Scenes.CurrentSceneName);
        Assert.False(h.Log.Any(LogLevel.Error));

        SceneObject camera = h.World.FindByName("Main Camera")!;
        var cam = camera.GetComponent<Camera>()!;
        Assert.Equal(70f, cam.FieldOfView);
        Assert.Equal(500f, cam.FarPlane);
        Assert.Equal("MainCamera", camera.Tag);

        SceneObject street = h.World.FindByName("Street")!;
        Assert.Equal(2, street.Transform.ChildCount);
        SceneObject left = street.Transform.GetChild(0).Object;
        SceneObject right = street.Transform.GetChild(1).Object;
        Assert.Equal("Lamp Post", left.Name);
        Assert.True(left.IsStatic);
        Assert.Equal("Lamp", left.Transform.GetChild(0).Object.Name);
        SceneObject broken = right.Transform.GetChild(0).Object;
        Assert.Equal("Broken Lamp", broken.Name);
        // The object's own active flag and the camera's Enabled flag are separate, so each is
        // checked.
        Assert.False(broken.ActiveSelf);
        var lampCam = broken.Transform.GetChild(0).Object.GetComponent<Camera>()!;
        Assert.False(lampCam.Enabled);
        Assert.Equal(-1, lampCam.Depth);
    }
}
