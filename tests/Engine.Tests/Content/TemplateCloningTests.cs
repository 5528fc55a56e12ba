/*
 * Checks what World.Clone makes from a template or a live object: a new tree whose references to
 * objects inside the source point at the matching objects inside the copy, and whose lists and
 * records are its own. Setup loads an empty scene, so the objects under test come from the tests
 * themselves, and hands out the Turret template from the host's own library. The hook test reads
 * the log to see when each hook runs.
 */
using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Hosting;
using Engine.Maths;
using Engine.Tests.Content.Fixtures;

namespace Engine.Tests.Content;

public sealed class TemplateCloningTests
{
    /// <summary>
    /// Loads the scene before it fetches the template, so clones are made with a scene in place.
    /// The caller disposes the host.
    /// </summary>
    private static HeadlessHost Setup(ContentFolder folder, out Template turret)
    {
        folder.Write("templates/Turret.json", Samples.Turret).Write("scenes/Empty.json", "{\"objects\": []}").BuildOrder("Empty");
        HeadlessHost h = folder.Host();
        Assert.True(h.Scenes.LoadNow("Empty"));
        turret = h.Host.GetSystem<ContentSystem>().Library.LoadTemplate("Turret");
        return h;
    }

    [Fact]
    public void A_template_cloned_twice_gives_two_independent_trees_with_their_own_references()
    {
        using var folder = new ContentFolder();
        using HeadlessHost h = Setup(folder, out Template turret);
        SceneObject a = h.World.Clone(turret, new Vector3(1, 0, 0), Quaternion.Identity);
        SceneObject b = h.World.Clone(turret, new Vector3(-1, 0, 0), MathEx.FromEuler(0, 90, 0));

        Assert.NotSame(a, b);
        Assert.Equal("Turret", a.Name);
        Assert.Equal("Turret", b.Name);
        SceneObject barrelA = a.Transform.GetChild(0).Object;
        SceneObject barrelB = b.Transform.GetChild(0).Object;
        var linkA = a.GetComponent<ContentLinker>()!;
        var linkB = b.GetComponent<ContentLinker>()!;
        Assert.Same(barrelA, linkA.Other);
        Assert.Same(barrelB, linkB.Other);
        Assert.Same(a.Transform, linkA.OtherTransform);
        Assert.Same(barrelB.GetComponent<ContentGauge>(), linkB.Gauge);
        // The template lists the barrel first and then the base, which for this clone is a itself.
        Assert.Equal([barrelA, a], linkA.Targets);
        Assert.NotSame(linkA.Targets, linkB.Targets);
        Assert.NotSame(barrelA.GetComponent<ContentGauge>()!.Levels, barrelB.GetComponent<ContentGauge>()!.Levels);
        // The marker sits in a record inside a list, so remapping must reach nested values too.
        Assert.Same(b, barrelB.GetComponent<ContentGauge>()!.Levels[0].Marker);

        // Changing one clone leaves the other alone.
        barrelA.GetComponent<ContentGauge>()!.Count = 50;
        // Runs Ping on b's barrel alone: 1 from the template becomes 2, while a's stays at 50.
        linkB.OnUse.Invoke();
        Assert.Equal(50, barrelA.GetComponent<ContentGauge>()!.Count);
        Assert.Equal(2, barrelB.GetComponent<ContentGauge>()!.Count);
        // The barrel's offset is turned by the clone's rotation and then moved by its position.
        // Rotation rounds in float, hence a distance check in place of equality.
        Vector3 expected = new Vector3(-1, 0, 0) + Vector3.Transform(new Vector3(0, 1, 0.5f), MathEx.FromEuler(0, 90, 0));
        Assert.True(Vector3.Distance(expected, barrelB.Transform.Position) < 1e-5f);
    }

