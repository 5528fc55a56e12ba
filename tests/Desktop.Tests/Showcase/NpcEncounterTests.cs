using Raylib_cs;

namespace Desktop.Tests.Showcase;

/// <summary>
/// The meeting with the showcase's NPCs (<see cref="NpcEncounter"/>): the follower west of the start follows on the
/// first use and stays on the second, its pad sends it to the lookout, and the soldier pacing the range behind its
/// gate sees the player there, shoots (the health bar drops) and falls to the player's pistol.
/// </summary>
[Collection(nameof(ExclusiveScreen))]
public sealed class NpcEncounterTests : IClassFixture<NpcEncounter>
{
    // Rectangles of the 960 × 540 screenshots: x, y, width, height. The view starts below the frame-rate counter and
    // the score at the top, whose yellow is the vest's (the counter's colour goes by how fast the machine draws).
    private static readonly (int X, int Y, int W, int H) View = (0, 36, ShowcaseRun.Width, 404);
    private static readonly (int X, int Y, int W, int H) MiddleBand = (380, 150, 200, 290);

    /// <summary>A row through the top of the level's health bar (300 × 22 canvas units at 20, 80 from the bottom left
    /// of the 1280 × 720 canvas), above its label.</summary>
    private const int HealthRow = 466;
    private const int HealthFrom = 15;
    private const int HealthTo = 240;

    private readonly NpcEncounter _run;

    public NpcEncounterTests(NpcEncounter run) => _run = run;

    [Fact]
    public void The_follower_stands_lit_then_follows_on_the_first_use_stays_on_the_second_and_goes_to_the_lookout()
    {
        Assert.SkipWhen(Screen.Missing, Screen.NoDisplay);
        ShowcaseRun run = Ran();

        // Ahead at the start, 5 m away, lit: its yellow vest is bright in the middle of the view.
        int standing = Count(Shot("01-follower.png"), MiddleBand, IsFollowerVest);
        Assert.True(standing > 200, $"the follower's vest shows {standing} pixels in the middle of the first view");

        // Backing away 6 m after the use, the player finds it at least as close as before: it came along.
        int following = Count(Shot("02-following.png"), View, IsFollowerVest);
        Assert.True(following >= standing, $"the follower did not come along: {following} vest pixels, {standing} at the start");

        // After the second use the player backs away 3 m more and it stays behind, smaller but in sight.
        int stayed = Count(Shot("03-stayed.png"), View, IsFollowerVest);
        Assert.True(stayed > 0 && stayed < following * 0.7f, $"the follower did not stay: {stayed} vest pixels, {following} while following");

        // The pad sent it to the lookout west of the lane, in view of the player standing at the lane wall.
        int lookout = Count(Shot("04-lookout.png"), View, IsFollowerVest);
        Assert.True(lookout > 30, $"the follower is not at the lookout: {lookout} vest pixels");
    }

    [Fact]
    public void The_soldier_shoots_the_player_at_the_gate_and_falls_to_the_pistol()
    {
        Assert.SkipWhen(Screen.Missing, Screen.NoDisplay);
        ShowcaseRun run = Ran();

        Picture start = Shot("01-follower.png");
        Picture gate = Shot("05-gate.png");
        Picture shotAt = Shot("06-shot-at.png");
        Picture down = Shot("07-down.png");

        // The soldier stands on the line through the gate, in the middle of the view.
        Assert.True(Count(gate, MiddleBand, IsSoldierRed) > 30, "no soldier in the middle of the view through the gate");

        // Its shots took health off the bar, which was full at the start.
        int full = HealthFill(start);
        int hurt = HealthFill(shotAt);
        Assert.True(full > (HealthTo - HealthFrom) * 0.9f, $"the health bar is not full at the start: {full} columns");
        Assert.True(hurt < full * 0.9f, $"the health bar did not drop: {hurt} columns, {full} at the start");

        // The pistol killed it, and the player lived.
        int firstShot = run.StepLine("press MouseLeft");
        int death = Line(run, "The patrol soldier is down");
        Assert.InRange(death, firstShot, run.StepLine("screenshot shots/07-down.png"));
        Assert.DoesNotContain("The player died", run.Output, StringComparison.Ordinal);

        // Standing, its red torso and arms are upright in the middle of the view; fallen, they lie on the floor:
        // lower and flatter.
        (int standingTop, int standingBottom) = Extent(shotAt, MiddleBand, IsSoldierRed);
        (int fallenTop, int fallenBottom) = Extent(down, MiddleBand, IsSoldierRed);
        int standingHeight = standingBottom - standingTop;
        Assert.True(standingHeight > 15, $"the soldier does not stand in the middle before the shots: {standingTop}..{standingBottom}");
        Assert.True(fallenBottom > 0 && fallenTop >= standingTop + standingHeight / 4 && fallenBottom - fallenTop <= standingHeight * 3 / 4,
            $"the soldier did not fall: its red at rows {fallenTop}..{fallenBottom}, standing {standingTop}..{standingBottom}");
    }

