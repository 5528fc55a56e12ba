/*
 * Checks how objects and components are looked up, by name, tag, type and place in the hierarchy,
 * and in which order results come back. The tests build small object trees in a HeadlessHost and
 * mostly compare the returned references by identity. Much of it turns on activity: searches skip
 * inactive objects unless asked to include them. The last test covers references to objects that
 * have been destroyed.
 */
using Engine.Core;
using Engine.Hosting;

namespace Engine.Tests.Core;

public sealed class SearchTests
{
    private sealed class Marker : Component
    {
    }

    private sealed class Special : Component
    {
    }

    [Fact]
    public void Find_by_name_and_tag_sees_active_objects_only_in_creation_order()
    {
        using var h = new HeadlessHost();
        SceneObject a = h.World.CreateObject("npc");
        a.Tag = "Player";
        SceneObject b = h.World.CreateObject("npc");
        b.Tag = "Player";
        // Carries the same tag as the others, so its absence from the results can only come from
        // being inactive.
        SceneObject hidden = h.World.CreateObject("hidden", active: false);
        hidden.Tag = "Player";
        // Two active objects share the name, and the one created first wins; after it is
        // deactivated below, the second is found.
        Assert.Same(a, h.World.FindByName("npc"));
        Assert.Null(h.World.FindByName("hidden"));
        Assert.Null(h.World.FindByName("NPC"));
        Assert.Same(a, h.World.FindWithTag("Player"));
        Assert.Null(h.World.FindWithTag("player"));
        var all = new List<SceneObject>();
        h.World.FindAllWithTag("Player", all);
        Assert.Equal([a, b], all);
        a.SetActive(false);
        Assert.Same(b, h.World.FindByName("npc"));
    }

    [Fact]
    public void An_empty_tag_reads_as_untagged_and_tag_comparison_is_exact()
    {
        using var h = new HeadlessHost();
        SceneObject o = h.World.CreateObject("o");
        o.Tag = "";
        Assert.Equal("Untagged", o.Tag);
        o.Tag = "Usable";
        Assert.True(o.CompareTag("Usable"));
        Assert.False(o.CompareTag("usable"));
    }

    [Fact]
    public void Component_lookups_in_children_go_depth_first_self_first_with_an_include_inactive_flag()
    {
        using var h = new HeadlessHost();
        SceneObject root = h.World.CreateObject("root");
        SceneObject first = h.World.CreateObject("first", root.Transform);
        SceneObject deep = h.World.CreateObject("deep", first.Transform);
        SceneObject off = h.World.CreateObject("off", root.Transform, active: false);
        SceneObject second = h.World.CreateObject("second", root.Transform);
        Marker mDeep = deep.AddComponent<Marker>();
        Marker mOff = off.AddComponent<Marker>();
        Marker mSecond = second.AddComponent<Marker>();

        // The root has no marker yet. The one two levels down under the first child wins over the
        // one directly under the root's last child, which shows depth-first order.
        Assert.Same(mDeep, root.GetComponentInChildren<Marker>());
        var found = new List<Marker>();
        root.GetComponentsInChildren(found);
        Assert.Equal([mDeep, mSecond], found);
        // Reuses a list that still holds two entries; getting three back and not five shows that
        // the call replaces the contents.
        root.GetComponentsInChildren(found, includeInactive: true);
        Assert.Equal([mDeep, mOff, mSecond], found);
        // The flag applies to the starting object too: without it, the inactive object doesn't
        // find even its own marker.
        Assert.Same(mOff, off.GetComponentInChildren<Marker>(includeInactive: true));
        Assert.Null(off.GetComponentInChildren<Marker>());

        Marker own = root.AddComponent<Marker>();
        Assert.Same(own, root.GetComponentInChildren<Marker>());
        // The upward search also starts at the object itself, then climbs: first has no marker, so
        // it gets the root's.
        Assert.Same(mDeep, deep.GetComponentInParent<Marker>());
        Assert.Same(own, first.GetComponentInParent<Marker>());
        Assert.Null(first.GetComponent<Marker>());
    }

    [Fact]
    public void Components_of_one_object_come_in_the_order_they_were_attached()
    {
        using var h = new HeadlessHost();
        SceneObject o = h.World.CreateObject("o");
        Marker a = o.AddComponent<Marker>();
        Special s = o.AddComponent<Special>();
        Marker b = o.AddComponent<Marker>();
        Assert.Equal([a, s, b], o.Components);
        var markers = new List<Marker>();
        o.GetComponents(markers);
        Assert.Equal([a, b], markers);
        Type byType = s.GetType();
        Assert.Same(s, o.GetComponent(byType));
        Assert.True(o.TryGetComponent(out Special? got) && got == s);
        // The type asked for needn't be a component; one that isn't simply yields false.
        Assert.False(o.TryGetComponent(out SearchTests? _));
    }

    [Fact]
    public void Scene_wide_component_search_sees_active_objects_and_optionally_inactive_ones()
    {
        using var h = new HeadlessHost();
        // Created before the active one, so the plain search has to pass over it and the inclusive
        // one lists it first.
        Special off = h.World.CreateObject("off", active: false).AddComponent<Special>();
        Special on = h.World.CreateObject("on").AddComponent<Special>();
        Assert.Same(on, h.World.FindComponent<Special>());
        var all = new List<Special>();
        h.World.FindComponents(all);
        Assert.Equal([on], all);
        all.Clear();
        h.World.FindComponents(all, includeInactive: true);
        Assert.Equal([off, on], all);
    }

    [Fact]
    public void Active_roots_are_listed_in_creation_order_over_scenes_and_surviving_objects()
    {
        using var h = new HeadlessHost();
        h.LoadScene("one", (w, _) => w.CreateObject("scene root"));
        SceneObject keeper = h.World.CreateObject("keeper");
        h.World.KeepThroughLoads(keeper);
        SceneObject child = h.World.CreateObject("child", keeper.Transform);
        h.World.CreateObject("inactive root", active: false);
        var roots = new List<SceneObject>();
        h.World.GetActiveRoots(roots);
        // Scene objects and kept ones come in one list; the child is left out because it has a
        // parent, the inactive root because of its state.
        Assert.Equal(["scene root", "keeper"], roots.Select(r => r.Name));
        Assert.DoesNotContain(child, roots);
    }

    [Fact]
    public void The_gone_test_is_true_for_none_and_for_destroyed_objects_and_a_stale_reference_is_still_found_by_identity()
    {
        using var h = new HeadlessHost();
        SceneObject? none = null;
        Component? noComponent = null;
        // Works on null references, so it can be called without a null check first.
        Assert.True(none.IsNoneOrGone());
        Assert.True(noComponent.IsNoneOrGone());
        SceneObject o = h.World.CreateObject("o");
        Marker m = o.AddComponent<Marker>();
        var list = new List<SceneObject> { h.World.CreateObject("x"), o };
        Assert.False(o.IsNoneOrGone());
        o.Destroy();
        Assert.False(o.IsNoneOrGone());
        h.Step();
        Assert.True(o.IsNoneOrGone());
        Assert.True(m.IsNoneOrGone());
        Assert.True(o.Transform.IsNoneOrGone());
        // Default equality still finds the destroyed object at its place, so stale references can
        // be located and removed from lists.
        Assert.Equal(1, list.IndexOf(o));
    }
}
