using System.Globalization;
using System.Numerics;

namespace Desktop.Tests.Levels;

/// <summary>
/// Each rebuilt chain level under a screen at 1280 × 720 with a new player's settings, driven by its script in
/// tests/scripts/levels: a picture from the start and one from a place inside, and the frame rate --stats prints.
/// The pictures must show the level's light (a bright sky, or a dark place lit by lamps) and two different views.
/// LEVELS_OUT=FOLDER keeps the pictures and the log.
/// </summary>
public sealed class LevelScreenTests
{
    public static TheoryData<string, string, LevelLight> Levels => new()
    {
        { "Level 1", "level-1.txt", LevelLight.BrightSky },
        { "Level 2", "level-2.txt", LevelLight.Indoor },
        { "Level 3", "level-3.txt", LevelLight.DarkLamps },
        { "Level 4", "level-4.txt", LevelLight.BrightSky },
        { "Level 5", "level-5.txt", LevelLight.Dusk },
        { "level2", "level2.txt", LevelLight.DarkLamps },
        { "Level 8", "level-8.txt", LevelLight.Overcast },
        { "Level 9", "level-9.txt", LevelLight.BrightSky },
        { "Level 10", "level-10.txt", LevelLight.Dusk },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_level_shows_its_start_and_a_place_inside(string level, string script, LevelLight light)
    {
        Assert.SkipWhen(Screen.Missing, Screen.NoDisplay);
        using var run = new ProgramRun();
        int exit = run.Run(File.ReadAllText(ScriptPath(script)), "--scene", level, "--window", "1280x720", "--stats");
        Keep(run, level);
        Assert.Equal(0, exit);
        Assert.DoesNotContain(run.Output.Split('\n'), l => l.StartsWith("Error: ", StringComparison.Ordinal));
        double[] rates = [.. run.Output.Split('\n').Where(l => l.StartsWith("Frame time:", StringComparison.Ordinal)).Select(FramesPerSecond)];
        TestContext.Current.SendDiagnosticMessage($"{level}, frames per second every 5 s: {string.Join(", ", rates)}");

        var start = new Picture(run.Path("shots/start.png"));
        var inside = new Picture(run.Path("shots/inside.png"));
        Assert.True(start.DistinctColours() > 200 && inside.DistinctColours() > 200, "a picture is nearly flat");
        // The view changed: the player walked to another place.
        float change = Difference(start, inside);
        Assert.True(change > 12f, $"the view inside looks like the start (they differ by {change:F1} on average)");
        Vector3 top = start.Mean(new Vector2(640, 160), 30);
        Vector3 whole = start.Mean(new Vector2(640, 360), 300);
        switch (light)
        {
            case LevelLight.BrightSky:
                Assert.True(top.Z > top.X && top.Z > 150f, $"no bright sky at the top of the start: {top}");
                break;
            case LevelLight.DarkLamps:
                Assert.True(whole.X + whole.Y + whole.Z < 3f * 70f, $"the start is not dark: {whole}");
                // Somewhere a lamp's warm light falls on stone.
                Assert.True(start.CountNear(0, 0, 1280, 720, new Vector3(200, 150, 90), 60) + inside.CountNear(0, 0, 1280, 720, new Vector3(200, 150, 90), 60) > 500,
                    "no lamp light in view");
                break;
            case LevelLight.Dusk:
                Assert.True(top.Z > top.Y && top.X + top.Y + top.Z < 3f * 150f, $"no darkening sky at the top of the start: {top}");
                Vector3 horizon = start.Mean(new Vector2(640, 290), 20);
                Assert.True(horizon.X > horizon.Z, $"no warm glow at the horizon: {horizon}");
                break;
            case LevelLight.Overcast:
                // Left of the middle: the docks' start has the net store's roof edge just right of the middle's top.
                Vector3 sky = start.Mean(new Vector2(420, 120), 30);
                Assert.True(sky.X > 80f && sky.Z < 200f && sky.Z - sky.X < 60f && sky.Z >= sky.X, $"no grey sky at the top of the start: {sky}");
                break;
            case LevelLight.Indoor:
                Assert.True(whole.X + whole.Y + whole.Z > 3f * 40f, $"the start is too dark: {whole}");
                break;
        }
    }

    [Fact]
    public void The_tower_s_fight_shows_the_npcs_labels_under_the_overlay()
    {
        Assert.SkipWhen(Screen.Missing, Screen.NoDisplay);
        using var run = new ProgramRun();
        int exit = run.Run(File.ReadAllText(ScriptPath("level-9.txt")), "--scene", "Level 9", "--window", "1280x720");
        Assert.Equal(0, exit);
        // The militiamen and the door's guards fight in the open; the overlay adds the calm NPCs' green labels and the
        // magenta paths, colours the courtyard does not have.
        var fight = new Picture(run.Path("shots/fight.png"));
        var overlay = new Picture(run.Path("shots/overlay.png"));
        int Marks(Picture p) => p.CountNear(0, 0, 1280, 600, new Vector3(0, 230, 0), 70) + p.CountNear(0, 0, 1280, 600, new Vector3(230, 0, 230), 70);
        Assert.True(Marks(overlay) > Marks(fight) + 300, $"the overlay shows no labels or paths: {Marks(overlay)} against {Marks(fight)}");
    }

    // The mean colour distance over a grid of 16 × 9 patches.
    private static float Difference(Picture a, Picture b)
    {
        float sum = 0f;
        for (int y = 0; y < 9; y++)
        {
            for (int x = 0; x < 16; x++)
            {
                var at = new Vector2(40 + x * 80, 40 + y * 80);
                sum += Vector3.Distance(a.Mean(at, 20), b.Mean(at, 20));
            }
        }
        return sum / (16 * 9);
    }

    private static string ScriptPath(string name)
    {
        string? dir = AppContext.BaseDirectory;
        while (dir is not null && !File.Exists(Path.Combine(dir, "Game.slnx")))
        {
            dir = Path.GetDirectoryName(dir);
        }
        Assert.NotNull(dir);
        return Path.Combine(dir, "tests", "scripts", "levels", name);
    }

    private static double FramesPerSecond(string line)
    {
        int end = line.IndexOf(" frames per second", StringComparison.Ordinal);
        int start = line.LastIndexOf(", ", end, StringComparison.Ordinal) + 2;
        return double.Parse(line[start..end], CultureInfo.InvariantCulture);
    }

    private static void Keep(ProgramRun run, string level)
    {
        string? keep = Environment.GetEnvironmentVariable("LEVELS_OUT");
        if (string.IsNullOrEmpty(keep))
        {
            return;
        }
        string prefix = level.Replace(' ', '-').ToLowerInvariant();
        Directory.CreateDirectory(keep);
        foreach (string shot in Directory.GetFiles(run.Path("shots")))
        {
            File.Copy(shot, Path.Combine(keep, $"{prefix}-{Path.GetFileName(shot)}"), overwrite: true);
        }
        File.WriteAllText(Path.Combine(keep, $"{prefix}-log.txt"), run.Output);
    }
}
