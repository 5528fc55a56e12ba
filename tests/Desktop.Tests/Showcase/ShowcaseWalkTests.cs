using System.Globalization;
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Desktop.Tests.Showcase;

/// <summary>
/// The showcase walk (<see cref="ShowcaseWalk"/>): what its screenshots show and what the null sink heard. The route:
/// from the start at (0, 0, −20) north through the double door at z = −10, onto the west teleporter pad at
/// (−6, 0, 2), which sends the player to (−4, 0, 40) in the north yard, and to the arrival sign at (0, 0, 37).
/// </summary>
[Collection(nameof(ExclusiveScreen))]
public sealed class ShowcaseWalkTests : IClassFixture<ShowcaseWalk>
{
    private const int Rate = PulseServer.Rate;

    /// <summary>The two panels of the double door.</summary>
    private const int DoorPanels = 2;

    /// <summary>A door opens for 1 s, stays open 3 s of game time, then closes.</summary>
    private const double DoorOpenToClose = 4.0;

    /// <summary>How far a sound may be heard from when the game started it, seconds.</summary>
    private const double Timing = 0.1;

    /// <summary>How far a sound's level may be from the one its start asked for, as a share: the door's panels move
    /// while their sound plays, which changes its distance and pan a little.</summary>
    private const float LevelTolerance = 0.2f;

    private static readonly Vector3 DoorColour = new(120, 89, 59);
    private static readonly Vector3 PadColour = new(81, 207, 255);

    // Rectangles of the 960 × 540 screenshots: x, y, width, height.
    private static readonly (int X, int Y, int W, int H) Middle = (410, 290, 140, 40);
    private static readonly (int X, int Y, int W, int H) LeftOfMiddle = (150, 150, 150, 300);
    private static readonly (int X, int Y, int W, int H) RightOfMiddle = (660, 150, 150, 300);
    private static readonly (int X, int Y, int W, int H) AboveHorizon = (0, 232, ShowcaseRun.Width, 16);
    private static readonly (int X, int Y, int W, int H) Ground = (0, 300, ShowcaseRun.Width, 160);

    /// <summary>Where the signs' messages are drawn: 900 × 40 at 90 px above the bottom of the 1280 × 720 canvas.</summary>
    private static readonly (int X, int Y, int W, int H) MessageBand = (143, 438, 674, 36);

    private readonly ShowcaseWalk _walk;
    private readonly ITestOutputHelper _out;

    public ShowcaseWalkTests(ShowcaseWalk walk, ITestOutputHelper output)
    {
        _walk = walk;
        _out = output;
    }

