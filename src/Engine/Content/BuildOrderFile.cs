using System.Text.Json;

namespace Engine.Content;

/// <summary>content/build.json: {"scenes": ["menu", "level1", ...]}, the build order, where a scene's place is its index.</summary>
public static class BuildOrderFile
{
    public const string FileName = "build.json";

    /// <summary>The scene names in build order; an empty list when the file is missing; a <see cref="ContentException"/> when it is broken.</summary>
    public static List<string> Read(string contentRoot)
    {
        string path = Path.Combine(contentRoot, FileName);
        var names = new List<string>();
        if (!File.Exists(path))
        {
            return names;
        }
        var w = new Where(FileName);
        using JsonDocument doc = ContentJson.Parse(ContentLibrary.ReadFile(path, w), w);
        JsonElement root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("scenes", out JsonElement list) || list.ValueKind != JsonValueKind.Array)
        {
            throw w.Fail("expected {\"scenes\": [\"scene name\", ...]}");
        }
        foreach (JsonProperty p in root.EnumerateObject())
        {
            if (!p.NameEquals("scenes") && !p.NameEquals("description"))
            {
                throw w.Fail($"unknown key '{p.Name}'");
            }
        }
        int i = 0;
        foreach (JsonElement e in list.EnumerateArray())
        {
            Where at = w.AtField("scenes").AtIndex(i++);
            string name = e.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(e.GetString())
                ? e.GetString()!
                : throw at.Fail($"expected a scene name, got {JsonKinds.Describe(e)}");
            if (names.Contains(name))
            {
                throw at.Fail($"the scene '{name}' is listed twice");
            }
            names.Add(name);
        }
        return names;
    }
}
