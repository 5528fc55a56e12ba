/*
 * Checks how the map of named axes and buttons is read from JSON. Parse throws a FormatException
 * for a malformed map, whereas Load logs an error for a missing file and returns a map without
 * axes.
 */
using Engine.Diagnostics;
using Engine.Input;

namespace Engine.Tests.Input;

public sealed class InputMapTests
{
    [Theory]
    [InlineData("[]", "must be a JSON object")]
    [InlineData("""{ "axes": [ { "positive": ["D"] } ] }""", "has no \"name\"")]
    [InlineData("""{ "axes": [ { "name": "H", "positive": ["Dee"] } ] }""", "axis 'H'")]
    [InlineData("""{ "axes": [ { "name": "H", "mouse": "Sideways" } ] }""", "not a MouseAxis name")]
    [InlineData("""{ "axes": [ { "name": "H" }, { "name": "V", "aliases": ["H"] } ] }""", "defined twice")]
    [InlineData("""{ "buttons": [ { "name": "Jump", "gamepad": ["Jump"] } ] }""", "button 'Jump'")]
    [InlineData("""{ "buttons": [ { "name": "Jump", "keys": "Space" } ] }""", "must be a list")]
    public void A_broken_map_is_refused_naming_the_entry(string json, string message)
    {
        // ThrowsAny also accepts exceptions derived from FormatException.
        var e = Assert.ThrowsAny<FormatException>(() => InputMap.Parse(json));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_map_file_is_logged_and_leaves_no_named_input()
    {
        var log = new Log();
        var capture = new LogCapture();
        log.AddSink(capture);
        InputMap map = InputMap.Load(Path.Combine(Path.GetTempPath(), "no-such-dir", "input.json"), log);
        Assert.Empty(map.Axes);
        Assert.True(capture.Any(LogLevel.Error));
    }

    [Fact]
    public void The_game_map_parses_with_comments_and_trailing_commas()
    {
        // Reads the map from the test's output folder, so the build has to copy content/input.json
        // there; otherwise ReadAllText throws.
        InputMap map = InputMap.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "input.json")));
        Assert.Contains(map.Axes, a => a.Name == "Mouse ScrollWheel" && a.Aliases.Contains("Mouse Scroll Wheel"));
        Assert.Contains(map.Buttons, b => b.Name == "Fire1");
    }
}
