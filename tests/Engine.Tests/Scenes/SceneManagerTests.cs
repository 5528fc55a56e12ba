/*
 * Checks when scene load and unload requests take effect, in which order object hooks run, and
 * which objects and state survive. Each test calls Setup for a headless host already running
 * "menu", makes requests, then calls Step to run the frame at whose end they are carried out.
 * Probes in the scenes write "label.hook" lines into one shared journal, and comparing that list
 * exactly is how hook order is tested. The expected lists rely on Setup having run menu's first
 * frame and then cleared the journal.
 */
using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Tests.Core;

namespace Engine.Tests.Scenes;

public sealed class SceneManagerTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no lines leak from one test to
    /// another.
    /// </summary>
    private readonly Journal _journal = new();

    /// <summary>A host with scenes "menu", "level1" and "level2" in the build order, each with one probe object.</summary>
    private HeadlessHost Setup()
    {
        var h = new HeadlessHost();
        foreach (string name in new[] { "menu", "level1", "level2" })
        {
            // The loop variable is fresh on each pass, so each builder keeps its own scene name
            // although it runs much later.
            h.Host.CodeScenes.Add(name, (w, _) =>
            {
                Probe p = w.CreateObject(name + " object").AddComponent<Probe>();
                // Journal and Label are set after AddComponent, yet tests expect lines such as
                // "level1.create", so creation hooks must wait until the builder has got this far.
                p.Journal = _journal;
                p.Label = name;
            });
        }
        h.Scenes.SetBuildOrder(["menu", "level1", "level2"]);
        h.Scenes.LoadNow("menu");
        // Uses up menu's first frame. Without this step "menu.first" would turn up in the lists
        // the tests compare.
        h.Step();
        _journal.Clear();
        return h;
    }

    [Fact]
    public void A_single_load_remembers_the_scene_it_replaced_and_an_additive_load_does_not()
    {
        using HeadlessHost h = Setup();
        // LoadNow in Setup replaced no scene, and "(empty)" is the name reported for that.
        Assert.Equal("(empty)", h.Scenes.PreviousSceneName);
        h.Scenes.Load("level1");
        h.Step();
        Assert.Equal("menu", h.Scenes.PreviousSceneName);
        h.Scenes.Load("level2", SceneLoadMode.Additive);
        h.Step();
        Assert.Equal("menu", h.Scenes.PreviousSceneName);
        h.Scenes.Load("level1");
        h.Step();
        // The remembered name is that of the active scene, level1, and not of level2, which was
        // added last.
        Assert.Equal("level1", h.Scenes.PreviousSceneName);
    }

    /// <summary>
    /// Makes one request from inside a running frame and records whether the old scene was still
    /// current straight afterwards.
    /// </summary>
    private sealed class Loader : Component
    {
        public Action<SceneManager>? Do { get; set; }

        public bool SawOldSceneAfterRequest { get; private set; }

        protected override void OnFrame()
        {
            if (Do is null)
            {
                return;
            }
            Do(Host.Scenes);
            // Clearing the delegate makes later frames return early, so the request is not
            // repeated and the recorded answer is not overwritten.
            Do = null;
            SawOldSceneAfterRequest = Host.Scenes.CurrentSceneName != "level1";
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void A_load_by_index_or_name_happens_at_the_end_of_the_frame(int index)
    {
        using HeadlessHost h = Setup();
        Loader l = h.World.CreateObject("loader").AddComponent<Loader>();
        // A negative index is never passed to Load here; it only selects the overload that takes a
        // name.
        l.Do = index >= 0 ? s => s.Load(index) : s => s.Load("level1");
        h.Step();
        Assert.True(l.SawOldSceneAfterRequest);
        Assert.Equal("level1", h.Scenes.CurrentSceneName);
        Assert.Equal(1, h.Scenes.ActiveScene.BuildIndex);
        // "menu.frame" comes before the teardown, so the old scene finishes its frame before it is
        // replaced.
        Assert.Equal(["menu.frame", "menu.disable", "menu.destroy", "level1.create", "level1.enable"], _journal.Lines);
        // The loader was created while menu was active, so it belongs to menu and is destroyed
        // with it.
        Assert.False(l.IsAlive);
    }

    /// <summary>
    /// A null name selects the load by index; otherwise the index is ignored. With three scenes the
    /// valid indexes are 0 to 2, so 3 is just past the end. "Level1" differs from a real name only
    /// in case, which is enough to be refused.
    /// </summary>
    [Theory]
    [InlineData(3, null)]
    [InlineData(-1, null)]
    [InlineData(0, "no such level")]
    [InlineData(0, "Level1")]
    public void An_unknown_index_or_name_is_refused_with_an_error_and_the_running_scene_stays(int index, string? name)
    {
        using HeadlessHost h = Setup();
        if (name is null)
        {
            h.Scenes.Load(index);
        }
        else
        {
            h.Scenes.Load(name);
        }
        h.Step();
        Assert.Equal(1, h.Log.Count(LogLevel.Error));
        Assert.Equal("menu", h.Scenes.CurrentSceneName);
        Assert.NotNull(h.World.FindByName("menu object"));
        // No disable or destroy line appears, so the refusal comes before any teardown.
        Assert.Equal(["menu.frame"], _journal.Lines);
    }

    [Fact]
    public void A_single_load_runs_every_old_destroy_hook_before_the_first_new_creation_hook()
    {
        using HeadlessHost h = Setup();
        h.Scenes.Load("level1", SceneLoadMode.Additive);
        h.Step();
        // Drops level1's create and enable lines. Its first frame is still to come, which is why
        // the expected list opens with "level1.first".
        _journal.Clear();
        h.Scenes.Load("level2");
        h.Step();
        // Both open scenes are torn down completely, in the order they were loaded, before level2
        // creates anything.
        Assert.Equal(
            ["level1.first", "menu.frame", "level1.frame", "menu.disable", "menu.destroy", "level1.disable", "level1.destroy", "level2.create", "level2.enable"],
            _journal.Lines);
        Assert.Equal(["level2"], h.Scenes.LoadedScenes.Select(s => s.Name));
    }

    [Fact]
    public void Objects_marked_to_survive_stay_through_a_single_load_with_their_children_and_get_no_hooks()
    {
        using HeadlessHost h = Setup();
        SceneObject manager = h.World.CreateObject("manager");
        // The child is never marked itself; it survives through its parent.
        SceneObject child = h.World.CreateObject("child", manager.Transform);
        Probe p = manager.AddComponent<Probe>();
        p.Journal = _journal;
        p.Label = "m";
        h.World.KeepThroughLoads(manager);
        // Lets the manager's creation and first-frame hooks run before the clear, so the journal
        // then covers the load alone.
        h.Step();
        _journal.Clear();
        h.Scenes.Load("level1");
        h.Step();
        Assert.True(manager.IsAlive && child.IsAlive && manager.ActiveInHierarchy);
        Assert.DoesNotContain("m.destroy", _journal.Lines);
        Assert.DoesNotContain("m.disable", _journal.Lines);
        Assert.Same(manager, h.World.FindByName("manager"));
    }

    [Fact]
    public void Marking_a_child_to_survive_makes_it_a_root_that_keeps_its_world_pose()
    {
        using HeadlessHost h = Setup();
        SceneObject parent = h.World.CreateObject("parent");
        parent.Transform.Position = new System.Numerics.Vector3(5, 0, 0);
        SceneObject child = h.World.CreateObject("child", parent.Transform);
        child.Transform.LocalPosition = new System.Numerics.Vector3(1, 0, 0);
        // Marking detaches the child from its parent, which the load destroys. World X was 5 + 1 =
        // 6 and must still be 6 once there is no parent.
        h.World.KeepThroughLoads(child);
        Assert.Null(child.Parent);
        Assert.Equal(6f, child.Transform.Position.X, 5);
        h.Scenes.Load("level1");
        h.Step();
        Assert.True(child.IsAlive);
        Assert.False(parent.IsAlive);
    }

    [Fact]
    public void An_additive_load_adds_a_scene_and_an_unload_removes_only_its_objects_with_hooks()
    {
        using HeadlessHost h = Setup();
        h.Scenes.Load("level1", SceneLoadMode.Additive);
        h.Step();
        Assert.Equal("menu", h.Scenes.CurrentSceneName);
        Assert.Equal(["menu", "level1"], h.Scenes.LoadedScenes.Select(s => s.Name));
        SceneObject added = h.World.FindByName("level1 object")!;
        Assert.Equal("level1", added.Scene!.Name);

        _journal.Clear();
        h.Scenes.Unload("level1");
        // An unload also waits for the end of the frame, so the object is still alive right after
        // the request.
        Assert.True(added.IsAlive);
        h.Step();
        Assert.False(added.IsAlive);
        Assert.NotNull(h.World.FindByName("menu object"));
        // level1 gets its first hook and a whole frame in the same step that unloads it, while
        // menu gets no disable or destroy.
        Assert.Equal(["level1.first", "menu.frame", "level1.frame", "level1.disable", "level1.destroy"], _journal.Lines);
        Assert.Equal(["menu"], h.Scenes.LoadedScenes.Select(s => s.Name));
    }

    [Fact]
    public void Unloading_a_scene_that_is_not_open_is_refused_with_an_error()
    {
        using HeadlessHost h = Setup();
        // level2 is registered and in the build order, so the refusal is about it not being open,
        // not about an unknown name.
        h.Scenes.Unload("level2");
        h.Step();
        Assert.Equal(1, h.Log.Count(LogLevel.Error));
        Assert.Equal("menu", h.Scenes.CurrentSceneName);
    }

    [Fact]
    public void Time_since_level_load_restarts_at_a_single_load_but_not_at_an_additive_one()
    {
        using HeadlessHost h = Setup();
        // 30 frames of 0.02 make 0.6, clear of the 0.5 limit that is checked before and after the
        // additive load.
        h.Step(30, 0.02f);
        Assert.True(h.Host.Time.SinceLevelLoad > 0.5f);
        h.Scenes.Load("level1", SceneLoadMode.Additive);
        h.Step();
        Assert.True(h.Host.Time.SinceLevelLoad > 0.5f);
        h.Scenes.Load("level1");
        h.Step();
        // Exactly zero after the step means the reset comes after the frame's own time was added.
        Assert.Equal(0f, h.Host.Time.SinceLevelLoad);
        h.Step(5, 0.02f);
        Assert.Equal(0.1f, h.Host.Time.SinceLevelLoad, 5);
        // The timed steps alone make 0.6 + 0.1 = 0.7, so Now kept running through the reset.
        Assert.True(h.Host.Time.Now > 0.7f);
    }

    [Fact]
    public void A_second_single_load_in_the_same_frame_replaces_the_first()
    {
        using HeadlessHost h = Setup();
        // Both requests fall before one step. The later one wins, and level1 is not even built on
        // the way.
        h.Scenes.Load("level1");
        h.Scenes.Load("level2");
        h.Step();
        Assert.Equal("level2", h.Scenes.CurrentSceneName);
        Assert.DoesNotContain("level1.create", _journal.Lines);
    }

    [Fact]
    public void Reloading_the_current_scene_by_its_name_builds_it_afresh()
    {
        using HeadlessHost h = Setup();
        // Fetched before the load because the new object has the same name and can be told apart
        // only by reference.
        SceneObject old = h.World.FindByName("menu object")!;
        h.Scenes.Load(h.Scenes.CurrentSceneName);
        h.Step();
        SceneObject fresh = h.World.FindByName("menu object")!;
        Assert.False(old.IsAlive);
        Assert.NotSame(old, fresh);
        Assert.Equal(["menu.frame", "menu.disable", "menu.destroy", "menu.create", "menu.enable"], _journal.Lines);
    }

    [Fact]
    public void A_scene_whose_build_fails_is_logged_and_leaves_no_half_built_objects()
    {
        using HeadlessHost h = Setup();
        h.Host.CodeScenes.Add("broken", (w, _) =>
        {
            // Created before the throw, so there is an object for the failed build to clean up.
            w.CreateObject("half");
            throw new InvalidOperationException("bad scene");
        });
        h.Scenes.SetBuildOrder([.. h.Scenes.BuildOrder, "broken"]);
        h.Scenes.Load("broken", SceneLoadMode.Additive);
        h.Step();
        Assert.Contains(h.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("bad scene", StringComparison.Ordinal));
        Assert.Null(h.World.FindByName("half"));
        Assert.Equal("menu", h.Scenes.CurrentSceneName);
        Assert.DoesNotContain(h.Scenes.LoadedScenes, s => s.Name == "broken");
        // One more frame must run without throwing after the failed build.
        h.Step();
    }

    [Fact]
    public void Objects_of_a_scene_being_built_belong_to_it_and_later_objects_to_the_active_scene()
    {
        using HeadlessHost h = Setup();
        // Created outside a scene builder, so it joins the active scene and goes when that scene
        // is replaced.
        SceneObject made = h.World.CreateObject("made at run time");
        Assert.Same(h.Scenes.ActiveScene, made.Scene);
        h.Scenes.Load("level1");
        h.Step();
        Assert.False(made.IsAlive);
    }

    [Fact]
    public void A_failing_scene_listener_is_logged_and_the_load_and_the_other_listeners_go_on()
    {
        using HeadlessHost h = Setup();
        var heard = new List<string>();
        // The throwing listener is added first on purpose. A plain event call would stop at its
        // exception and never reach the second one.
        h.Scenes.SceneLoaded += _ => throw new InvalidOperationException("listener broke");
        h.Scenes.SceneLoaded += s => heard.Add(s.Name);
        h.Scenes.Load("level1");
        h.Step(2);
        Assert.Equal(["level1"], heard);
        Assert.Equal("level1", h.Scenes.CurrentSceneName);
        Assert.Contains(h.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("listener broke", StringComparison.Ordinal));
    }
}
