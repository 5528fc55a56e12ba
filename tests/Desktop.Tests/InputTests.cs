/*
 * Starts the desktop program and checks that keys, text, clicks and a window close reach it,
 * judging by its exit code, its printed output and the files it leaves behind. The first test
 * sends its input through the program's own script. The other two act from outside: a background
 * task finds the window with xdotool and sends keys or a close request while the blocking Run call
 * keeps the program going. That task has to start before Run and is awaited after it, so that a
 * failure inside it fails the test.
 */
using System.Diagnostics;
using Desktop.Samples;

namespace Desktop.Tests;

/// <summary>
/// Tests of one collection do not run in parallel, which matters here because xdotool finds windows
/// by title and its key command goes to whichever window has the focus.
/// </summary>
[Collection(nameof(ExclusiveScreen))]
public sealed class InputTests
{
    [Fact]
    public void Scripted_keys_text_and_clicks_reach_the_engine()
    {
        Assert.SkipWhen(Screen.Missing, Screen.NoDisplay);
        using var run = new ProgramRun();
        int code = run.Run("""
            wait 0.3
            press P
            hold LeftShift
            type hi there
            release LeftShift
            click 100 120
            wait 0.2
            quit
            """, "--scene", SampleScene.Name, "--window", "640x360");
        Assert.True(code == 0, run.Output);
        // Trimming each line lets the checks below compare whole lines, whatever line ending the
        // program writes.
        string[] lines = run.Output.Split('\n', StringSplitOptions.TrimEntries);
        Assert.Contains("Key down: P", lines);
        Assert.Contains("Key down: LeftShift", lines);
        Assert.Contains("Typed: hi there", lines);
        Assert.Contains("Mouse Left down at 100 120", lines);
        // Contains above would also pass on repeats, so this shows that one press gives exactly
        // one key-down line.
        Assert.Single(lines, l => l == "Key down: P");
    }

    [Fact]
    public async Task Real_key_presses_arrive_and_F12_saves_a_screenshot_to_the_pictures_folder()
    {
        Assert.SkipWhen(Screen.Missing, Screen.NoDisplay);
        Assert.SkipUnless(File.Exists("/usr/bin/xdotool"), "xdotool is not installed (apt-get install xdotool).");
        using var run = new ProgramRun();
        string home = run.Path("home");
        // With HOME in the run's scratch folder, the screenshot lands there and not in the real
        // user's Pictures.
        run.Environment["HOME"] = home;
        CancellationToken ct = TestContext.Current.CancellationToken;
        Task driver = Task.Run(async () =>
        {
            // Wait for the window, then type into it as a user would.
            for (int i = 0; i < 200 && !Xdotool("search", "--onlyvisible", "--name", "First-person action"); i++)
            {
                await Task.Delay(50, ct);
            }
            // The two pauses come to one second and must fit inside the script's three-second
            // wait, or F12 would arrive after the program has quit.
            await Task.Delay(800, ct);
            Xdotool("key", "k");
            await Task.Delay(200, ct);
            Xdotool("key", "F12");
        }, ct);
        int code = run.Run("wait 3\nquit\n", "--scene", SampleScene.Name, "--window", "640x360");
        await driver;
        Assert.True(code == 0, run.Output);
        Assert.Contains("Key down: K", run.Output, StringComparison.Ordinal);
        // A missing Pictures folder counts as no screenshots, so the test fails below with the
        // program's output and not with a directory exception.
        string[] saved = Directory.Exists(Path.Combine(home, "Pictures")) ? Directory.GetFiles(Path.Combine(home, "Pictures"), "screenshot-*.png") : [];
        Assert.True(saved.Length == 1, run.Output);
        Assert.Equal(640, new Picture(saved[0]).Width);
        Assert.Empty(Directory.GetFiles(run.Folder, "screenshot*.png"));
    }

    [Fact]
    public async Task Closing_the_window_quits_cleanly_and_keeps_the_preferences()
    {
        Assert.SkipWhen(Screen.Missing, Screen.NoDisplay);
        Assert.SkipUnless(File.Exists("/usr/bin/xdotool"), "xdotool is not installed (apt-get install xdotool).");
        using var run = new ProgramRun();
        CancellationToken ct = TestContext.Current.CancellationToken;
        Task closer = Task.Run(async () =>
        {
            string? id = null;
            for (int i = 0; i < 200 && id is null; i++)
            {
                id = XdotoolOutput("search", "--onlyvisible", "--name", "First-person action");
                await Task.Delay(50, ct);
            }
            await Task.Delay(500, ct);
            // The search prints one window id per line, and the first is used. An id still null
            // after 200 tries fails here.
            Assert.True(id is not null && X11.RequestClose(ulong.Parse(id.Split('\n')[0], System.Globalization.CultureInfo.InvariantCulture)));
        }, ct);
        int code = run.Run("wait 20\nquit\n", "--scene", SampleScene.Name, "--window", "720x405");
        await closer;
        Assert.True(code == 0, run.Output);
        // If the script's quit step had run, the close request would not be what ended the
        // program.
        Assert.DoesNotContain("s: quit", run.Output, StringComparison.Ordinal);
        // The preferences are read back from disk by a new object, so the width of 720 must have
        // been saved before the program ended.
        var prefs = new Engine.Storage.Prefs(Path.Combine(run.Folder, "config", DesktopApp.GameFolder, "prefs.json"), new Engine.Diagnostics.Log());
        Assert.Equal(720, prefs.GetInt(Windowing.GameWindow.WidthKey));
    }

    /// <summary>
    /// Success means exit code 0 only; a command that prints nothing gives an empty string, which
    /// still counts as true.
    /// </summary>
    private static bool Xdotool(params string[] args) => XdotoolOutput(args) is not null;

    /// <summary>What xdotool printed, or null when it failed.</summary>
    private static string? XdotoolOutput(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args)
        {
            // Each argument is passed on its own, so a title with a space needs no quoting.
            info.ArgumentList.Add(a);
        }
        using var p = Process.Start(info)!;
        // Reading comes before waiting, because a child that fills its output pipe would block and
        // never exit.
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode == 0 ? output.Trim() : null;
    }
}