    [Fact]
    public void The_walk_shows_the_door_open_then_the_yard_beyond_the_teleporter_and_the_arrival_sign()
    {
        Assert.SkipWhen(Screen.Missing, Screen.NoDisplay);
        ShowcaseRun walk = _walk.Started();
        Assert.True(walk.ExitCode == 0, walk.Output);
        Assert.DoesNotContain(walk.Lines, l => l.StartsWith("Error", StringComparison.Ordinal));

        Picture start = Shot("01-start.png");
        Picture open = Shot("02-door-open.png");
        Picture hall = Shot("03-hall.png");
        Picture beforePad = Shot("04-before-pad.png");
        Picture arrival = Shot("05-arrival.png");
        Picture sign = Shot("06-sign.png");

        // At the start the closed door fills the middle of the view, 10 m ahead, and the welcome sign beside the
        // player shows its message.
        Assert.True(Share(start, Middle, IsDoor) > 0.9f, $"the closed door is not in the middle of the start: {Share(start, Middle, IsDoor):P0}");
        (int welcomeFrom, int welcomeTo) = TextExtent(start);
        Assert.True(welcomeTo - welcomeFrom > 200, "the welcome message is not shown at the start");

        // A step into the door's zone: the panels have slid aside (they frame the view on both sides) and the
        // middle shows the hall beyond.
        Assert.True(Share(open, Middle, IsDoor) < 0.05f, $"the door still fills the middle: {Share(open, Middle, IsDoor):P0}");
        Assert.True(Share(open, LeftOfMiddle, IsDoor) > 0.1f && Share(open, RightOfMiddle, IsDoor) > 0.1f, "the open panels are not at the sides");
        Assert.Equal((0, 0), TextExtent(open));
        Assert.Equal((0, 0), TextExtent(hall));

        // Before the pad: the teleporter ahead below the horizon, and the hall's north wall (z = 18, 4 m high, across
        // the whole hall) hides much of the horizon. Only north of that wall is the horizon open.
        Assert.True(Share(beforePad, Ground, IsPad) > 0.02f, "the teleporter pad is not ahead");
        Assert.True(Share(beforePad, AboveHorizon, IsSky) < 0.7f, $"no wall ahead in the hall: {Share(beforePad, AboveHorizon, IsSky):P0} sky");

        // After the pad the player stands in the north yard: open sky above the horizon (only pillars in it), no
        // teleporter in sight and no sign close enough to show its message.
        Assert.True(Share(arrival, AboveHorizon, IsSky) > 0.85f, $"the yard's horizon is not open: {Share(arrival, AboveHorizon, IsSky):P0} sky");
        Assert.Equal(0f, Share(arrival, Ground, IsPad));
        Assert.Equal((0, 0), TextExtent(arrival));

        // At the arrival sign its message is shown; it is longer than the welcome message.
        (int arrivalFrom, int arrivalTo) = TextExtent(sign);
        Assert.True(arrivalTo - arrivalFrom > (welcomeTo - welcomeFrom) * 1.05f, $"the arrival message ({arrivalFrom}..{arrivalTo}) is not the sign's, wider than the welcome ({welcomeFrom}..{welcomeTo})");
        Assert.True(Share(sign, AboveHorizon, IsSky) > 0.5f, "the sign is not in the north yard");

        // The yard was reached through the teleporter, not the vault, which stays shut.
        Assert.DoesNotContain("The vault opens", walk.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void The_door_is_heard_opening_and_closing_and_the_teleporter_on_arrival_on_time_at_their_levels()
    {
        Assert.SkipWhen(Screen.Missing, Screen.NoDisplay);
        Assert.SkipUnless(PulseServer.Installed, "PulseAudio is not installed (apt-get install pulseaudio pulseaudio-utils).");
        ShowcaseRun walk = _walk.Started();
        Assert.True(walk.ExitCode == 0, walk.Output);
        Assert.DoesNotContain("runs silent", walk.Output, StringComparison.Ordinal);
        Recording heard = walk.Heard!;

        // The door sounds as it opens and again as it closes, both panels together; the teleporter once.
        List<SoundStart[]> doors = Together(walk.Sounds, "level/door");
        List<SoundStart[]> teleports = Together(walk.Sounds, "level/teleport");
        Assert.True(doors.Count == 2 && doors.All(d => d.Length == DoorPanels), $"door sounds: {Describe(doors)}");
        Assert.True(teleports.Count == 1 && teleports[0].Length == 1, $"teleport sounds: {Describe(teleports)}");
        // On the game's clock: a loaded machine's frames longer than 1/3 s give the game less time than the real clock.
        double openToClose = doors[1][0].GameSeconds - doors[0][0].GameSeconds;
        Assert.InRange(openToClose, DoorOpenToClose - 0.05, DoorOpenToClose + 0.25);

        // Each in its place in the walk: the door opens on the step into its zone, before the screenshot of it open,
        // and closes while the player waits in the hall; the teleport is on the step onto the pad.
        Assert.InRange(doors[0][0].LogLine, walk.StepLine("wait game 0.55"), walk.StepLine("screenshot shots/02-door-open.png"));
        Assert.InRange(doors[1][0].LogLine, walk.StepLine("wait game 2.7"), walk.StepLine("screenshot shots/03-hall.png"));
        Assert.InRange(teleports[0][0].LogLine, walk.StepLine("screenshot shots/04-before-pad.png"), walk.StepLine("screenshot shots/05-arrival.png"));

        string sounds = Path.Combine(AppContext.BaseDirectory, "content", "sounds", "level");
        float[] door = ClipWave.Load(Path.Combine(sounds, "door.wav"), Rate);
        float[] teleport = ClipWave.Load(Path.Combine(sounds, "teleport.wav"), Rate);
        var report = new StringBuilder();
        var faults = new List<string>();
        Check(heard, door, doors[0], "door opening", report, faults);
        Check(heard, door, doors[1], "door closing", report, faults);
        Check(heard, teleport, teleports[0], "teleport", report, faults);
        _out.WriteLine(report.ToString());
        Assert.True(faults.Count == 0, string.Join("\n", faults) + "\n" + report);
    }

    /// <summary>
    /// Finds the sound in the recording near where its start was logged and compares its level in each channel with
    /// what the start asked for: the sum over its voices of volume × raylib's pan law.
    /// </summary>
    private static void Check(Recording heard, float[] clip, SoundStart[] voices, string what, StringBuilder report, List<string> faults)
    {
        double due = heard.SecondsAt(voices[0].At);
        (double at, float match) = heard.Find(clip, due, searchSeconds: 0.5, matchSeconds: 0.4);
        double late = at - due;
        report.Append(CultureInfo.InvariantCulture, $"{what}: started {due:F3} s into the recording, heard {late * 1000:+0;-0} ms from that, match {match:F2}");
        if (Math.Abs(late) > Timing)
        {
            faults.Add($"{what}: heard {late * 1000:F0} ms from its start");
        }
        if (match < 0.5f)
        {
            faults.Add($"{what}: the recording hardly matches the sound there ({match:F2})");
        }
        for (int channel = 0; channel < 2; channel++)
        {
            float expected = 0f;
            foreach (SoundStart v in voices)
            {
                expected += v.Volume * PanLaw.Gain(v.Pan, channel);
            }
            float level = heard.Gain(clip, at, channel, seconds: 0.25);
            report.Append(CultureInfo.InvariantCulture, $", {(channel == 0 ? "left" : "right")} {level:F3} (asked {expected:F3})");
            if (MathF.Abs(level - expected) > expected * LevelTolerance)
            {
                faults.Add($"{what}: {(channel == 0 ? "left" : "right")} level {level:F3}, asked for {expected:F3}");
            }
        }
        report.AppendLine();
    }

    /// <summary>The starts of one sound, grouped into those started in the same frame (within 20 ms).</summary>
    private static List<SoundStart[]> Together(IReadOnlyList<SoundStart> sounds, string name)
    {
        var groups = new List<SoundStart[]>();
        var current = new List<SoundStart>();
        foreach (SoundStart s in sounds.Where(s => s.Name == name))
        {
            if (current.Count > 0 && (s.At - current[0].At).TotalSeconds > 0.02)
            {
                groups.Add([.. current]);
                current.Clear();
            }
            current.Add(s);
        }
        if (current.Count > 0)
        {
            groups.Add([.. current]);
        }
        return groups;
    }

    private static string Describe(List<SoundStart[]> groups) =>
        groups.Count == 0 ? "none" : string.Join("; ", groups.Select(g => string.Join(", ", g.Select(s => $"{s.At:HH:mm:ss.fff} volume {s.Volume} pan {s.Pan}"))));

    private Picture Shot(string name)
    {
        string path = _walk.Shot(name);
        Assert.True(File.Exists(path), $"no screenshot {name}:\n{_walk.Output}");
        var picture = new Picture(path);
        Assert.Equal((ShowcaseRun.Width, ShowcaseRun.Height), (picture.Width, picture.Height));
        Assert.True(picture.DistinctColours() > 100, $"{name} is (nearly) one colour");
        return picture;
    }

    /// <summary>The share of the rectangle's pixels that pass the test.</summary>
    private static float Share(Picture p, (int X, int Y, int W, int H) r, Func<Color, bool> test)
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
        return count / (float)(r.W * r.H);
    }

    /// <summary>The leftmost and rightmost columns of white text in the signs' message band; (0, 0) for none.</summary>
    private static (int From, int To) TextExtent(Picture p)
    {
        int from = int.MaxValue;
        int to = 0;
        for (int y = MessageBand.Y; y < MessageBand.Y + MessageBand.H; y++)
        {
            for (int x = MessageBand.X; x < MessageBand.X + MessageBand.W; x++)
            {
                Color c = p[x, y];
                if (Math.Min(c.R, Math.Min(c.G, c.B)) >= 215)
                {
                    from = Math.Min(from, x);
                    to = Math.Max(to, x);
                }
            }
        }
        return to == 0 ? (0, 0) : (from, to);
    }

    private static bool IsDoor(Color c) => Vector3.Distance(new Vector3(c.R, c.G, c.B), DoorColour) <= 30f;

    private static bool IsPad(Color c) => Vector3.Distance(new Vector3(c.R, c.G, c.B), PadColour) <= 40f;

    private static bool IsSky(Color c) => c.B >= 180 && c.B - c.R >= 50;
}
