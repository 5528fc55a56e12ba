/*
 * Starts the program once for each requested scene name and checks in its log which scene it
 * started in and which errors it wrote. A refused name still has to end with exit code 0, because
 * the program goes on in another scene.
 */
namespace Desktop.Tests;

public sealed class StartSceneTests
{
    /// <summary>Each case: the name on the command line, the scene the program starts in, the error it logs or null.</summary>
    public static TheoryData<string, string, string?> Cases => new()
    {
        { "Level 2", "Level 2", null },
        { "sample", "sample", null },
        { "sample-data", "sample-data", null },
        { "nav-test", "Main Menu", "Error: Scene 'nav-test' couldn't be loaded because it has not been added to the build order." },
        { "No Such Scene", "Main Menu", "Error: Scene 'No Such Scene' couldn't be loaded because it has not been added to the build order." },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_command_line_starts_only_scenes_of_the_build_order_or_the_sample_scene(string requested, string started, string? error)
    {
        Assert.SkipWhen(Screen.Missing, Screen.NoDisplay);
        using var run = new ProgramRun();

        Assert.Equal(0, run.Run("quit\n", "--scene", requested, "--window", "320x180"));

        string[] lines = run.Output.Split('\n', StringSplitOptions.TrimEntries);
        Assert.Contains($"Started in scene '{started}'.", lines);
        // Compares the whole list of error lines, so an additional error fails a refused name and
        // any error at all fails an accepted one.
        Assert.Equal(error is null ? [] : [error], lines.Where(l => l.StartsWith("Error:", StringComparison.Ordinal)));
    }
}
