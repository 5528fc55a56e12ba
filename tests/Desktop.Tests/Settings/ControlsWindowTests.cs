using System.Numerics;
using System.Text.Json;

namespace Desktop.Tests.Settings;

/// <summary>
/// The controls page under a screen (tests/scripts/settings/controls.txt): the page, a binding waiting for a key
/// under its prompt, the binding changed and stored, and the look and comfort page.
/// </summary>
public sealed class ControlsWindowTests
{
    private static readonly Vector3 Title = new(255, 233, 168);
    private static readonly Vector3 PromptBox = new(0x1E, 0x2A, 0x3C);

    [Fact]
    public void A_binding_waits_under_its_prompt_then_takes_the_pressed_key_and_is_stored()
    {
        Assert.SkipWhen(Screen.Missing, Screen.NoDisplay);
        using var run = new ProgramRun();
        Assert.Equal(0, run.Run(File.ReadAllText(ScriptPath("controls.txt")), "--window", "1280x720"));
        Assert.DoesNotContain(run.Output.Split('\n'), l => l.StartsWith("Error: ", StringComparison.Ordinal));

        Picture page = Shot(run, "1-controls.png");
        Picture waiting = Shot(run, "2-waiting.png");
        Picture changed = Shot(run, "3-changed.png");
        Picture look = Shot(run, "4-look.png");
        // The page's title; the prompt box above the menu's banner only while the binding waits, the page dimmed
        // round it.
        Assert.True(page.CountNear(540, 55, 200, 30, Title, 40) > 50);
        Assert.True(waiting.CountNear(280, 215, 720, 60, PromptBox, 12) > 20000);
        Assert.True(changed.CountNear(280, 215, 720, 60, PromptBox, 12) < 2000);
        Assert.True(Brightness(waiting.Mean(new Vector2(640, 70), 12)) < 0.6f * Brightness(page.Mean(new Vector2(640, 70), 12)));
        // The new binding's message line in its warm yellow.
        Assert.True(changed.CountNear(440, 580, 400, 30, new Vector3(255, 210, 122), 40) > 30);
        Assert.True(look.CountNear(680, 70, 420, 40, Title, 40) > 50);

        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(run.Path("config"), "first-person-action", "prefs.json")));
        Assert.Equal("K", prefs.RootElement.GetProperty("Binding Jump Key1").GetProperty("text").GetString());
    }

    private static float Brightness(Vector3 c) => c.X + c.Y + c.Z;

    internal static Picture Shot(ProgramRun run, string name)
    {
        string path = Path.Combine(run.Folder, "shots", name);
        Assert.True(File.Exists(path), $"{name} was not saved:\n{run.Output}");
        return new Picture(path);
    }

    internal static string ScriptPath(string name)
    {
        string? dir = AppContext.BaseDirectory;
        while (dir is not null && !File.Exists(Path.Combine(dir, "Game.slnx")))
        {
            dir = Path.GetDirectoryName(dir);
        }
        Assert.NotNull(dir);
        return Path.Combine(dir, "tests", "scripts", "settings", name);
    }
}
