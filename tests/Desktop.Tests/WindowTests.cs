/*
 * Runs the whole program to check its window and its early exits: the size kept between runs, full
 * screen and back, an unknown scene, no display, and a broken script. Each test reads the results
 * from the exit code, the log, the screenshots or the preferences file in the run's folder. The
 * last two do not skip without a screen, since the program has to end before it opens a window.
 */
using Desktop.Samples;
using Engine.Diagnostics;
using Engine.Storage;

namespace Desktop.Tests;

public sealed class WindowTests
{
    [Fact]
    public void The_window_size_is_kept_for_the_next_start()
    {
        Assert.SkipWhen(Screen.Missing, Screen.NoDisplay);
        using var run = new ProgramRun();
        Assert.Equal(0, run.Run("quit\n", "--scene", SampleScene.Name, "--window", "700x400"));
        Assert.Contains("Window 700x400", run.Output, StringComparison.Ordinal);
        var prefs = new Prefs(Path.Combine(run.Folder, "config", DesktopApp.GameFolder, "prefs.json"), new Log());
        Assert.Equal((700, 400), (prefs.GetInt(Windowing.GameWindow.WidthKey), prefs.GetInt(Windowing.GameWindow.HeightKey)));

        // The same ProgramRun keeps its folder, and no --window is given, so 700x400 can only come
        // from the stored preferences.
        Assert.Equal(0, run.Run("quit\n", "--scene", SampleScene.Name));
        Assert.Contains("Window 700x400", run.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void F11_switches_to_full_screen_at_the_monitor_size_and_back()
    {
        Assert.SkipWhen(Screen.Missing, Screen.NoDisplay);
        using var run = new ProgramRun();
        string full = run.Path("full.png");
        string back = run.Path("back.png");
        int code = run.Run($"press F11\nwait 0.5\nscreenshot {full}\npress F11\nwait 0.5\nscreenshot {back}\nquit\n",
            "--scene", SampleScene.Name, "--window", "640x360");
        Assert.True(code == 0, run.Output);
        var monitor = new Picture(full);
        // Needs a monitor larger than 640x360 on both sides, or full screen could not be told from
        // the window.
        Assert.True(monitor.Width > 640 && monitor.Height > 360, $"full screen drew {monitor.Width}x{monitor.Height}");
        Assert.Equal((640, 360), (new Picture(back).Width, new Picture(back).Height));
        var prefs = new Prefs(Path.Combine(run.Folder, "config", DesktopApp.GameFolder, "prefs.json"), new Log());
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, prefs.GetInt(Windowing.GameWindow.FullScreenKey, -1));
        // The width is still the window's, so the time in full screen did not overwrite it.
        Assert.Equal(640, prefs.GetInt(Windowing.GameWindow.WidthKey));
    }

    [Fact]
    public void An_unknown_scene_is_reported_and_the_sample_scene_runs_instead()
    {
        Assert.SkipWhen(Screen.Missing, Screen.NoDisplay);
        using var run = new ProgramRun();
        string shot = run.Path("fallback.png");
        // Only the name in the log and the presence of a screenshot are checked, not which scene
        // drew it.
        Assert.Equal(0, run.Run($"screenshot {shot}\nquit\n", "--scene", "No Such Scene", "--window", "320x180"));
        Assert.Contains("No Such Scene", run.Output, StringComparison.Ordinal);
        Assert.True(File.Exists(shot), run.Output);
    }

    [Fact]
    public void Without_a_screen_the_program_says_so_and_ends()
    {
        using var run = new ProgramRun();
        // Both variables are blanked so that neither X11 nor Wayland offers a display.
        run.Environment["DISPLAY"] = "";
        run.Environment["WAYLAND_DISPLAY"] = "";
        Assert.Equal(1, run.Run("quit\n"));
        Assert.Contains("no screen is available", run.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_script_with_a_mistake_stops_the_program_before_the_window_opens()
    {
        using var run = new ProgramRun();
        // The first line is valid and the second is not: script lines count from 1, and the script
        // is rejected as a whole, with exit code 2, before its first step opens anything.
        Assert.Equal(2, run.Run("wait 1\njump 3\n"));
        Assert.Contains("Script line 2: cannot read 'jump 3'.", run.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("Window", run.Output, StringComparison.Ordinal);
    }
}
