/*
 * Covers the small event components: writing a debug line, picking one of several events at
 * random, and adding or removing a scene by name. Components are created in a code-built scene,
 * called directly, and judged by the log, a `Recorder` or the objects in the world. Scene changes
 * are only requested by the call and need a step to happen.
 */
using Engine.Core;
using Engine.Diagnostics;
using Engine.Events;
using Game.Events;

namespace Game.Tests.Events;

public sealed class EventComponentTests
{
    [Fact]
    public void Debug_writes_the_text_as_a_plain_line()
    {
        using var h = new GameTestHost();
        DebugEvent d = null!;
        h.Load("debug", (w, _) => d = w.CreateObject("d").AddComponent<DebugEvent>());
        d.debug("door opened");
        // There is no check for this call beyond its returning without an exception.
        d.debugBreak();
        Assert.True(h.Log.Contains(LogLevel.Info, "door opened"));
    }

    [Fact]
    public void A_random_event_invokes_exactly_one_candidate_each_time_and_reaches_all_of_them()
    {
        using var h = new GameTestHost();
        RandomEvents r = null!;
        Recorder rec = null!;
        h.Load("random", (w, _) =>
        {
            SceneObject o = w.CreateObject("r");
            rec = o.AddComponent<Recorder>();
            r = o.AddComponent<RandomEvents>();
            // Each candidate records its own letter, so the list of calls tells which one was
            // picked.
            r.randomEvents = [.. new[] { "a", "b", "c" }.Select(x =>
            {
                var e = new SceneEvent();
                e.Calls.Add(GameTestHost.Call(o, "Recorder", "Hit", x));
                return e;
            })];
        });
        for (int i = 0; i < 300; i++)
        {
            r.executeRandomEvent();
        }
        Assert.Equal(300, rec.Calls.Count);
        // An even choice gives about 100 hits per letter with a standard deviation near 8. The
        // range of 60 to 140 is almost five deviations wide on each side, so a chance failure is
        // very rare.
        Assert.All(new[] { "a", "b", "c" }, x => Assert.InRange(rec.Calls.Count(c => c == x), 60, 140));
    }

    [Fact]
    public void A_random_event_without_candidates_warns_and_does_nothing()
    {
        using var h = new GameTestHost();
        RandomEvents r = null!;
        h.Load("random", (w, _) => r = w.CreateObject("r").AddComponent<RandomEvents>());
        r.executeRandomEvent();
        Assert.Equal(1, h.Log.Count(LogLevel.Warning));
    }

    [Fact]
    public void A_scene_is_added_and_removed_by_name_at_the_end_of_the_frame()
    {
        using var h = new GameTestHost();
        h.Host.CodeScenes.Add("extra", (w, _) => w.CreateObject("extra thing"));
        // The scene is given its content and also listed in the build order before the component
        // asks for it by name.
        h.Host.Scenes.SetBuildOrder(["main", "extra"]);
        GUILoadSceneAdd g = null!;
        h.Load("main", (w, _) =>
        {
            g = w.CreateObject("loader").AddComponent<GUILoadSceneAdd>();
            g.LevelToLoad = "extra";
            g.LevelToUnLoad = "extra";
        });
        g.compute_levelload();
        // The request must not act inside the call; the object appears only after the next step.
        // The loader surviving both steps shows that the scene is added to the running one and
        // does not replace it.
        Assert.Null(h.World.FindByName("extra thing"));
        h.Step();
        Assert.NotNull(h.World.FindByName("extra thing"));
        Assert.NotNull(h.World.FindByName("loader"));
        g.compute_levelunload();
        h.Step();
        Assert.Null(h.World.FindByName("extra thing"));
        Assert.NotNull(h.World.FindByName("loader"));
    }

    [Fact]
    public void An_unknown_scene_name_is_reported_and_nothing_is_added()
    {
        using var h = new GameTestHost();
        GUILoadSceneAdd g = null!;
        h.Load("main", (w, _) => g = w.CreateObject("loader").AddComponent<GUILoadSceneAdd>());
        g.LevelToLoad = "nowhere";
        // Counted after the loader exists and before the request, so an unchanged count means the
        // failed load left no object behind.
        int before = h.World.ObjectCount;
        g.compute_levelload();
        h.Step();
        Assert.True(h.Log.Any(LogLevel.Error));
        Assert.Equal(before, h.World.ObjectCount);
    }
}
