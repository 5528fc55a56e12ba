using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;

namespace Desktop.Tests.Flow;

/// <summary>
/// Two starts of the program with one fresh user folder: the first enters level 1 from the menu (after choosing
/// settings in the options window, or not), the second opens its window with the anti-aliasing and vertical sync
/// the first one ended with, and ends with them again.
/// </summary>
// Its clicks are timed by the real clock: busy neighbours could make the menu late for them.
[Collection(nameof(ExclusiveScreen))]
public sealed partial class WindowSettingsRestartTests
{
    // Window pixels at 1280 × 720: the menu's OPTIONS and PLAY, the options window's rows and buttons.
    private const string Options = "click 290 374\nwait 0.6\n";
    private const string AntiAliasingNext = "click 1138 240\nwait 0.2\n";
    private const string VSyncNext = "click 1138 288\nwait 0.2\n";
    // Previous from the first resolution wraps to the screen's own size, so Apply keeps the window's size.
    private const string ResolutionPrevious = "click 828 460\nwait 0.2\n";
    private const string ApplyAndClose = "click 790 621\nwait 0.3\nclick 1010 621\nwait 0.5\n";

    public static TheoryData<string, string, bool, bool> Choices => new()
    {
        // What the first run does in the options before it plays; what the second window must have.
        { "nothing chosen (a new player's defaults)", "", false, false },
        { "X4 and Every V Blank applied", Options + AntiAliasingNext + AntiAliasingNext + VSyncNext + ResolutionPrevious + ApplyAndClose, true, true },
        { "X2, chosen but not applied", Options + AntiAliasingNext + "click 1010 621\nwait 0.5\n", false, false },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_second_start_opens_the_window_with_the_anti_aliasing_and_vsync_the_first_ended_with(
        string story, string inOptions, bool multisampled, bool synced)
    {
        Assert.SkipWhen(Screen.Missing, Screen.NoDisplay);
        using var run = new ProgramRun();

        Assert.Equal(0, run.Run("wait 2.6\n" + inOptions + PlayLevelOne(run.Path("first.png")), "--window", "1280x720"));
        string first = run.Output;
        AssertInLevelOne(run.Path("first.png"), first);
        (int antiAliasing, int vSync) ended = Closing(first);
        // A new player's window is already made as every level will have it: nothing changes at the first level.
        if (inOptions.Length == 0)
        {
            Assert.Equal(ended, Window(first).Values);
        }

        Assert.Equal(0, run.Run("wait 2.6\n" + PlayLevelOne(run.Path("second.png")), "--window", "1280x720"));
        string second = run.Output;
        AssertInLevelOne(run.Path("second.png"), second);
        (bool msaa, bool vsync, (int, int) values) window = Window(second);
        Assert.True(ended == window.values, $"{story}: the first run ended with {ended}, the second window was made for {window.values}\n{second}");
        Assert.Equal((multisampled, synced), (window.msaa, window.vsync));
        Assert.Equal((multisampled, synced), (ended.antiAliasing > 1, ended.vSync > 0));
        // Nothing flips by itself: the second run ends as the first did.
        Assert.Equal(ended, Closing(second));
    }

    private static string PlayLevelOne(string shot) =>
        $"click 290 298\nwait 0.8\nclick 236 120\nwait 2\nscreenshot {shot}\nquit\n";

    // Level 1's floor is green: the click on the level list's first entry really started the level.
    private static void AssertInLevelOne(string shot, string output)
    {
        Assert.True(File.Exists(shot), output);
        Vector3 floor = new Picture(shot).Mean(new Vector2(640, 600), 20);
        Assert.True(floor.Y > floor.Z, $"not in level 1 (floor {floor})\n{output}");
    }

    private static (int, int) Closing(string output)
    {
        Match m = ClosingLine().Match(output);
        Assert.True(m.Success, output);
        return (Int(m.Groups[1]), Int(m.Groups[2]));
    }

    private static (bool Msaa, bool VSync, (int, int) Values) Window(string output)
    {
        Match m = WindowLine().Match(output);
        Assert.True(m.Success, output);
        return (m.Groups[1].Value == "4× multisampling", m.Groups[3].Value == "on", (Int(m.Groups[2]), Int(m.Groups[4])));
    }

    private static int Int(Group g) => int.Parse(g.Value, CultureInfo.InvariantCulture);

    [GeneratedRegex(@"Closing with anti-aliasing (-?\d+) and vsync count (-?\d+) in force\.")]
    private static partial Regex ClosingLine();

    [GeneratedRegex(@"Window \d+x\d+ on a \d+x\d+ monitor; (4× multisampling|no multisampling) \(anti-aliasing (-?\d+)\), vsync (on|off) \(count (-?\d+)\)\.")]
    private static partial Regex WindowLine();
}
