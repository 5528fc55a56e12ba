using System.Numerics;

namespace Desktop.Tests.Ads;

/// <summary>
/// The adverts under a screen, from tests/scripts/ads: a fresh start's menu with the banner at the centre and the
/// options window's adverts switch; then a start in Level 10 whose exit returns to the menu, where a full-screen
/// advert counts down, shows its close button, is closed, and the game plays on: level 1 from the list, walked in.
/// </summary>
public sealed class AdvertWindowTests
{
    private static readonly Vector3 TestRed = new(199, 41, 36);
    private static readonly Vector3 Gold = new(255, 233, 168);
    private static readonly Vector3 Pale = new(208, 214, 224);
    private static readonly Vector3 Card = new(20, 28, 40);
    private static readonly Vector3 CloseButton = new(46, 58, 76);

    [Fact]
    public void A_fresh_start_shows_the_banner_at_the_menu_s_centre_and_no_full_screen_advert()
    {
        Assert.SkipWhen(Screen.Missing, Screen.NoDisplay);
        using var run = new ProgramRun();
        Assert.Equal(0, run.Run(Script("menu-banner.txt"), "--window", "1280x720"));
        Assert.Empty(ProblemLines(run.Output));
        Picture menu = Shot(run, "1-menu-banner.png");
        Picture options = Shot(run, "2-options.png");
        // The banner spans x 480..800, y 335..385: its light strip, and the red test mark in its top right corner
        // (sampled beside the mark's white letters).
        Assert.True(Brightness(menu.Mean(new Vector2(795, 381), 2)) > 600f);
        Assert.True(Near(menu.Mean(new Vector2(763, 338), 1), TestRed, 40));
        // No backdrop: the sky shows in the corner, and the menu's title and buttons are there.
        Assert.True(Brightness(menu.Mean(new Vector2(20, 20), 4)) > 60f);
        Assert.True(HasColour(menu, 170, 130, 420, 220, Gold));
        // The options window's adverts switch is on.
        Assert.True(Near(options.Mean(new Vector2(894, 538), 3), new Vector3(110, 168, 255), 40));
    }

    [Fact]
    public void Back_from_level_10_the_menu_shows_a_full_screen_advert_that_closes_after_its_countdown_and_play_goes_on()
    {
        Assert.SkipWhen(Screen.Missing, Screen.NoDisplay);
        using var run = new ProgramRun();
        Assert.Equal(0, run.Run(Script("chain-end-advert.txt"), "--window", "1280x720", "--scene", "Level 10"));
        Assert.Empty(ProblemLines(run.Output));
        Picture countdown = Shot(run, "1-advert-countdown.png");
        Picture closable = Shot(run, "2-advert-close.png");
        Picture menu = Shot(run, "3-menu-after-advert.png");
        Picture level1 = Shot(run, "4-level-1.png");
        Picture walked = Shot(run, "5-level-1-walked.png");

        // Above everything: the dark backdrop to the screen's corners, the card's test mark, and first the countdown
        // where the close button later stands.
        foreach (Picture advert in new[] { countdown, closable })
        {
            Assert.True(Brightness(advert.Mean(new Vector2(20, 20), 4)) < 40f,
                "no full-screen advert: did the script's teleport into Level 10's exit load the menu?");
            Assert.True(Brightness(advert.Mean(new Vector2(1260, 700), 4)) < 40f);
            Assert.True(Near(advert.Mean(new Vector2(220, 76), 2), TestRed, 40));
        }
        Assert.True(HasColour(countdown, 985, 76, 1065, 98, Pale));
        Assert.True(Near(countdown.Mean(new Vector2(1067, 70), 1), Card, 20));
        Assert.False(HasColour(closable, 985, 76, 1025, 98, Pale));
        Assert.True(Near(closable.Mean(new Vector2(1067, 70), 1), CloseButton, 20));

        // Closed: the menu with its banner; then level 1 runs (no backdrop) and a second of W moves the view, so game
        // time runs again.
        Assert.True(HasColour(menu, 170, 130, 420, 220, Gold));
        Assert.True(Near(menu.Mean(new Vector2(763, 338), 1), TestRed, 40));
        Assert.True(Brightness(level1.Mean(new Vector2(640, 200), 20)) > 120f);
        float changed = ChangedShare(level1, walked);
        Assert.True(changed > 0.05f, $"walking changed {changed:P1} of the picture");
        Assert.Contains("Started in scene 'Level 10'.", run.Output);
    }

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
            return Path.Combine(dir, "tests", "scripts", "ads");
        }
    }

    private static string Script(string name) => File.ReadAllText(Path.Combine(ScriptFolder, name));

    private static Picture Shot(ProgramRun run, string name)
    {
        string path = Path.Combine(run.Folder, "shots", name);
        Assert.True(File.Exists(path), $"{name} was not saved:\n{run.Output}");
        return new Picture(path);
    }

    // The game's own error lines and any advert warning (the sound library's complaints are not ours).
    private static string[] ProblemLines(string output) =>
        [.. output.Split('\n').Where(l => l.StartsWith("Error: ", StringComparison.Ordinal) || l.Contains("Advert", StringComparison.Ordinal))];

    private static float Brightness(Vector3 c) => c.X + c.Y + c.Z;

    /// <summary>The share of every eighth pixel whose colour moved by more than 30 between the pictures.</summary>
    private static float ChangedShare(Picture a, Picture b)
    {
        int changed = 0;
        int all = 0;
        for (int y = 0; y < a.Height; y += 8)
        {
            for (int x = 0; x < a.Width; x += 8)
            {
                Raylib_cs.Color p = a[x, y];
                Raylib_cs.Color q = b[x, y];
                all++;
                if (Vector3.Distance(new Vector3(p.R, p.G, p.B), new Vector3(q.R, q.G, q.B)) > 30f)
                {
                    changed++;
                }
            }
        }
        return (float)changed / all;
    }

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
