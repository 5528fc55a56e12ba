/*
 * Pins down when the engine calls component hooks: on creation, activation, enabling, deferred
 * destruction, failure and scene building. A test builds objects in a HeadlessHost, advances it
 * with Step and often compares the lines that Probe components wrote to a shared Journal. When the
 * journal is handed over matters: a probe on an active object has run its create and enable hooks
 * by the time AddComponent returns, so those lines go to its own default journal unless a build or
 * scene load holds them back. Thrower and Idle are used where a failing or hookless component is
 * needed.
 */
using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;

namespace Engine.Tests.Core;

public sealed class LifecycleTests
{
    /// <summary>
    /// Throws from the one hook whose name is in FailIn, and from none while that is null, so an
    /// instance left alone serves as the healthy neighbour.
    /// </summary>
    private sealed class Thrower : Component
    {
        public int Frames { get; private set; }

        public string? FailIn { get; set; }

        protected override void OnCreate() => FailWhen("create");

        protected override void OnEnable() => FailWhen("enable");

        protected override void OnFirstFrame() => FailWhen("first");

        protected override void OnFrame()
        {
            // Counted before the possible throw, so the frame is recorded even when this hook
            // fails.
            Frames++;
            FailWhen("frame");
        }

        protected override void OnPhysicsStep() => FailWhen("physics");

        protected override void OnGui() => FailWhen("gui");

        protected override void OnDisable() => FailWhen("disable");

        protected override void OnDestroy() => FailWhen("destroy");

        private void FailWhen(string hook)
        {
            if (FailIn == hook)
            {
                throw new InvalidOperationException("failed in " + hook);
            }
        }
    }

    /// <summary>
    /// Overrides no hook, so it must stay out of the per-frame dispatch lists.
    /// </summary>
    private sealed class Idle : Component
    {
    }

    [Fact]
    public void Hooks_of_one_component_run_in_order_create_enable_first_frame_frame()
    {
        using var h = new HeadlessHost();
        var j = new Journal();
        h.LoadScene("s", (w, _) =>
        {
            Probe p = w.CreateObject("a").AddComponent<Probe>();
            // Early enough although the probe is already attached: LoadScene holds the hooks back
            // until this callback has built the scene.
            p.Journal = j;
        });
        Assert.Equal(["p.create", "p.enable"], j.Lines);
        h.Step(2);
        Assert.Equal(["p.create", "p.enable", "p.first", "p.frame", "p.frame"], j.Lines);
    }

    [Fact]
    public void Adding_a_component_to_an_active_object_runs_create_and_enable_inside_the_call()
    {
        using var h = new HeadlessHost();
        SceneObject o = h.World.CreateObject("a");
        var j = new Journal();
        // The journal is set before attaching because both hooks run inside AttachComponent;
        // setting it afterwards would leave j empty.
        var p = new Probe { Journal = j };
        o.AttachComponent(p);
        Assert.Equal(["p.create", "p.enable"], j.Lines);
    }

    [Fact]
    public void The_creation_hook_of_an_object_that_starts_inactive_runs_at_its_first_activation()
    {
        using var h = new HeadlessHost();
        var j = new Journal();
        SceneObject? dialog = null;
        h.LoadScene("s", (w, _) =>
        {
            dialog = w.CreateObject("dialog", active: false);
            dialog.AddComponent<Probe>().Journal = j;
        });
        h.Step(2);
        Assert.Empty(j.Lines);
        dialog!.SetActive(true);
        Assert.Equal(["p.create", "p.enable"], j.Lines);
        dialog.SetActive(false);
        dialog.SetActive(true);
        // The second activation adds only p.enable, as creation happens once in a component's
        // life.
        Assert.Equal(["p.create", "p.enable", "p.disable", "p.enable"], j.Lines);
    }

