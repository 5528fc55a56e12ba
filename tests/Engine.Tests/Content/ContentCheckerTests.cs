/*
 * Runs the content checker over small temporary content folders and compares its problem count and
 * log lines. Check does the shared work: it attaches a capture to a fresh log, runs the checker on
 * the folder, and returns the count together with the captured lines. The tests cover sound
 * content, a mixture of broken files, and a missing build order.
 */
using Engine.Content;
using Engine.Diagnostics;
using Engine.Tests.Content.Fixtures;

namespace Engine.Tests.Content;

public sealed class ContentCheckerTests
{
    /// <summary>
    /// The callback registers a "clip" loader that accepts any name, so a clip reference never
    /// counts as a problem in these tests.
    /// </summary>
    private static (int Problems, LogCapture Lines) Check(ContentFolder folder)
    {
        var log = new Log();
        var lines = new LogCapture();
        log.AddSink(lines);
        int problems = ContentChecker.CheckAll(folder.Root, log, host =>
            host.GetSystem<ContentSystem>().Library.Assets.Register("clip", name => new TestClip(name)));
        return (problems, lines);
    }

    [Fact]
    public void Good_content_has_no_problems_and_runs_no_hook()
    {
        using var folder = new ContentFolder();
        folder.Write("templates/Turret.json", Samples.Turret).Write("scenes/Yard.json", Samples.Yard).BuildOrder("Yard")
            .Write("resources/Vorn Spawn Node.json", """{"objects": [{"id": "node", "components": [{"type": "ContentLinker"}]}]}""");
        (int problems, LogCapture lines) = Check(folder);
        Assert.Equal(0, problems);
        // The summary must be the only line, so anything logged by a component hook would fail the
        // test. build.json isn't among the 3 files counted.
        Assert.Equal(["Content check: 3 files, 0 problems."], lines.Entries.Select(e => e.Text));
    }

    [Fact]
    public void Every_broken_file_and_every_missing_scene_is_one_problem()
    {
        using var folder = new ContentFolder();
        // A has a fraction in a whole-number field, T is its own parent, and R breaks off after 13
        // characters, hence column 14. B is sound. With the missing scene Gone that makes 4
        // problems.
        folder.Write("scenes/A.json", """{"objects": [{"id": "a", "components": [{"type": "ContentGauge", "fields": {"Count": 1.5}}]}]}""")
            .Write("scenes/B.json", """{"objects": [{"id": "b"}]}""")
            .Write("templates/T.json", """{"objects": [{"id": "t", "parent": "t"}]}""")
            .Write("resources/R.json", "{\"objects\": [")
            .BuildOrder("A", "B", "Gone");
        (int problems, LogCapture lines) = Check(folder);
        Assert.Equal(4, problems);
        // The order is checked too: build order first, then scenes, templates and resources.
        Assert.Equal(
            [
                "build.json: the scene 'Gone' has no file scenes/Gone.json",
                "scenes/A.json, object 'a', component ContentGauge, field 'Count': expected a whole number for Int32, got a number (1.5)",
                "templates/T.json, object 't', field 'parent': the object would be its own ancestor",
                "resources/R.json: bad JSON at line 1, column 14: Expected depth to be zero at the end of the JSON payload. There is an open JSON object or array that should be closed.",
            ],
            lines.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text));
        Assert.Equal("Content check: 4 files, 4 problems.", lines.Entries[^1].Text);
    }

    [Fact]
    public void A_missing_build_order_is_a_problem()
    {
        using var folder = new ContentFolder();
        // An empty object list is valid, so the missing build.json is the one problem left to
        // count.
        folder.Write("scenes/A.json", """{"objects": []}""");
        (int problems, LogCapture lines) = Check(folder);
        Assert.Equal(1, problems);
        Assert.StartsWith("build.json: missing", lines.Entries[0].Text);
    }
}
