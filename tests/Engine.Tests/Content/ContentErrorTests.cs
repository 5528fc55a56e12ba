/*
 * Checks that bad content is refused with an exact message and leaves the running scene alone. The
 * main test takes its cases from Cases: it writes a good and a bad scene plus any templates, loads
 * the good one, tries the bad one, and compares the error and the world with what was there
 * before. The remaining tests cover scenes outside the build order, a malformed build order, and a
 * template with two roots. Expected messages include positions and paths, so editing the JSON text
 * can change them.
 */
using Engine.Content;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Tests.Content.Fixtures;

namespace Engine.Tests.Content;

public sealed class ContentErrorTests
{
    /// <summary>
    /// A valid object placed before those of each case, which is why the trailing comma is needed
    /// and why paths name the bad object as objects[1]. Its length also counts in the bad JSON
    /// case: 13 characters open the file, this text adds 76, and the stray comma is the 31st
    /// character of the case, so the error is at column 120.
    /// </summary>
    private const string Early = """{"id": "early", "name": "Early", "components": [{"type": "ContentLinker"}]},""";

    /// <summary>Each case: the objects after a good first one, extra files, and the one error the load must give.</summary>
    public static TheoryData<string, string, string, string> Cases => new()
    {
        {
            "bad JSON",
            """{"id": "a", "position": [1, 2,, 3]}""", "",
            "scenes/Bad.json: bad JSON at line 1, column 120: ',' is an invalid start of a value."
        },
        {
            "unknown component type",
            """{"id": "a", "components": [{"type": "Jetpack"}]}""", "",
            "scenes/Bad.json, object 'a', component Jetpack: unknown component type 'Jetpack'"
        },
        {
            "unknown field",
            """{"id": "a", "components": [{"type": "ContentGauge", "fields": {"Cuont": 1}}]}""", "",
            "scenes/Bad.json, object 'a', component ContentGauge, field 'Cuont': unknown field 'Cuont' on ContentGauge"
        },
        {
            "wrong value type",
            """{"id": "a", "components": [{"type": "ContentGauge", "fields": {"Count": "many"}}]}""", "",
            "scenes/Bad.json, object 'a', component ContentGauge, field 'Count': expected a number, got a text (\"many\")"
        },
        {
            "wrong value type in a nested record",
            """{"id": "a", "components": [{"type": "ContentGauge", "fields": {"Levels": [{"Stars": 1}, {"Stars": true}]}}]}""", "",
            "scenes/Bad.json, object 'a', component ContentGauge, field 'Levels[1].Stars': expected a number, got a boolean"
        },
        {
            "unknown enumeration name",
            """{"id": "a", "components": [{"type": "ContentGauge", "fields": {"Mood": "Happy"}}]}""", "",
            "scenes/Bad.json, object 'a', component ContentGauge, field 'Mood': 'Happy' is not one of GaugeMood: Calm, Angry, Sleepy"
        },
        {
            "dangling reference",
            """{"id": "a", "components": [{"type": "ContentLinker", "fields": {"Other": {"ref": "ghost"}}}]}""", "",
            "scenes/Bad.json, object 'a', component ContentLinker, field 'Other': dangling reference: no object with id 'ghost' in scenes/Bad.json"
        },
        {
            "rotation of zero length",
            """{"id": "a", "rotation": [0, 0, 0, 0]}""", "",
            "scenes/Bad.json, object 'a', field 'rotation': a quaternion [x, y, z, w] must not have zero length"
        },
        {
            "dangling parent",
            """{"id": "a", "parent": "nowhere"}""", "",
            "scenes/Bad.json, object 'a', field 'parent': dangling reference: no object with id 'nowhere' in scenes/Bad.json"
        },
        {
            "reference to a component the object lacks",
            """{"id": "a", "components": [{"type": "ContentLinker", "fields": {"Gauge": {"ref": "early"}}}]}""", "",
            "scenes/Bad.json, object 'a', component ContentLinker, field 'Gauge': object 'early' has no ContentGauge component"
        },
        {
            "call to a method that does not exist",
            """{"id": "a", "components": [{"type": "ContentLinker", "fields": {"OnUse": [{"target": "a", "component": "ContentLinker", "call": "Explode"}]}}]}""", "",
            "scenes/Bad.json, object 'a', component ContentLinker, field 'OnUse[0]': ContentLinker has no public method 'Explode'"
        },
        {
            "template reference cycle",
            """{"id": "a", "template": "Egg"}""",
            "Egg:{\"objects\": [{\"id\": \"shell\", \"template\": \"Hen\"}]}|Hen:{\"objects\": [{\"id\": \"body\", \"template\": \"Egg\"}]}",
            "templates/Hen.json, object 'body', field 'template': template reference cycle: Egg → Hen → Egg"
        },
        {
            "missing template",
            """{"id": "a", "template": "Spaceship"}""", "",
            "scenes/Bad.json, object 'a', field 'template': template 'Spaceship' does not exist (templates/Spaceship.json)"
        },
        {
            "missing template in a field",
            """{"id": "a", "components": [{"type": "ContentLinker", "fields": {"Spawn": {"template": "Spaceship"}}}]}""", "",
            "scenes/Bad.json, object 'a', component ContentLinker, field 'Spawn': template 'Spaceship' does not exist (templates/Spaceship.json)"
        },
        {
            "missing resource",
            """{"id": "a", "components": [{"type": "ContentLinker", "fields": {"Spawn": {"resource": "Terrain Info"}}}]}""", "",
            "scenes/Bad.json, object 'a', component ContentLinker, field 'Spawn': resource 'Terrain Info' does not exist (resources/Terrain Info.json)"
        },
        {
            "missing clip",
            """{"id": "a", "components": [{"type": "ContentLinker", "fields": {"Clip": {"clip": "missing-boom"}}}]}""", "",
            "scenes/Bad.json, object 'a', component ContentLinker, field 'Clip': clip 'missing-boom' does not exist"
        },
        {
            "broken template used by the scene",
            """{"id": "a", "template": "Crate"}""",
            "Crate:{\"objects\": [{\"id\": \"box\", \"components\": [{\"type\": \"ContentGauge\", \"fields\": {\"Flag\": 1}}]}]}",
            "templates/Crate.json, object 'box', component ContentGauge, field 'Flag': expected a boolean, got a number (1)"
        },
        {
            "broken template named only by a field",
            """{"id": "a", "components": [{"type": "ContentLinker", "fields": {"Spawn": {"template": "Crate"}}}]}""",
            "Crate:{\"objects\": [{\"id\": \"box\", \"layer\": \"Water\"}]}",
            "templates/Crate.json, object 'box', field 'layer': unknown layer 'Water' (known: Default)"
        },
        {
            "parent cycle",
            """{"id": "a", "parent": "b"}, {"id": "b", "parent": "a"}""", "",
            "scenes/Bad.json, object 'a', field 'parent': the object would be its own ancestor"
        },
        {
            "the same key twice in an object",
            """{"id": "a", "position": [1, 2, 3], "position": [4, 5, 6]}""", "",
            "scenes/Bad.json: the key 'position' appears twice in 'objects[1]'"
        },
        {
            "the same key twice in a component's fields",
            """{"id": "a", "components": [{"type": "ContentGauge", "fields": {"Count": 1, "Count": 2}}]}""", "",
            "scenes/Bad.json: the key 'Count' appears twice in 'objects[1].components[0].fields'"
        },
        {
            "templates that fan out past the object limit",
            """{"id": "a", "template": "Fan5"}""",
            string.Join("|", Enumerable.Range(0, 6).Select(FanTemplate)),
            "templates/Fan5.json, object 'i9': the file would create more than the 100000 objects a scene or template may have (at least 111111)"
        },
        {
            "the same id twice",
            """{"id": "early"}""", "",
            "scenes/Bad.json, object 'early': the id 'early' is used twice"
        },
    };