    [Fact]
    public void A_component_added_to_an_inactive_object_waits_for_the_activation()
    {
        using var h = new HeadlessHost();
        SceneObject o = h.World.CreateObject("a", active: false);
        var j = new Journal();
        o.AddComponent<Probe>().Journal = j;
        Assert.Empty(j.Lines);
        o.SetActive(true);
        Assert.Equal(["p.create", "p.enable"], j.Lines);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Setting_active_to_the_value_it_has_does_nothing(bool value)
    {
        using var h = new HeadlessHost();
        var j = new Journal();
        SceneObject o = h.World.CreateObject("a", active: value);
        Probe p = o.AddComponent<Probe>();
        // On an active object, create and enable have already gone to the default journal. The
        // step below uses up the first-frame hook and Clear drops its line, so what is compared
        // comes from the loop and the last step.
        p.Journal = j;
        h.Step();
        if (value)
        {
            // Should a redundant SetActive stop the routine, its tick would be missing below.
            p.StartRoutine(Forever(j));
        }
        j.Clear();
        for (int i = 0; i < 5; i++)
        {
            o.SetActive(value);
        }
        h.Step();
        // For true, one step gives one frame line and one tick, with no disable or enable between;
        // for false nothing runs.
        Assert.Equal(value ? ["p.frame", "tick"] : [], j.Lines);

        static IEnumerator<Engine.Routines.Wait> Forever(Journal j)
        {
            while (true)
            {
                yield return Engine.Routines.Wait.Frame;
                j.Add("tick");
            }
        }
    }

    [Fact]
    public void Activating_a_child_of_an_inactive_parent_sets_only_its_own_flag()
    {
        using var h = new HeadlessHost();
        var j = new Journal();
        SceneObject parent = h.World.CreateObject("parent", active: false);
        SceneObject child = h.World.CreateObject("child", parent.Transform, active: false);
        child.AddComponent<Probe>().Journal = j;
        // Sets the child's own flag while the parent still holds it inactive, so creation waits
        // until the parent is activated.
        child.SetActive(true);
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        Assert.Empty(j.Lines);
        parent.SetActive(true);
        Assert.True(child.ActiveInHierarchy);
        Assert.Equal(["p.create", "p.enable"], j.Lines);
    }

    [Fact]
    public void Deactivating_runs_disable_hooks_of_the_subtree_and_stops_frame_hooks()
    {
        using var h = new HeadlessHost();
        var j = new Journal();
        SceneObject parent = h.World.CreateObject("parent");
        SceneObject child = h.World.CreateObject("child", parent.Transform);
        parent.AddComponent<Probe>().Journal = j;
        var c = child.AddComponent<Probe>();
        c.Journal = j;
        c.Label = "c";
        h.Step();
        j.Clear();
        parent.SetActive(false);
        // Parent first, then child. The child's own flag stays true, so only its effective state
        // changes.
        Assert.Equal(["p.disable", "c.disable"], j.Lines);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        j.Clear();
        h.Step();
        Assert.Empty(j.Lines);
    }

    [Fact]
    public void A_disabled_component_gets_no_frame_hook_and_enable_again_resumes_them()
    {
        using var h = new HeadlessHost();
        var j = new Journal();
        Probe p = h.World.CreateObject("a").AddComponent<Probe>();
        p.Journal = j;
        h.Step();
        p.Enabled = false;
        h.Step();
        p.Enabled = true;
        h.Step();
        // Step one gives first and frame, step two nothing while disabled, step three a frame
        // only, because the first-frame hook isn't repeated after enabling again.
        Assert.Equal(["p.first", "p.frame", "p.disable", "p.enable", "p.frame"], j.Lines);
    }

    [Fact]
    public void First_frame_hooks_of_components_made_inside_a_frame_hook_wait_for_the_next_frame_boundary()
    {
        using var h = new HeadlessHost();
        var j = new Journal();
        Probe spawner = h.World.CreateObject("spawner").AddComponent<Probe>();
        spawner.Journal = j;
        spawner.Label = "s";
        int spawned = 0;
        spawner.OnFrameDo = s =>
        {
            // Spawns on the first frame only; a second object in the measured step would blur the
            // result.
            if (spawned++ == 0)
            {
                Probe n = s.World.CreateObject("new").AddComponent<Probe>();
                n.Journal = j;
                n.Label = "n";
            }
        };
        h.Step();
        j.Clear();
        h.Step();
        // The new probe's first-frame hook comes before even the older spawner's frame hook, so
        // pending first-frame hooks run as a pass ahead of the frame hooks. Had n.first run in the
        // earlier step, Clear would have removed it.
        Assert.Equal(["n.first", "s.frame", "n.frame"], j.Lines);
    }

    [Fact]
    public void Destruction_is_deferred_to_the_end_of_the_frame_and_the_object_is_usable_until_then()
    {
        using var h = new HeadlessHost();
        var j = new Journal();
        SceneObject o = h.World.CreateObject("a");
        SceneObject child = h.World.CreateObject("child", o.Transform);
        Probe p = o.AddComponent<Probe>();
        p.Journal = j;
        // Keeps its own default journal, so its hooks don't show up among the lines compared
        // below.
        Probe killer = h.World.CreateObject("killer").AddComponent<Probe>();
        h.Step();
        j.Clear();
        killer.OnFrameDo = _ =>
        {
            o.Destroy();
            Assert.True(o.IsAlive);
            Assert.True(o.IsDestroying);
            Assert.Same(o, h.World.FindByName("a"));
            Assert.Same(p, o.GetComponent<Probe>());
            o.Transform.Position = new System.Numerics.Vector3(1, 2, 3);
        };
        h.Step();
        Assert.False(o.IsAlive);
        Assert.False(child.IsAlive);
        Assert.False(p.IsAlive);
        Assert.True(o.IsNoneOrGone());
        Assert.True(p.IsNoneOrGone());
        Assert.Null(h.World.FindByName("a"));
        Assert.Equal(["p.frame", "p.disable", "p.destroy"], j.Lines);
    }

    [Fact]
    public void An_object_destroyed_in_its_first_frame_hook_still_gets_that_frames_frame_hook()
    {
        using var h = new HeadlessHost();
        var j = new Journal();
        var p = new SelfDestroying { Journal = j };
        h.World.CreateObject("a").AttachComponent(p);
        h.Step();
        Assert.Equal(["p.create", "p.enable", "p.first", "p.frame", "p.disable", "p.destroy"], j.Lines);
    }

    private sealed class SelfDestroying : Probe
    {
        protected override void OnFirstFrame()
        {
            // Journals p.first before asking for destruction, so the expected list can show that a
            // frame hook still follows the request.
            base.OnFirstFrame();
            Object.Destroy();
        }
    }

    [Fact]
    public void Destroying_one_component_removes_only_it_at_the_end_of_the_frame()
    {
        using var h = new HeadlessHost();
        var j = new Journal();
        SceneObject o = h.World.CreateObject("a");
        Probe p = o.AddComponent<Probe>();
        p.Journal = j;
        o.AddComponent<Idle>();
        h.Step();
        j.Clear();
        p.Destroy();
        // Destroy only marks the component; lookups return it until the step below ends, and it
        // still gets that frame's hook.
        Assert.Same(p, o.GetComponent<Probe>());
        h.Step();
        Assert.Null(o.GetComponent<Probe>());
        Assert.NotNull(o.GetComponent<Idle>());
        Assert.True(o.IsAlive);
        Assert.Equal(["p.frame", "p.disable", "p.destroy"], j.Lines);
    }

    [Theory]
    [InlineData("create")]
    [InlineData("enable")]
    [InlineData("first")]
    [InlineData("frame")]
    [InlineData("physics")]
    [InlineData("gui")]
    [InlineData("disable")]
    [InlineData("destroy")]
    public void An_exception_in_a_hook_is_logged_at_error_level_and_the_next_frame_runs(string hook)
    {
        using var h = new HeadlessHost();
        var t = new Thrower { FailIn = hook };
        var other = new Thrower();
        SceneObject o = h.World.CreateObject("a");
        o.AttachComponent(t);
        h.World.CreateObject("b").AttachComponent(other);
        h.Step(3);
        // Switching off and on reaches the disable and enable hooks outside a step, where a throw
        // must not escape to the caller either; Destroy then leads to the destroy hook in the next
        // step.
        o.SetActive(false);
        o.SetActive(true);
        o.Destroy();
        h.Step(2);
        Assert.Contains(h.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("failed in " + hook, StringComparison.Ordinal));
        // The healthy component lives on another object, so it must count 3 + 2 = 5 frames
        // whatever the first one threw.
        Assert.Equal(5, other.Frames);
        Assert.Equal(5, h.Host.Time.Frame);
    }

    [Fact]
    public void Only_components_that_override_a_per_frame_hook_are_in_its_dispatch_list()
    {
        using var h = new HeadlessHost();
        for (int i = 0; i < 100; i++)
        {
            h.World.CreateObject("idle" + i).AddComponent<Idle>();
        }
        h.World.CreateObject("probe").AddComponent<Probe>();
        h.World.CreateObject("thrower").AddComponent<Thrower>();
        h.Step();
        // Probe and Thrower override OnFrame, while Thrower alone overrides the physics and GUI
        // hooks; the hundred idle components add nothing.
        Assert.Equal(2, h.World.FrameHooks.Count);
        Assert.Equal(1, h.World.PhysicsStepHooks.Count);
        Assert.Equal(1, h.World.GuiHooks.Count);
        Assert.True(HookMask.Overrides(typeof(Probe), "OnFrame"));
        Assert.False(HookMask.Overrides(typeof(Idle), "OnFrame"));
    }

    [Fact]
    public void A_build_holds_back_hooks_until_every_object_is_made_then_runs_all_creations_before_enables()
    {
        using var h = new HeadlessHost();
        var j = new Journal();
        h.World.BeginBuild();
        SceneObject a = h.World.CreateObject("a");
        a.AddComponent<Probe>().Journal = j;
        SceneObject b = h.World.CreateObject("b", a.Transform);
        var pb = b.AddComponent<Probe>();
        pb.Journal = j;
        pb.Label = "b";
        Assert.Empty(j.Lines);
        // Even an object created active counts as inactive until EndBuild.
        Assert.False(a.ActiveInHierarchy);
        h.World.EndBuild();
        // Both creations precede both enables, parent before child in each pass, so an enable hook
        // can rely on its neighbours having been created.
        Assert.Equal(["p.create", "b.create", "p.enable", "b.enable"], j.Lines);
    }

    [Fact]
    public void A_destroy_hook_that_destroys_another_object_takes_it_down_in_the_same_frame()
    {
        using var h = new HeadlessHost();
        SceneObject other = h.World.CreateObject("other");
        var p = new Chained { Other = other };
        SceneObject o = h.World.CreateObject("a");
        o.AttachComponent(p);
        o.Destroy();
        // One step is enough: the hook fires during the end-of-frame teardown, and the object it
        // marks there is taken down in that same teardown.
        h.Step();
        Assert.False(other.IsAlive);
    }

    private sealed class Chained : Component
    {
        public SceneObject? Other { get; set; }

        protected override void OnDestroy() => Other?.Destroy();
    }
}
