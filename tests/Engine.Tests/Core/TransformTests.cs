/*
 * Tests world and local poses, parenting, activity through the hierarchy, Euler angles and layers
 * on real objects in a HeadlessHost. A world pose is built from the parent's pose and the local
 * values; setting a world value works back to the local one. Near and SameRotation compare with a
 * tolerance, because float trigonometry rarely gives exact numbers.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Maths;

namespace Engine.Tests.Core;

public sealed class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negative describe the same turn, so the sign of the dot product is
    /// dropped. For unit values, (0, 0, 0, 1) against (0, 0, 0, -1) gives -1, taken as 1 and
    /// accepted, while turns 90° apart give about 0.707 and fail.
    /// </summary>
    private static void SameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(MathF.Abs(Quaternion.Dot(expected, actual)) - 1f) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_new_object_is_an_active_untagged_root_at_the_origin_on_layer_0()
    {
        using var h = new HeadlessHost();
        SceneObject o = h.World.CreateObject("n");
        Assert.Equal("n", o.Name);
        Assert.Equal("Untagged", o.Tag);
        Assert.Equal(0, o.Layer);
        Assert.Equal("Default", h.World.Layers.NameOf(0));
        Assert.True(o.ActiveSelf && o.ActiveInHierarchy);
        Assert.Null(o.Parent);
        Assert.Equal(Vector3.Zero, o.Transform.Position);
        Assert.Equal(Quaternion.Identity, o.Transform.Rotation);
        Assert.Same(o, o.Transform.Object);
    }

    [Fact]
    public void World_pose_composes_parent_and_local_and_setting_world_values_recomputes_local_ones()
    {
        using var h = new HeadlessHost();
        Transform parent = h.World.CreateObject("parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = MathEx.FromEuler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        Transform child = h.World.CreateObject("child", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);

        // Turned 90° about up, forward (+z) becomes +x, and the scale doubles the offset.
        Near(new Vector3(12, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);
        Near(-Vector3.UnitZ, child.Right);
        Near(Vector3.UnitY, child.Up);

        child.Position = new Vector3(10, 4, 0);
        // The offset from the parent is (0, 4, 0); the turn about up leaves it alone and the scale
        // of 2 halves it.
        Near(new Vector3(0, 2, 0), child.LocalPosition);
        child.Rotation = Quaternion.Identity;
        // With no turn in the world, the local rotation must cancel the parent's 90°.
        SameRotation(MathEx.FromEuler(0, -90, 0), child.LocalRotation);

        parent.Position = new Vector3(0, 0, 0);
        // Moving the parent leaves local values alone, so the child follows: local height 2 times
        // scale 2 is 4.
        Near(new Vector3(0, 4, 0), child.Position);
    }

    [Fact]
    public void Points_and_directions_go_between_local_and_world_space()
    {
        using var h = new HeadlessHost();
        Transform t = h.World.CreateObject("t").Transform;
        t.Position = new Vector3(1, 2, 3);
        t.Rotation = MathEx.FromEuler(0, 90, 0);
        t.LocalScale = new Vector3(3, 3, 3);
        // Scaled to (0, 0, 3), turned to (3, 0, 0), then moved by (1, 2, 3).
        Near(new Vector3(4, 2, 3), t.TransformPoint(new Vector3(0, 0, 1)));
        Near(new Vector3(0, 0, 1), t.InverseTransformPoint(new Vector3(4, 2, 3)));
        // A direction is only turned, so its length stays 1; a vector, below, is turned and scaled
        // but not moved, giving 3.
        Near(new Vector3(1, 0, 0), t.TransformDirection(new Vector3(0, 0, 1)));
        Near(new Vector3(0, 0, 1), t.InverseTransformDirection(new Vector3(1, 0, 0)));
        Near(new Vector3(3, 0, 0), t.TransformVector(new Vector3(0, 0, 1)));
    }

    [Fact]
    public void Re_parenting_keeps_the_world_pose_or_the_local_values_as_asked()
    {
        using var h = new HeadlessHost();
        Transform a = h.World.CreateObject("a").Transform;
        a.Position = new Vector3(5, 0, 0);
        a.Rotation = MathEx.FromEuler(0, 45, 0);
        Transform b = h.World.CreateObject("b").Transform;
        b.Position = new Vector3(0, 1, 0);
        Transform c = h.World.CreateObject("c").Transform;
        c.Position = new Vector3(1, 1, 1);
        Transform d = h.World.CreateObject("d").Transform;
        d.Position = new Vector3(1, 1, 1);

        // Local values are recomputed against a parent at x = 5 turned by 45°, so that the world
        // position and rotation don't change.
        c.SetParent(a, keepWorldPose: true);
        Near(new Vector3(1, 1, 1), c.Position);
        SameRotation(Quaternion.Identity, c.Rotation);

        d.SetParent(b, keepWorldPose: false);
        Near(new Vector3(1, 1, 1), d.LocalPosition);
        // The local (1, 1, 1) is now read from a parent at (0, 1, 0), which lifts the object by 1.
        Near(new Vector3(1, 2, 1), d.Position);

        // Leaving out the argument keeps the world pose, since the local position under a differs
        // from (1, 1, 1).
        c.SetParent(null);
        Near(new Vector3(1, 1, 1), c.Position);
        Assert.Null(c.Parent);
    }

    [Fact]
    public void A_parent_that_is_the_object_or_its_descendant_is_refused()
    {
        using var h = new HeadlessHost();
        Transform a = h.World.CreateObject("a").Transform;
        Transform b = h.World.CreateObject("b", a).Transform;
        // Would close a loop, a under b under a, and an upward walk along the parents would have
        // no end.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
    }

    [Fact]
    public void Same_or_descendant_is_true_for_itself_and_every_descendant_only()
    {
        using var h = new HeadlessHost();
        Transform root = h.World.CreateObject("root").Transform;
        Transform mid = h.World.CreateObject("mid", root).Transform;
        Transform leaf = h.World.CreateObject("leaf", mid).Transform;
        Transform other = h.World.CreateObject("other").Transform;
        Assert.True(leaf.IsSameOrDescendantOf(leaf));
        Assert.True(leaf.IsSameOrDescendantOf(root));
        Assert.True(mid.IsSameOrDescendantOf(root));
        Assert.False(root.IsSameOrDescendantOf(leaf));
        Assert.False(leaf.IsSameOrDescendantOf(other));
        Assert.Same(root, leaf.Root);
    }

    [Fact]
    public void Children_keep_sibling_order_and_a_snapshot_survives_re_parenting_during_the_walk()
    {
        using var h = new HeadlessHost();
        Transform holder = h.World.CreateObject("holder").Transform;
        Transform pool = h.World.CreateObject("pool").Transform;
        for (int i = 0; i < 4; i++)
        {
            h.World.CreateObject("c" + i, holder);
        }
        Assert.Equal(4, holder.ChildCount);
        Assert.Equal("c2", holder.GetChild(2).Object.Name);
        var snapshot = new List<Transform>();
        // The loop must walk a copy because SetParent takes children out of holder: once c0
        // leaves, c1 moves to index 0, and a walk by index on the live children would skip it.
        holder.GetChildren(snapshot);
        foreach (Transform t in snapshot)
        {
            t.SetParent(pool);
        }
        Assert.Equal(0, holder.ChildCount);
        // Newcomers go to the end of the new parent's children, so the order is kept.
        Assert.Equal(["c0", "c1", "c2", "c3"], Enumerable.Range(0, pool.ChildCount).Select(i => pool.GetChild(i).Object.Name));
    }

    [Fact]
    public void Moving_under_an_inactive_parent_deactivates_and_moving_back_activates()
    {
        using var h = new HeadlessHost();
        var j = new Journal();
        SceneObject off = h.World.CreateObject("off", active: false);
        SceneObject o = h.World.CreateObject("o");
        o.AddComponent<Probe>().Journal = j;
        o.Transform.SetParent(off.Transform);
        Assert.False(o.ActiveInHierarchy);
        o.Transform.SetParent(null);
        Assert.True(o.ActiveInHierarchy);
        // Creation isn't repeated on the way back; the first create and enable went to the probe's
        // default journal.
        Assert.Equal(["p.disable", "p.enable"], j.Lines);
    }

    [Fact]
    public void Euler_angles_read_back_in_0_to_360_and_turning_about_up_is_relative()
    {
        using var h = new HeadlessHost();
        Transform t = h.World.CreateObject("t").Transform;
        t.EulerAngles = new Vector3(-30, 0, 0);
        // An angle of -30 reads back as -30 + 360 = 330. The last argument is the number of
        // decimals compared.
        Assert.Equal(330f, t.EulerAngles.X, 3);
        t.EulerAngles = new Vector3(0, 350, 0);
        // Adds to the present turn: 350 + 20 = 370, which wraps to 10.
        t.TurnAboutUp(20f);
        Assert.Equal(10f, t.EulerAngles.Y, 3);
        Transform child = h.World.CreateObject("c", t).Transform;
        child.LocalEulerAngles = new Vector3(10, 20, 30);
        Assert.Equal(10f, child.LocalEulerAngles.X, 3);
        Assert.Equal(20f, child.LocalEulerAngles.Y, 3);
        Assert.Equal(30f, child.LocalEulerAngles.Z, 3);
        // The parent turns only about up, so the angles about that axis add: 10 + 20 = 30.
        Assert.Equal(30f, child.EulerAngles.Y, 3);
    }

    [Fact]
    public void Every_change_of_pose_layer_or_hierarchy_bumps_the_transform_version()
    {
        using var h = new HeadlessHost();
        SceneObject o = h.World.CreateObject("o");
        // The version is read afresh before each change, so that one bump can't hide a missing one
        // later.
        long v = h.World.TransformVersion;
        o.Transform.Position = Vector3.One;
        Assert.True(h.World.TransformVersion > v);
        v = h.World.TransformVersion;
        o.Layer = 5;
        Assert.True(h.World.TransformVersion > v);
        v = h.World.TransformVersion;
        o.Transform.SetParent(h.World.CreateObject("p").Transform);
        Assert.True(h.World.TransformVersion > v);
    }

    /// <summary>
    /// The values just outside both ends of the range. Layers index bits in a mask, and an int has
    /// 32 of them.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(32)]
    public void A_layer_outside_0_to_31_is_refused(int layer)
    {
        using var h = new HeadlessHost();
        SceneObject o = h.World.CreateObject("o");
        Assert.Throws<ArgumentOutOfRangeException>(() => o.Layer = layer);
        Assert.Equal(0, o.Layer);
    }

    [Fact]
    public void Layers_have_names_and_masks_are_built_from_them()
    {
        using var h = new HeadlessHost();
        LayerTable layers = h.World.Layers;
        layers.SetName(10, "NPC");
        layers.SetName(11, "Player");
        Assert.Equal(10, layers.IndexOf("NPC"));
        Assert.Equal(-1, layers.IndexOf("npc"));
        Assert.Equal(-1, layers.IndexOf(""));
        Assert.Equal("", layers.NameOf(12));
        Assert.Equal("", layers.NameOf(40));
        // Bits 10, 11 and 0 give 1024 + 2048 + 1 = 3073; the unknown name adds nothing rather than
        // failing.
        Assert.Equal((1 << 10) | (1 << 11) | 1, layers.MaskOf("NPC", "Player", "Default", "Unknown"));
    }
}
