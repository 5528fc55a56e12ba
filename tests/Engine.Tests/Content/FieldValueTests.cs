/*
 * Checks how JSON values in a scene file reach the members of a ContentGauge, and how event calls
 * and layer names are bound. Each test writes a small content folder, loads its scene through a
 * headless host and reads the result back from the world or the log. Load serves the tests that
 * expect success; the test of a refused field builds its host itself, since Load asserts that the
 * scene loads.
 */
using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Hosting;
using Engine.Maths;
using Engine.Tests.Content.Fixtures;

namespace Engine.Tests.Content;

public sealed class FieldValueTests
{
    /// <summary>
    /// Each row gives a member of ContentGauge, the JSON written for it and the value expected.
    /// Some rows sit on an edge: 9007199254740993 is 2^53 + 1, which a double can't hold, so Big
    /// must not pass through one; 255 is the largest byte; a missing y becomes 0; three numbers for
    /// Tint leave alpha at 1; hex 80 is 128, hence 128 / 255. Best has null here because GaugeLevel
    /// has no value equality, so the test compares its members.
    /// </summary>
    public static TheoryData<string, string, object?> Values => new()
    {
        { "Count", "7", 7 },
        { "Level", "2.5", 2.5f },
        { "Precise", "0.1", 0.1 },
        { "Big", "9007199254740993", 9007199254740993L },
        { "Small", "255", (byte)255 },
        { "Flag", "true", true },
        { "Label", "\"hello\"", "hello" },
        { "Mood", "\"Angry\"", GaugeMood.Angry },
        { "Mood", "7", GaugeMood.Sleepy },
        { "Offset", "[1, 2, 3]", new Vector3(1, 2, 3) },
        { "Offset", "{\"x\": 1, \"z\": 3}", new Vector3(1, 0, 3) },
        { "Size", "[4, 5]", new Vector2(4, 5) },
        { "Tint", "\"#FF000080\"", new Vector4(1, 0, 0, 128 / 255f) },
        { "Tint", "[0.5, 0.5, 0.5]", new Vector4(0.5f, 0.5f, 0.5f, 1) },
        { "Colour", "\"#00FF00\"", new TestColour(0, 1, 0, 1) },
        { "Colour", "[1, 0, 0, 0.5]", new TestColour(1, 0, 0, 0.5f) },
        { "Turn", "[0, 90, 0]", MathEx.FromEuler(0, 90, 0) },
        { "Steps", "[3, 1, 2]", new[] { 3, 1, 2 } },
        { "Maybe", "null", null },
        { "Maybe", "2", 2f },
        { "Speed", "4", 4f },
        { "Title", "{\"Text\": \"Boss\", \"Size\": 3}", new GaugeTitle("Boss", 3) },
        { "Best", "{\"Name\": \"top\", \"Stars\": 5, \"Tags\": [\"a\", \"b\"]}", null },
    };

    /// <summary>
    /// The objects argument is the inside of the JSON list, without its brackets. If loading fails,
    /// the log's text becomes the assertion message. The caller disposes the host, and does so
    /// before the folder, as using declarations end in reverse order.
    /// </summary>
    private static HeadlessHost Load(ContentFolder folder, string objects)
    {
        folder.Write("scenes/V.json", "{\"objects\": [" + objects + "]}").BuildOrder("V");
        HeadlessHost h = folder.Host();
        Assert.True(h.Scenes.LoadNow("V"), string.Join("\n", h.Log.Entries.Select(e => e.Text)));
        return h;
    }

    [Theory]
    [MemberData(nameof(Values))]
    public void Each_kind_of_value_binds_to_its_field(string field, string json, object? expected)
    {
        using var folder = new ContentFolder();
        using HeadlessHost h = Load(folder, "{\"id\": \"g\", \"name\": \"G\", \"components\": [{\"type\": \"ContentGauge\", \"fields\": {\"" + field + "\": " + json + "}}]}");
        var gauge = h.World.FindByName("G")!.GetComponent<ContentGauge>()!;
        // Speed is a property, so GetField would give null for it.
        object? actual = field == "Speed" ? gauge.Speed : typeof(ContentGauge).GetField(field)!.GetValue(gauge);
        if (field == "Best")
        {
            GaugeLevel best = gauge.Best!;
            Assert.Equal(("top", 5), (best.Name, best.Stars));
            Assert.Equal(["a", "b"], best.Tags);
            return;
        }
        Assert.Equal(expected, actual);
    }