    [Fact]
    public void Creation_and_enable_hooks_run_inside_the_clone_call_and_first_frame_hooks_at_the_next_frame()
    {
        using var folder = new ContentFolder();
        using HeadlessHost h = Setup(folder, out Template turret);
        // Drops anything logged during Setup, so the list below holds the clone's lines alone.
        h.Log.Clear();
        h.World.Clone(turret);
        Assert.Equal(["create Turret: other=Barrel gauge=Barrel targets=2", "enable Turret"], h.Log.Entries.Select(e => e.Text));
        h.Step();
        Assert.Equal("first Turret", h.Log.Entries[^1].Text);
    }

    [Fact]
    public void A_clone_under_a_parent_takes_the_template_pose_as_local()
    {
        using var folder = new ContentFolder();
        folder.Write("templates/Marker.json", """{"objects": [{"id": "m", "position": [0, 2, 0]}]}""");
        using HeadlessHost h = Setup(folder, out _);
        Template marker = h.Host.GetSystem<ContentSystem>().Library.LoadTemplate("Marker");
        SceneObject holder = h.World.CreateObject("Holder");
        holder.Transform.Position = new Vector3(5, 0, 0);

        SceneObject under = h.World.Clone(marker, holder.Transform);
        SceneObject alone = h.World.Clone(marker);

        Assert.Same(holder.Transform, under.Parent);
        // Local (0, 2, 0) under a holder at (5, 0, 0) gives (5, 2, 0) in the world.
        Assert.Equal(new Vector3(5, 2, 0), under.Transform.Position);
        Assert.Null(alone.Parent);
        Assert.Equal(new Vector3(0, 2, 0), alone.Transform.Position);
        Assert.Equal("Marker", alone.Name);
    }

    [Fact]
    public void Cloning_a_live_object_copies_current_values_and_remaps_references_inside_the_tree()
    {
        using var folder = new ContentFolder();
        using HeadlessHost h = Setup(folder, out Template turret);
        SceneObject outside = h.World.CreateObject("Outside");
        SceneObject original = h.World.Clone(turret);
        var link = original.GetComponent<ContentLinker>()!;
        // This object lies outside the cloned tree, so the copy must keep the reference as it is
        // instead of remapping it.
        link.Targets!.Add(outside);
        SceneObject barrel = original.Transform.GetChild(0).Object;
        var gauge = barrel.GetComponent<ContentGauge>()!;
        // These values differ from the template's, where Count is 1, so a copy made from the
        // template and not from the live object would fail.
        gauge.Count = 42;
        gauge.Speed = 3.5f;
        gauge.Levels[0].Stars = 3;
        barrel.SetActive(false);

        SceneObject copy = h.World.Clone(original, new Vector3(0, 0, 9), Quaternion.Identity);

        Assert.Equal("Turret", copy.Name);
        SceneObject copyBarrel = copy.Transform.GetChild(0).Object;
        Assert.False(copyBarrel.ActiveSelf);
        var copyLink = copy.GetComponent<ContentLinker>()!;
        var copyGauge = copyBarrel.GetComponent<ContentGauge>()!;
        Assert.Same(copyBarrel, copyLink.Other);
        Assert.Same(copyGauge, copyLink.Gauge);
        Assert.Equal([copyBarrel, copy, outside], copyLink.Targets);
        Assert.Equal(42, copyGauge.Count);
        Assert.Equal(3.5f, copyGauge.Speed);
        // The record itself is copied; if it were shared, a change to one gauge would show in the
        // other.
        Assert.NotSame(gauge.Levels[0], copyGauge.Levels[0]);
        Assert.Equal(3, copyGauge.Levels[0].Stars);
        Assert.Same(copy, copyGauge.Levels[0].Marker);
        Assert.Same(copyBarrel, copyLink.OnUse.Calls[0].Target);
        Assert.Same(Template.Of(original), Template.Of(original));
    }

    [Fact]
    public void The_same_template_name_gives_the_same_template()
    {
        using var folder = new ContentFolder();
        using HeadlessHost h = Setup(folder, out Template turret);
        // Setup has already loaded it once, so this is the second request to the same library.
        Assert.Same(turret, h.Host.GetSystem<ContentSystem>().Library.LoadTemplate("Turret"));
    }
}
