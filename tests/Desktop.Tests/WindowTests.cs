using Desktop.Samples;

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
        string prefs = File.ReadAllText(Path.Combine(run.Folder, "config", DesktopApp.GameFolder, "prefs.json"));
        Assert.Contains("\"window.width\"", prefs, StringComparison.Ordinal);

        Assert.Equal(0, run.Run("quit\n", "--scene", SampleScene.Name));
        Assert.Contains("Window 700x400", run.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void An_unknown_scene_is_reported_and_the_sample_scene_runs_instead()
    {
        Assert.SkipWhen(Screen.Missing, Screen.NoDisplay);
        using var run = new ProgramRun();
        string shot = run.Path("fallback.png");
        Assert.Equal(0, run.Run($"screenshot {shot}\nquit\n", "--scene", "No Such Scene", "--window", "320x180"));
        Assert.Contains("No Such Scene", run.Output, StringComparison.Ordinal);
        Assert.True(File.Exists(shot), run.Output);
    }

    [Fact]
    public void A_script_with_a_mistake_stops_the_program_before_the_window_opens()
    {
        using var run = new ProgramRun();
        Assert.Equal(2, run.Run("wait 1\njump 3\n"));
        Assert.Contains("Script line 2: cannot read 'jump 3'.", run.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("Window", run.Output, StringComparison.Ordinal);
    }
}
