using Desktop.Input;
using Desktop.Scripting;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;

namespace Desktop.Tests;

/// <summary>
/// The script's waits on the game, played against a host without a window as the program plays them: the script's
/// step, then a frame of the (cut) real frame time. The screenshot step marks when the wait ended.
/// </summary>
public sealed class ScriptRunnerTests : IDisposable
{
    private readonly HeadlessHost _game = new();
    private double _now;

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.3f)]
    [InlineData(0.7f)]
    public void A_wait_on_the_game_clock_ends_on_its_mark_with_the_physics_kept_up_however_long_the_frames(float frameSeconds)
    {
        PhysicsSteps? steps = null;
        _game.LoadScene("Steps", (w, _) => steps = w.CreateObject("counter").AddComponent<PhysicsSteps>());
        ScriptRunner script = Runner("hold W\nwait game 1\nscreenshot a.png\n");
        RunUntilShot(script, frameSeconds);
        // Counted from the frame the hold took effect in, and the frame that would have passed the mark cut short.
        Assert.Equal(1.0, _game.Host.Time.RealNowPrecise, 4);
        // No frame owed more steps than run in one: the 50 steps of 1 s all ran (the last may wait for the next frame).
        Assert.InRange(steps!.Count, 49, 50);
    }

    [Fact]
    public void The_frame_of_a_step_that_a_game_wait_counts_from_leaves_out_the_stall_before_it()
    {
        ScriptRunner script = Runner("press Space\nwait game 0.5\nscreenshot a.png\n");
        script.Update(_now);
        // The frame before took 0.3 s (a screenshot being saved): the key was not down then.
        _game.Host.RunFrame(script.FrameSeconds(0.3f));
        Assert.Equal(ScriptRunner.StepFrameSeconds, _game.Host.Time.RealNow, 5);
    }

    [Fact]
    public void A_scene_wait_ends_once_that_scene_has_loaded()
    {
        _game.LoadScene("Menu", (_, _) => { });
        _game.Host.CodeScenes.Add("Level", (_, _) => { });
        _game.Scenes.SetBuildOrder([.. _game.Scenes.BuildOrder, "Level"]);
        ScriptRunner script = Runner("wait scene Level\nscreenshot a.png\n");
        Frames(script, 10);
        Assert.Null(script.ScreenshotPath);
        _game.Scenes.Load("Level");
        Frames(script, 2);
        Assert.Equal("a.png", script.ScreenshotPath);
    }

    [Fact]
    public void A_log_wait_ends_on_the_game_s_line_not_on_the_script_s_own()
    {
        ScriptRunner script = Runner("wait log count 2\nscreenshot a.png\n");
        Frames(script, 3);
        _game.Host.Log.Info("VSync count 1.");
        Frames(script, 3);
        Assert.Null(script.ScreenshotPath);
        _game.Host.Log.Info("VSync count 2: synced to every second blank.");
        Frames(script, 1);
        Assert.Equal("a.png", script.ScreenshotPath);
    }

    [Fact]
    public void A_wait_that_never_ends_is_reported_and_ends_the_program()
    {
        ScriptRunner script = Runner("wait log never\nscreenshot a.png\n");
        RunFor(script, ScriptRunner.WaitLimitSeconds + 1, 0.5f);
        Assert.Null(script.ScreenshotPath);
        Assert.True(_game.Host.App.QuitRequested);
        Assert.Contains(_game.Log.Entries, e => e.Level == LogLevel.Error && e.Text.StartsWith("Script line 1: 'wait log never' still waits after 60 s", StringComparison.Ordinal));
        Assert.True(script.Finished);
    }

    private sealed class PhysicsSteps : Component
    {
        public int Count { get; private set; }

        protected override void OnPhysicsStep() => Count++;
    }

    private ScriptRunner Runner(string text)
    {
        var errors = new List<string>();
        List<ScriptStep> steps = Script.Parse(text, errors);
        Assert.Empty(errors);
        return new ScriptRunner(steps, new DeviceInput(), _game.Host);
    }

    private void Frame(ScriptRunner script, float frameSeconds)
    {
        script.Update(_now);
        _game.Host.RunFrame(script.FrameSeconds(frameSeconds));
        _now += frameSeconds;
    }

    private void Frames(ScriptRunner script, int count)
    {
        for (int i = 0; i < count; i++)
        {
            Frame(script, HeadlessHost.DefaultFrameSeconds);
        }
    }

    private void RunFor(ScriptRunner script, double seconds, float frameSeconds)
    {
        while (_now < seconds)
        {
            Frame(script, frameSeconds);
        }
    }

    private void RunUntilShot(ScriptRunner script, float frameSeconds)
    {
        for (int i = 0; i < 1000 && script.ScreenshotPath is null; i++)
        {
            script.Update(_now);
            if (script.ScreenshotPath is not null)
            {
                return;
            }
            _game.Host.RunFrame(script.FrameSeconds(frameSeconds));
            _now += frameSeconds;
        }
        Assert.NotNull(script.ScreenshotPath);
    }
}
