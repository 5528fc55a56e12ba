/*
 * Asks the program for a window larger than the monitor, through stored preferences or the command
 * line, and checks the size it logs, the warning, and the size it stores. The monitor's size is
 * read from the program's own log line, so the expected values follow the machine; the 2000x300
 * case needs a monitor narrower than 2000.
 */
using Desktop.Samples;
using Engine.Diagnostics;
using Engine.Storage;

namespace Desktop.Tests;

public sealed class WindowSizeTests
{
    /// <summary>Each case: the stored size (0 for none), the command line's size or null, the warning's size.</summary>
    public static TheoryData<int, int, string?, string> TooLarge => new()
    {
        { 100000, 400, null, "100000x400" },
        { 700, 100000, null, "700x100000" },
        { 0, 0, "16384x16384", "16384x16384" },
        { 0, 0, "2000x300", "2000x300" },
    };

    [Theory]
    [MemberData(nameof(TooLarge))]
    public void A_size_larger_than_the_monitor_is_cut_to_it_with_a_warning_and_stored_so(int storedWidth, int storedHeight, string? commandLine, string asked)
    {
        Assert.SkipWhen(Screen.Missing, Screen.NoDisplay);
        using var run = new ProgramRun();
        string prefsFile = Path.Combine(run.Folder, "config", DesktopApp.GameFolder, "prefs.json");
        var prefs = new Prefs(prefsFile, new Log());
        if (storedWidth > 0)
        {
            prefs.SetInt(Windowing.GameWindow.WidthKey, storedWidth);
            prefs.SetInt(Windowing.GameWindow.HeightKey, storedHeight);
            // An unrelated key, to show later that storing the cut size keeps the other
            // preferences.
            prefs.SetString("player.name", "Ada");
            prefs.Save();
        }
        string[] args = commandLine is null
            ? ["--scene", SampleScene.Name]
            : ["--scene", SampleScene.Name, "--window", commandLine];

        Assert.Equal(0, run.Run("quit\n", args));

        string line = Assert.Single(run.Output.Split('\n'), l => l.StartsWith("Window ", StringComparison.Ordinal));
        // Word 1 is the window's size and word 4 the monitor's, so a change to the wording of that
        // log line breaks this.
        string[] words = line.Split(' ');
        (int mw, int mh) = Size(words[4]);
        (int w, int h) = Size(words[1]);
        Assert.True(w <= mw && h <= mh, line);
        (int aw, int ah) = Size(asked);
        // Each side is cut by itself: 100000x400 on a 1920x1080 monitor becomes 1920x400.
        Assert.Equal((Math.Min(aw, mw), Math.Min(ah, mh)), (w, h));
        Assert.Contains($"Warning: The window size {asked} does not fit the {mw}x{mh} monitor; using {w}x{h}.", run.Output, StringComparison.Ordinal);

        // A new Prefs on the same path sees what the program wrote, not the values set above.
        var after = new Prefs(prefsFile, new Log());
        Assert.Equal((w, h), (after.GetInt(Windowing.GameWindow.WidthKey), after.GetInt(Windowing.GameWindow.HeightKey)));
        if (storedWidth > 0)
        {
            Assert.Equal("Ada", after.GetString("player.name"));
        }
    }

    /// <summary>
    /// Turns "1920x1080;" into (1920, 1080).
    /// </summary>
    private static (int Width, int Height) Size(string text)
    {
        string[] sides = text.TrimEnd(';').Split('x');
        return (int.Parse(sides[0]), int.Parse(sides[1]));
    }
}
