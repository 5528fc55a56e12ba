using System.Numerics;

namespace Desktop.Tests.Showcase;

/// <summary>
/// The debug overlay over the showcase's NPCs at 1280 × 720 (<c>npc-overlay.txt</c>): the same view without and with
/// F3, then the range's soldier engaging the player at the gate. NPC_OVERLAY_OUT names a folder that keeps the shots.
/// </summary>
[Collection(nameof(ExclusiveScreen))]
public sealed class NpcOverlayTests
{
    private const int Width = 1280;
    private const int Height = 720;

    /// <summary>The first row below the frame-rate counter in the top left corner.</summary>
    private const int BelowCounter = 40;

    // The overlay's colours: an activity label that is calm (green), one in a fight (red), and the labels' captions.
    private static readonly Vector3 Calm = new(0f, 255f, 0f);
    private static readonly Vector3 Fighting = new(255f, 0f, 0f);

    [Fact]
    public void F3_labels_the_npcs_in_view_and_an_engaged_soldier_shows_it()
    {
        Assert.SkipWhen(Screen.Missing, Screen.NoDisplay);
        using var run = new ProgramRun();
        string script = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Showcase", "npc-overlay.txt"));
        int code = run.Run(script, "--scene", "showcase", "--window", $"{Width}x{Height}");
        Keep(run);
        Assert.True(code == 0, run.Output);

        var plain = new Picture(run.Path("shots/01-plain.png"));
        var overlay = new Picture(run.Path("shots/02-overlay.png"));
        var engaged = new Picture(run.Path("shots/03-engaged.png"));
        // Below the frame-rate counter at the top, which is green, yellow or red by how fast the machine draws.
        int calmBefore = plain.CountNear(0, BelowCounter, Width, Height - BelowCounter, Calm, 40f);
        int calmAfter = overlay.CountNear(0, BelowCounter, Width, Height - BelowCounter, Calm, 40f);
        Assert.True(calmAfter > calmBefore + 40, $"no calm labels with F3: {calmAfter} green pixels, {calmBefore} without");
        int red = engaged.CountNear(0, BelowCounter, Width, Height / 2 - BelowCounter, Fighting, 40f);
        Assert.True(red > 40, $"no engaged label over the soldier: {red} red pixels in the upper half");
    }

    private static void Keep(ProgramRun run)
    {
        string? keep = Environment.GetEnvironmentVariable("NPC_OVERLAY_OUT");
        if (string.IsNullOrEmpty(keep))
        {
            return;
        }
        Directory.CreateDirectory(keep);
        foreach (string shot in Directory.GetFiles(run.Path("shots")))
        {
            File.Copy(shot, Path.Combine(keep, Path.GetFileName(shot)), overwrite: true);
        }
        File.WriteAllText(Path.Combine(keep, "output.txt"), run.Output);
    }
}
