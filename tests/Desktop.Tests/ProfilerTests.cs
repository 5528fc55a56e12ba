/*
 * Runs the desktop program on a small input script and judges its profiler from outside, by
 * screenshots and printed text. One test compares the same screen area before, during and after
 * the overlay; the other looks for named rows in the output. Pictures must be read before the run
 * is disposed, because they live in its folder.
 */
using System.Numerics;
using Desktop.Samples;

namespace Desktop.Tests;

public sealed class ProfilerTests
{
    private const int Width = 800;
    private const int Height = 450;

    /// <summary>
    /// The Rec. 709 weights add up to 1, so the result stays on the 0..255 scale of the channels.
    /// </summary>
    private static float Luminance(Vector3 c) => 0.2126f * c.X + 0.7152f * c.Y + 0.0722f * c.Z;

    [Fact]
    public void F4_shows_the_profiler_table_over_the_game_and_hides_it_again()
    {
        Assert.SkipWhen(Screen.Missing, Screen.NoDisplay);
        using var run = new ProgramRun();
        string before = run.Path("before.png");
        string shown = run.Path("shown.png");
        string hidden = run.Path("hidden.png");
        int code = run.Run(
            $"wait 1\nscreenshot {before}\npress F4\nwait 0.6\nscreenshot {shown}\npress F4\nwait 0.3\nscreenshot {hidden}\nquit\n",
            "--scene", SampleScene.Name, "--window", $"{Width}x{Height}");
        Assert.True(code == 0, run.Output);
        Assert.Contains("Profiler overlay on.", run.Output, StringComparison.Ordinal);
        Assert.Contains("Profiler overlay off.", run.Output, StringComparison.Ordinal);

        // The table's dark panel with light figures sits at the top left, over the sky.
        var centre = new Vector2(120f, 100f);
        float sky = Luminance(new Picture(before).Mean(centre, 40));
        var table = new Picture(shown);
        Assert.True(Luminance(table.Mean(centre, 40)) < sky * 0.5f, "no dark panel at the top left");
        // More than 300 of the 90,000 pixels in this corner must be close to the light text
        // colour.
        Assert.True(table.CountNear(0, 0, 300, 300, new Vector3(210f, 220f, 230f), 60f) > 300, "no text on the panel");
        // The two pictures come from different moments, so the brightness may differ by up to 8.
        Assert.Equal(sky, Luminance(new Picture(hidden).Mean(centre, 40)), 8f);
    }

    [Fact]
    public void Stats_print_the_profile_of_every_part_of_the_frame()
    {
        Assert.SkipWhen(Screen.Missing, Screen.NoDisplay);
        using var run = new ProgramRun();
        int code = run.Run("wait 5.6\nquit\n", "--scene", SampleScene.Name, "--window", $"{Width}x{Height}", "--stats");
        Assert.True(code == 0, run.Output);
        Assert.Contains("Profile of the last ", run.Output, StringComparison.Ordinal);
        foreach (string row in (string[])["Frame", "  Frame start", "    InputSystem", "  Physics steps", "  Frame hooks", "  Routines",
                     "  GUI hooks", "  Render", "    SceneRenderer", "      Mesh renderers", "  End of frame", "  Present",
                     "Game logic (all but render)"])
        {
            // The indentation is part of the match: "Frame" needs exactly two spaces after
            // "Profile", which the deeper "  Frame start" row does not have. The trailing space
            // makes the name end there.
            Assert.Contains("Profile  " + row + " ", run.Output, StringComparison.Ordinal);
        }
    }
}
