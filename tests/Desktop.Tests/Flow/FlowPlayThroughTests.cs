using System.Numerics;

namespace Desktop.Tests.Flow;

/// <summary>
/// The game-flow play-through of tests/scripts/flow under a screen: the menu, an options change applied, level 1
/// from the level list, the pause menu with its pages and its restart; then a second start of the program with the
/// same preferences, where the applied setting is still in force.
/// </summary>
public sealed class FlowPlayThroughTests
{
    private static string ScriptFolder
    {
        get
        {
            string? dir = AppContext.BaseDirectory;
            while (dir is not null && !File.Exists(Path.Combine(dir, "Game.slnx")))
            {
                dir = Path.GetDirectoryName(dir);
            }
            Assert.NotNull(dir);
            return Path.Combine(dir, "tests", "scripts", "flow");
        }
    }

    private static string Script(string name) => File.ReadAllText(Path.Combine(ScriptFolder, name));

    [Fact]
    public void Menu_options_level_pause_pages_and_restart_play_through_and_the_applied_setting_survives_a_restart()
    {
        Assert.SkipWhen(Screen.Missing, Screen.NoDisplay);
        using var run = new ProgramRun();
        Assert.Equal(0, run.Run(Script("first-run.txt"), "--window", "1280x720"));
        string first = run.Output;
        Assert.Empty(ErrorLines(first));
        // Vertical sync "Every Second V Blank" was chosen and applied, and stored by Apply.
        Assert.Contains("VSync count 2", first);
        string prefs = File.ReadAllText(Path.Combine(run.Path("config"), "first-person-action", "prefs.json"));
        Assert.Contains("\"QormVSync\"", prefs);

        Picture menu = Shot(run, "1-menu.png");
        Picture options = Shot(run, "2-options.png");
        Picture level1 = Shot(run, "4-level-1.png");
        Picture paused = Shot(run, "5-paused.png");
        Picture pausedOptions = Shot(run, "6-pause-options.png");
        Picture credits = Shot(run, "7-pause-credits.png");
        Picture restarted = Shot(run, "8-level-1-restarted.png");

        // The menu title's warm yellow, and the options window over the scene at the right.
        Assert.True(HasColour(menu, 170, 130, 420, 220, new Vector3(255, 233, 168)));
        Assert.True(Brightness(options.Mean(new Vector2(1190, 140), 4)) < Brightness(menu.Mean(new Vector2(1190, 140), 4)));
        // Level 1: the sky at the top is brighter than the paused frame, which the overlay dims outside the panel.
        Assert.True(Brightness(paused.Mean(new Vector2(100, 300), 10)) < 0.6f * Brightness(level1.Mean(new Vector2(100, 300), 10)));
        // The paused panel sits in the middle; with a page open it has moved left and the page fills the right.
        Assert.True(HasColour(paused, 470, 145, 810, 200, new Vector3(255, 233, 168)));
        Assert.True(HasColour(pausedOptions, 170, 145, 510, 200, new Vector3(255, 233, 168)));
        Assert.True(HasColour(pausedOptions, 700, 60, 930, 110, new Vector3(255, 233, 168)));
        Assert.True(HasColour(credits, 700, 60, 930, 110, new Vector3(255, 233, 168)));
        // After RESTART level 1 runs again, undimmed: its ground is green-brown, not blue, as at the first start.
        Vector3 floor1 = level1.Mean(new Vector2(640, 600), 20);
        Vector3 floorAgain = restarted.Mean(new Vector2(640, 600), 20);
        Assert.True(floor1.Y > floor1.Z, $"level 1 floor {floor1}");
        Assert.True(floorAgain.Y > floorAgain.Z, $"level 1 floor after the restart {floorAgain}");
        Assert.True(Brightness(restarted.Mean(new Vector2(100, 300), 10)) > 0.8f * Brightness(level1.Mean(new Vector2(100, 300), 10)));

        Assert.Equal(0, run.Run(Script("second-run.txt"), "--window", "1280x720"));
        string second = run.Output;
        Assert.Empty(ErrorLines(second));
        // Level 1's scene options put the stored vertical sync in force again after the restart.
        Assert.Contains("VSync count 2", second);
        Shot(run, "9-options-after-restart.png");
        Shot(run, "10-level-1-after-restart.png");
    }

    private static Picture Shot(ProgramRun run, string name)
    {
        string path = Path.Combine(run.Folder, "shots", name);
        Assert.True(File.Exists(path), $"{name} was not saved:\n{run.Output}");
        return new Picture(path);
    }

    // The game's own error lines (the sound library's complaints about a missing card are not ours).
    private static string[] ErrorLines(string output) =>
        [.. output.Split('\n').Where(l => l.StartsWith("Error: ", StringComparison.Ordinal))];

    private static float Brightness(Vector3 c) => c.X + c.Y + c.Z;

    private static bool Near(Vector3 a, Vector3 b, float within) => Vector3.Distance(a, b) < within;

    private static bool HasColour(Picture p, int x0, int y0, int x1, int y1, Vector3 colour)
    {
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                Raylib_cs.Color c = p[x, y];
                if (Near(new Vector3(c.R, c.G, c.B), colour, 40))
                {
                    return true;
                }
            }
        }
        return false;
    }
}