    /// <summary>A template of one root and ten instances of the template below it: 1, 11, 111... objects.</summary>
    private static string FanTemplate(int level) =>
        $"Fan{level}:{{\"objects\": [{{\"id\": \"r\"}}"
        + (level == 0 ? "" : string.Concat(Enumerable.Range(0, 10).Select(i => $", {{\"id\": \"i{i}\", \"template\": \"Fan{level - 1}\", \"parent\": \"r\"}}")))
        + "]}";

    /// <summary>
    /// The error names the file that is at fault, which may be a template and not the scene: in the
    /// cycle case Hen.json closes the loop. In the fan-out case Fan4 makes 11111 objects, so the
    /// root and i0 to i8 come to 1 + 9 × 11111 = 100000, which is still within the limit. The last
    /// instance, i9, takes the total to 111111 and is the one reported.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Bad_content_is_refused_with_one_error_and_the_running_scene_stays(string what, string objects, string templates, string error)
    {
        // The label only tells the cases apart in the test results. The discard counts as a use of
        // the parameter.
        _ = what;
        // Declared before the host, so it is disposed after it and the content folder outlives the
        // host that reads it.
        using var folder = new ContentFolder();
        folder.Write("scenes/Good.json", """{"objects": [{"id": "keeper", "name": "Keeper", "components": [{"type": "ContentGauge"}]}]}""")
            .Write("scenes/Bad.json", "{\"objects\": [" + Early + objects + "]}")
            .BuildOrder("Good", "Bad");
        // Templates arrive as Name:JSON entries joined by a bar, so their JSON must not contain a
        // bar itself. An empty string yields no entries and writes nothing.
        foreach (string t in templates.Split('|', StringSplitOptions.RemoveEmptyEntries))
        {
            // Only the first colon separates the name, since the JSON after it is full of colons.
            int colon = t.IndexOf(':', StringComparison.Ordinal);
            folder.Write("templates/" + t[..colon] + ".json", t[(colon + 1)..]);
        }
        using HeadlessHost h = folder.Host();
        h.Scenes.Load("Good");
        h.Step();
        // Counted after the step, when the good scene is in place, to be compared with the count
        // after the failed load.
        int objectsBefore = h.World.ObjectCount;

        h.Scenes.Load("Bad");
        h.Step();

        // Only errors are counted here; entries of other levels may appear beside it. A single
        // mistake must not set off follow-up errors.
        LogEntry only = Assert.Single(h.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Equal("Scene 'Bad' couldn't be loaded: " + error, only.Text);
        Assert.Equal("Good", h.Scenes.CurrentSceneName);
        Assert.NotNull(h.World.FindByName("Keeper"));
        // Early is valid and comes first in the file, so its absence shows that no object is
        // created before the whole scene has been accepted.
        Assert.Null(h.World.FindByName("Early"));
        Assert.Equal(objectsBefore, h.World.ObjectCount);
        // This looks through the whole log since the host started, so loading the good scene must
        // not write an entry that begins with "create" either.
        Assert.DoesNotContain(h.Log.Entries, e => e.Text.StartsWith("create", StringComparison.Ordinal));
    }

    [Fact]
    public void A_scene_outside_the_build_order_is_refused_even_when_its_file_exists()
    {
        using var folder = new ContentFolder();
        // Both scene files are valid and Secret differs only in being left out of the build order,
        // so that alone must cause the refusal.
        folder.Write("scenes/Good.json", """{"objects": [{"id": "keeper", "name": "Keeper"}]}""")
            .Write("scenes/Secret.json", """{"objects": [{"id": "s", "name": "Secret"}]}""")
            .BuildOrder("Good");
        using HeadlessHost h = folder.Host();
        h.Scenes.Load("Good");
        h.Step();
        h.Scenes.Load("Secret");
        h.Step();
        Assert.True(h.Log.Contains(LogLevel.Error, "Scene 'Secret' couldn't be loaded because it has not been added to the build order."));
        Assert.Equal("Good", h.Scenes.CurrentSceneName);
        Assert.Null(h.World.FindByName("Secret"));
    }

    [Fact]
    public void A_broken_build_order_is_reported_with_its_line_and_column()
    {
        using var folder = new ContentFolder();
        folder.Write("build.json", "{\"scenes\": [\n  \"Good\"\n  \"Other\"]}");
        using HeadlessHost h = folder.Host();
        // No scene is requested in this test: the error has to be logged by setting up the host.
        LogEntry only = Assert.Single(h.Log.Entries, e => e.Level == LogLevel.Error);
        // Only the start is compared, which leaves the JSON parser's own wording free to differ.
        Assert.StartsWith("The build order couldn't be read: build.json: bad JSON at line 3, column 3:", only.Text);
    }

    [Fact]
    public void A_template_with_two_roots_is_refused()
    {
        using var folder = new ContentFolder();
        // Neither object has a parent, so both are roots. The error is reported at the second one,
        // b, and names the first as well.
        folder.Write("templates/Pair.json", """{"objects": [{"id": "a"}, {"id": "b"}]}""");
        using HeadlessHost h = folder.Host();
        // Asking the library directly throws the error to the caller, whereas a scene load turns
        // it into a log entry. The message has no "couldn't be loaded" prefix here.
        var e = Assert.Throws<ContentException>(() => h.Host.GetSystem<ContentSystem>().Library.LoadTemplate("Pair"));
        Assert.Equal("templates/Pair.json, object 'b': a template has one root object, but 'a' and 'b' both have no parent", e.Message);
    }
}