    /// <summary>
    /// The property has a setter, but a private one; the loader reports it as an unknown field and
    /// refuses the scene.
    /// </summary>
    [Fact]
    public void A_property_without_a_public_setter_is_not_a_field()
    {
        using var folder = new ContentFolder();
        folder.Write("scenes/V.json", """{"objects": [{"id": "g", "components": [{"type": "ContentGauge", "fields": {"ReadOnlyCount": 1}}]}]}""").BuildOrder("V");
        using HeadlessHost h = folder.Host();
        Assert.False(h.Scenes.LoadNow("V"));
        Assert.Contains(h.Log.Entries, e => e.Text.EndsWith("field 'ReadOnlyCount': unknown field 'ReadOnlyCount' on ContentGauge", StringComparison.Ordinal));
    }

    /// <summary>
    /// The object g refers to other, which comes later in the list, so binding can't rest on file
    /// order.
    /// </summary>
    [Fact]
    public void Scene_wired_calls_take_fixed_arguments_references_and_the_events_value()
    {
        using var folder = new ContentFolder();
        using HeadlessHost h = Load(folder, """
            {"id": "g", "name": "G", "components": [{"type": "ContentGauge", "fields": {
              "OnLevel": [
                {"target": "g", "component": "ContentGauge", "call": "SetLevel", "dynamic": true},
                {"target": "g", "component": "ContentGauge", "call": "Rename", "arg": "moved"},
              ],
              "OnEmpty": [
                {"target": "g", "component": "ContentGauge", "call": "Nudge", "arg": {"ref": "other", "component": "ContentGauge"}},
                {"target": "g", "component": "ContentGauge", "call": "Ping"},
                {"target": "other", "call": "SetActive", "arg": false},
              ],
            }}]},
            {"id": "other", "name": "Other", "components": [{"type": "ContentGauge"}]},
            """);
        SceneObject g = h.World.FindByName("G")!;
        SceneObject other = h.World.FindByName("Other")!;
        var gauge = g.GetComponent<ContentGauge>()!;

        // The dynamic call passes on 0.75, while Rename takes its fixed "moved".
        gauge.OnLevel.Invoke(0.75f);
        Assert.Equal(0.75f, gauge.Level);
        Assert.Equal("moved", gauge.Label);

        // Nudge adds 100 to the other gauge and Ping adds 1 to this one. SetActive names no
        // component, so it runs on the object itself.
        gauge.OnEmpty.Invoke();
        Assert.Equal(100, other.GetComponent<ContentGauge>()!.Count);
        Assert.Equal(1, gauge.Count);
        Assert.False(other.ActiveSelf);
        Assert.Same(h.Host.Log, gauge.OnEmpty.Log);
    }

    [Fact]
    public void An_event_property_without_a_setter_gets_its_calls_and_keeps_its_listeners()
    {
        using var folder = new ContentFolder();
        using HeadlessHost h = Load(folder, """
            {"id": "g", "name": "G", "components": [{"type": "ContentGauge", "fields": {
              "Toggled": [{"target": "g", "call": "SetActive", "dynamic": true}],
            }}]}
            """);
        SceneObject g = h.World.FindByName("G")!;
        var gauge = g.GetComponent<ContentGauge>()!;
        // Starts as true, so the last check passes only if the listener ran with false.
        bool heard = true;
        gauge.Toggled.AddListener(v => heard = v);
        gauge.Toggled.Invoke(false);
        Assert.False(g.ActiveSelf);
        Assert.False(heard);

        // The wired target is the cloned object itself, so the copy's call must point at the copy
        // and not at g.
        SceneObject copy = h.World.Clone(g);
        Assert.Same(copy, copy.GetComponent<ContentGauge>()!.Toggled.Calls[0].Target);
    }

    [Fact]
    public void Layers_are_named_by_the_layer_file()
    {
        using var folder = new ContentFolder();
        // Written before Load makes the host, so that the name NPC can be resolved to 10 when the
        // scene loads.
        folder.Write("layers.json", """{"layers": {"0": "Default", "10": "NPC"}, "noCollision": []}""");
        using HeadlessHost h = Load(folder, """{"id": "n", "name": "N", "layer": "NPC"}, {"id": "d", "name": "D", "layer": "Default"}""");
        Assert.Equal(10, h.World.FindByName("N")!.Layer);
        Assert.Equal(0, h.World.FindByName("D")!.Layer);
        Assert.Equal(10, h.Host.GetSystem<ContentSystem>().Library.Layers.IndexOf("NPC"));
    }
}
