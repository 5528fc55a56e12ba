using System.Numerics;

namespace Desktop.Tests.Settings;

/// <summary>
/// A subtitle during an NPC's line under a screen (tests/scripts/settings/subtitle.txt): in the showcase, with
/// subtitles on in the run's preferences, the follower answers the use key and its words show at the bottom.
/// </summary>
public sealed class SubtitleWindowTests
{
    [Fact]
    public void The_follower_s_answer_shows_as_a_subtitle_bar_at_the_bottom()
    {
        Assert.SkipWhen(Screen.Missing, Screen.NoDisplay);
        using var run = new ProgramRun();
        string config = Path.Combine(run.Path("config"), "first-person-action");
        Directory.CreateDirectory(config);
        File.WriteAllText(Path.Combine(config, "prefs.json"), """{ "Subtitles": { "int": 1 } }""");
        Assert.Equal(0, run.Run(File.ReadAllText(ControlsWindowTests.ScriptPath("subtitle.txt")), "--scene", "showcase", "--window", "1280x720"));
        Assert.DoesNotContain(run.Output.Split('\n'), l => l.StartsWith("Error: ", StringComparison.Ordinal));

        Picture before = ControlsWindowTests.Shot(run, "1-before.png");
        Picture subtitle = ControlsWindowTests.Shot(run, "2-subtitle.png");
        // The bar darkens the bottom middle, and its white words stand in it.
        Vector3 plain = before.Mean(new Vector2(420, 668), 6);
        Vector3 barred = subtitle.Mean(new Vector2(420, 668), 6);
        Assert.True(barred.X + barred.Y + barred.Z < 0.6f * (plain.X + plain.Y + plain.Z), $"{barred} against {plain}");
        Assert.True(subtitle.CountNear(480, 652, 320, 32, new Vector3(255, 255, 255), 30) > 100);
        Assert.True(before.CountNear(480, 652, 320, 32, new Vector3(255, 255, 255), 30) < 20);
    }
}