    [Fact]
    public void The_follower_answers_each_order_and_the_soldier_calls_out_and_fires_before_the_player()
    {
        Assert.SkipWhen(Screen.Missing, Screen.NoDisplay);
        Assert.SkipUnless(PulseServer.Installed, "PulseAudio is not installed (apt-get install pulseaudio pulseaudio-utils).");
        ShowcaseRun run = Ran();
        Assert.DoesNotContain("runs silent", run.Output, StringComparison.Ordinal);

        int firstUse = run.StepLine("press F");
        int following = run.StepLine("screenshot shots/02-following.png");
        int stayed = run.StepLine("screenshot shots/03-stayed.png");
        int sidestep = run.StepLine("hold A");
        int lookout = run.StepLine("screenshot shots/04-lookout.png");
        int gate = run.StepLine("hold W");
        int firstShot = run.StepLine("press MouseLeft");

        // Each order gets its line: follow after the first use, stay after the second, on my way from the pad.
        AssertSaid(run, ["follow-1", "follow-2"], firstUse, following);
        AssertSaid(run, ["stay-1", "stay-2"], following, stayed);
        AssertSaid(run, ["move-to-1"], sidestep, lookout);

        // The soldier saw the player: it called out and fired before the player's first shot could be heard.
        AssertSaid(run, ["alert-1", "alert-2"], lookout, firstShot);
        AssertSaid(run, ["npc-gunshot"], gate, firstShot);
        AssertSaid(run, ["npc-death"], firstShot, run.Lines.Count);
    }

    private ShowcaseRun Ran()
    {
        ShowcaseRun run = _run.Started();
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.DoesNotContain(run.Lines, l => l.StartsWith("Error", StringComparison.Ordinal));
        return run;
    }

    private static void AssertSaid(ShowcaseRun run, string[] names, int fromLine, int toLine) =>
        Assert.True(
            run.Sounds.Any(s => names.Contains(s.Name) && s.LogLine > fromLine && s.LogLine < toLine),
            $"none of {string.Join(", ", names)} started between log lines {fromLine} and {toLine}:\n{run.Output}");

    private static int Line(ShowcaseRun run, string text)
    {
        for (int i = 0; i < run.Lines.Count; i++)
        {
            if (run.Lines[i].Contains(text, StringComparison.Ordinal))
            {
                return i;
            }
        }
        Assert.Fail($"'{text}' is not in the log:\n{run.Output}");
        return -1;
    }

    private Picture Shot(string name)
    {
        string path = _run.Shot(name);
        Assert.True(File.Exists(path), $"no screenshot {name}:\n{_run.Output}");
        var picture = new Picture(path);
        Assert.Equal((ShowcaseRun.Width, ShowcaseRun.Height), (picture.Width, picture.Height));
        Assert.True(picture.DistinctColours() > 100, $"{name} is (nearly) one colour");
        return picture;
    }

    private static int Count(Picture p, (int X, int Y, int W, int H) r, Func<Color, bool> test)
    {
        int count = 0;
        for (int y = r.Y; y < r.Y + r.H; y++)
        {
            for (int x = r.X; x < r.X + r.W; x++)
            {
                if (test(p[x, y]))
                {
                    count++;
                }
            }
        }
        return count;
    }

    /// <summary>The first and last rows of the rectangle holding a pixel that passes the test; (0, 0) for none.</summary>
    private static (int Top, int Bottom) Extent(Picture p, (int X, int Y, int W, int H) r, Func<Color, bool> test)
    {
        int top = -1;
        int bottom = 0;
        for (int y = r.Y; y < r.Y + r.H; y++)
        {
            for (int x = r.X; x < r.X + r.W; x++)
            {
                if (test(p[x, y]))
                {
                    top = top < 0 ? y : top;
                    bottom = y;
                    break;
                }
            }
        }
        return top < 0 ? (0, 0) : (top, bottom);
    }

    /// <summary>Columns of the health bar's row that show its red fill.</summary>
    private static int HealthFill(Picture p)
    {
        int count = 0;
        for (int x = HealthFrom; x < HealthTo; x++)
        {
            Color c = p[x, HealthRow];
            if (c.R >= 170 && c.G <= 80 && c.B <= 80)
            {
                count++;
            }
        }
        return count;
    }

    /// <summary>The follower's yellow vest, lit: nothing else in the south of the showcase is that colour.</summary>
    private static bool IsFollowerVest(Color c) => c.R >= 100 && c.G >= 100 && c.B <= 70 && Math.Abs(c.R - c.G) <= 30;

    /// <summary>The soldier's red uniform and vest: red far above green and blue, which the walls, floor and sky never are.</summary>
    private static bool IsSoldierRed(Color c) => c.R >= 50 && c.G <= 45 && c.R >= 3.2f * c.G && c.R >= 3.2f * c.B;
}
