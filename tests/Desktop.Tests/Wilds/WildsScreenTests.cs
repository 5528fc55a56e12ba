using System.Globalization;
using System.Numerics;

namespace Desktop.Tests.Wilds;

/// <summary>
/// The Wilds under a screen with tests/scripts/wilds/wilds-look.txt: the level after the spawner's first batch
/// (animals in view), then the Spawn-ID menu opened with Y, "hunter" typed and SPAWN pressed twelve times, with the
/// clones next to the player; the frame rate that --stats prints. WILDS_OUT=FOLDER keeps the screenshots and the log.
/// </summary>
public sealed class WildsScreenTests
{
    private static string ScriptPath
    {
        get
        {
            string? dir = AppContext.BaseDirectory;
            while (dir is not null && !File.Exists(Path.Combine(dir, "Game.slnx")))
            {
                dir = Path.GetDirectoryName(dir);
            }
            Assert.NotNull(dir);
            return Path.Combine(dir, "tests", "scripts", "wilds", "wilds-look.txt");
        }
    }

    [Fact]
    public void The_wilds_show_animals_and_the_spawn_id_menu_clones_hunters_next_to_the_player()
    {
        Assert.SkipWhen(Screen.Missing, Screen.NoDisplay);
        using var run = new ProgramRun();
        int exit = run.Run(File.ReadAllText(ScriptPath), "--scene", "The Wilds", "--window", "1280x720", "--stats");
        Keep(run);
        Assert.Equal(0, exit);
        Assert.DoesNotContain(run.Output.Split('\n'), l => l.StartsWith("Error: ", StringComparison.Ordinal));
        double[] rates = [.. run.Output.Split('\n').Where(l => l.StartsWith("Frame time:", StringComparison.Ordinal)).Select(FramesPerSecond)];
        Assert.NotEmpty(rates);
        TestContext.Current.SendDiagnosticMessage($"The Wilds, frames per second every 5 s: {string.Join(", ", rates)}");

        var level = new Picture(run.Path("shots/1-wilds.png"));
        Vector3 sky = level.Mean(new Vector2(640, 150), 20);
        Vector3 ground = level.Mean(new Vector2(400, 560), 20);
        Assert.True(sky.Z > sky.X, $"sky {sky}");
        Assert.True(ground.Y > ground.X && ground.Y > ground.Z, $"ground {ground}");
        // Deer brown, boar dark brown or goat grey-white on the meadow band below the horizon.
        int animals = level.CountNear(0, 320, 1280, 90, new Vector3(120, 80, 46), 40) + level.CountNear(0, 320, 1280, 90, new Vector3(60, 52, 46), 25)
                      + level.CountNear(0, 320, 1280, 90, new Vector3(190, 186, 176), 25);
        Assert.True(animals > 10, $"{animals} animal pixels");

        var menu = new Picture(run.Path("shots/2-spawn-menu.png"));
        Vector3 panel = menu.Mean(new Vector2(380, 100), 6);
        Assert.True(panel.X < 60 && panel.Z < 80, $"panel {panel}");
        Assert.True(menu.Mean(new Vector2(340, 148), 6).X > 230, "the field is white");
        Assert.True(menu.CountNear(40, 132, 120, 32, new Vector3(16, 16, 16), 60) > 30, "the typed ID shows in the field");
        // The hunters' orange vests, close by, in the sun or in a shadow (where only the ambient light reaches them).
        int vests = menu.CountNear(0, 0, 1280, 720, new Vector3(230, 110, 20), 60) + menu.CountNear(0, 0, 1280, 720, new Vector3(100, 50, 6), 40);
        Assert.True(vests > 150, "no hunter next to the player");
    }

    private static double FramesPerSecond(string line)
    {
        int end = line.IndexOf(" frames per second", StringComparison.Ordinal);
        int start = line.LastIndexOf(", ", end, StringComparison.Ordinal) + 2;
        return double.Parse(line[start..end], CultureInfo.InvariantCulture);
    }

    private static void Keep(ProgramRun run)
    {
        string? keep = Environment.GetEnvironmentVariable("WILDS_OUT");
        if (string.IsNullOrEmpty(keep))
        {
            return;
        }
        Directory.CreateDirectory(keep);
        foreach (string shot in Directory.GetFiles(run.Path("shots")))
        {
            File.Copy(shot, Path.Combine(keep, Path.GetFileName(shot)), overwrite: true);
        }
        File.WriteAllText(Path.Combine(keep, "log.txt"), run.Output);
    }
}
