using System.Text.Json;

namespace Engine.Content;

/// <summary>
/// The names of the 32 layers from content/layers.json; layer 0 is always "Default". The file may be a list of
/// names (index = layer), {"layers": [...]}, or an object of name → number or number → name. Without the file only
/// "Default" and numbers are known.
/// </summary>
public sealed class LayerNames
{
    private readonly Dictionary<string, int> _byName = new(StringComparer.Ordinal) { ["Default"] = 0 };

    public IReadOnlyDictionary<string, int> ByName => _byName;

    /// <summary>The layer with the name, or −1.</summary>
    public int IndexOf(string name) => _byName.GetValueOrDefault(name, -1);

    /// <summary>Reads the file if it exists; a broken file is a <see cref="ContentException"/>.</summary>
    internal static LayerNames Load(string contentRoot)
    {
        var names = new LayerNames();
        string path = Path.Combine(contentRoot, "layers.json");
        if (!File.Exists(path))
        {
            return names;
        }
        var w = new Where("layers.json");
        using JsonDocument doc = ContentJson.Parse(File.ReadAllBytes(path), w);
        JsonElement root = doc.RootElement;
        if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("layers", out JsonElement list))
        {
            root = list;
        }
        if (root.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (JsonElement e in root.EnumerateArray())
            {
                if (e.ValueKind == JsonValueKind.String && !string.IsNullOrEmpty(e.GetString()))
                {
                    names.Add(e.GetString()!, i, w);
                }
                else if (e.ValueKind is not (JsonValueKind.Null or JsonValueKind.String))
                {
                    throw w.AtIndex(i).Fail($"a layer name must be a text, got {JsonKinds.Describe(e)}");
                }
                i++;
            }
            return names;
        }
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw w.Fail("expected a list of layer names");
        }
        foreach (JsonProperty p in root.EnumerateObject())
        {
            if (int.TryParse(p.Name, out int index) && p.Value.ValueKind == JsonValueKind.String)
            {
                names.Add(p.Value.GetString()!, index, w);
            }
            else if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int n))
            {
                names.Add(p.Name, n, w);
            }
            else
            {
                throw w.AtField(p.Name).Fail("expected \"name\": number or \"number\": \"name\"");
            }
        }
        return names;
    }

    private void Add(string name, int index, Where w)
    {
        if (index is < 0 or > 31)
        {
            throw w.Fail($"layer '{name}' has number {index}; layers are 0 to 31");
        }
        _byName[name] = index;
    }
}
