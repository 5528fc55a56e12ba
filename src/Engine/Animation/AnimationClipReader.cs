/*
 * Turns the JSON text of one clip into an AnimationClip, checking the data on the way. Read parses
 * the text, checks the clip-wide values, then passes curve elements to ReadCurve and event
 * elements to ReadEvent. A "where" text is handed down and extended with zero-based indexes, so an
 * error names its place, such as "clip 'Run', curve 0, key 2". The checks here throw
 * InvalidDataException, and a partly read clip is not returned.
 */
using System.Text.Json;
using Engine.Content;

namespace Engine.Animation;

/// <summary>
/// Reads a clip file:
/// <c>{"length": s, "loop": b, "curves": [{"path": "Child/Grandchild", "property": "localPosition", "keys":
/// [{"time": s, "value": [x, y, z]}]}], "events": [{"time": s, "method": "Name", "argument": v}]}</c>.
/// A <c>"field"</c> curve also names <c>"component"</c> and <c>"field"</c>.
/// </summary>
internal static class AnimationClipReader
{
    public static AnimationClip Read(string name, string json)
    {
        using JsonDocument doc = Parse(json);
        // The document is disposed when Read returns, so the clip must not hold on to a
        // JsonElement.
        JsonElement root = doc.RootElement;
        string where = $"clip '{name}'";
        AnimationJson.OnlyKnown(root, where, "length", "loop", "curves", "events");
        float length = AnimationJson.Float(root, "length", 0f, where);
        // Zero is refused as well as negative values because ApplyState divides by the clip's
        // length to wrap a looping clip.
        if (length <= 0f)
        {
            throw new InvalidDataException($"{where}: 'length' must be a positive number of seconds.");
        }
        bool loop = AnimationJson.Bool(root, "loop", false, where);
        var curves = new List<AnimationCurve>();
        int ci = 0;
        foreach (JsonElement c in AnimationJson.Array(root, "curves", where))
        {
            curves.Add(ReadCurve(c, $"{where}, curve {ci++}"));
        }
        var events = new List<AnimationEvent>();
        int ei = 0;
        foreach (JsonElement e in AnimationJson.Array(root, "events", where))
        {
            events.Add(ReadEvent(e, $"{where}, event {ei++}", length));
        }
        return new AnimationClip(name, length, loop, [.. curves], [.. events]);
    }

    internal static JsonDocument Parse(string json)
    {
        try
        {
            return JsonDocument.Parse(json, ContentJson.Options);
        }
        catch (JsonException e)
        {
            // Rethrown so that syntax errors and content errors reach the caller as one type, with
            // the parser's exception kept inside.
            throw new InvalidDataException($"not valid JSON: {e.Message}", e);
        }
    }

    private static AnimationCurve ReadCurve(JsonElement c, string where)
    {
        AnimationJson.OnlyKnown(c, where, "path", "property", "component", "field", "keys");
        string path = AnimationJson.OptionalString(c, "path", where) ?? "";
        // An absent path becomes "" and passes, as does "Arm/Hand"; "/Arm", "Arm/" and "Arm//Hand"
        // are refused because each holds an empty child name.
        if (path.StartsWith('/') || path.EndsWith('/') || path.Contains("//", StringComparison.Ordinal))
        {
            throw new InvalidDataException($"{where}: path '{path}' must be child names separated by '/'.");
        }
        AnimatedProperty property = AnimationJson.Enum<AnimatedProperty>(c, "property", where);
        string? component = null;
        string? field = null;
        // BindField takes both names as non-null, so a Field curve must give them; for other
        // properties they stay null.
        if (property == AnimatedProperty.Field)
        {
            component = AnimationJson.RequiredString(c, "component", where);
            field = AnimationJson.RequiredString(c, "field", where);
        }
        var keys = new List<AnimationKey>();
        int ki = 0;
        foreach (JsonElement k in AnimationJson.Array(c, "keys", where))
        {
            string kw = $"{where}, key {ki++}";
            AnimationJson.OnlyKnown(k, kw, "time", "value");
            if (!k.TryGetProperty("value", out JsonElement value))
            {
                throw new InvalidDataException($"{kw}: 'value' is missing.");
            }
            keys.Add(new AnimationKey(AnimationJson.Float(k, "time", 0f, kw), AnimationJson.Vector(value, $"{kw}: 'value'")));
        }
        if (keys.Count == 0)
        {
            throw new InvalidDataException($"{where}: a curve needs at least one key.");
        }
        // Equal times are allowed: 0, 1, 1, 2 passes, while 0, 2, 1 throws at i = 2.
        for (int i = 1; i < keys.Count; i++)
        {
            if (keys[i].Time < keys[i - 1].Time)
            {
                throw new InvalidDataException($"{where}: keys must be in time order.");
            }
        }
        return new AnimationCurve(path, property, [.. keys], component, field);
    }

    private static AnimationEvent ReadEvent(JsonElement e, string where, float length)
    {
        AnimationJson.OnlyKnown(e, where, "time", "method", "argument");
        float time = AnimationJson.Float(e, "time", 0f, where);
        if (time < 0f || time > length)
        {
            throw new InvalidDataException($"{where}: 'time' must lie within the clip (0 to {length} s).");
        }
        string method = AnimationJson.RequiredString(e, "method", where);
        object? argument = null;
        if (e.TryGetProperty("argument", out JsonElement a))
        {
            // The int case must come before the general number case: 3 is passed as an int, while
            // 2.5 falls through to Number. An explicit null gives the same result as a missing
            // argument; arrays and objects are refused.
            argument = a.ValueKind switch
            {
                JsonValueKind.String => a.GetString(),
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                JsonValueKind.Number when a.TryGetInt32(out int i) => i,
                JsonValueKind.Number => AnimationJson.Number(a, $"{where}: 'argument'"),
                JsonValueKind.Null => null,
                _ => throw new InvalidDataException($"{where}: 'argument' must be a text, a number or true/false."),
            };
        }
        return new AnimationEvent(time, method, argument);
    }
}
