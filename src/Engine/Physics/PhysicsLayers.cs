using System.Numerics;
using System.Text.Json;
using Engine.Content;
using Engine.Diagnostics;

namespace Engine.Physics;

/// <summary>
/// The 32 named layers and the matrix of which layer pairs collide. Bit i of a mask is layer i. Names come from
/// <c>content/layers.json</c>; layer 0 is always "Default". Reads are safe from the simulation's worker threads.
/// </summary>
public sealed class PhysicsLayers
{
    public const int Count = 32;

    /// <summary>Every layer.</summary>
    public const int AllLayers = -1;

    public const string DefaultName = "Default";

    private readonly string[] _names = new string[Count];

    // Bit j of _collides[i]: layers i and j collide. Kept symmetric.
    private readonly uint[] _collides = new uint[Count];

    public PhysicsLayers() => Reset();

    /// <summary>The layer's name; an empty text for an unnamed layer.</summary>
    public string NameOf(int layer) => layer is >= 0 and < Count ? _names[layer] : string.Empty;

    /// <summary>The layer with the name (exact comparison), or −1 when no layer has it.</summary>
    public int LayerOf(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return -1;
        }
        for (int i = 0; i < Count; i++)
        {
            if (_names[i] == name)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>The mask that selects the named layer; 0 when no layer has the name.</summary>
    public int MaskOf(string name)
    {
        int layer = LayerOf(name);
        return layer < 0 ? 0 : 1 << layer;
    }

    /// <summary>The mask that selects every named layer of the list; unknown names add nothing.</summary>
    public int MaskOf(params ReadOnlySpan<string> names)
    {
        int mask = 0;
        foreach (string n in names)
        {
            mask |= MaskOf(n);
        }
        return mask;
    }

    /// <summary>The name of the lowest layer a mask selects; an empty mask counts as layer 0 ("Default").</summary>
    public string NameOfMask(int mask) => mask == 0 ? _names[0] : _names[BitOperations.TrailingZeroCount(mask)];

    public void SetName(int layer, string name)
    {
        CheckLayer(layer);
        if (layer == 0 && name != DefaultName)
        {
            throw new ArgumentException("Layer 0 is always \"Default\".", nameof(name));
        }
        _names[layer] = name ?? string.Empty;
    }

    /// <summary>True when colliders on the two layers make contacts with each other.</summary>
    public bool Collide(int a, int b) => (_collides[a & 31] & (1u << (b & 31))) != 0;

    /// <summary>Sets whether the two layers collide (both ways). Acts from the next physics step on.</summary>
    public void SetCollide(int a, int b, bool collide)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (collide)
        {
            _collides[a] |= 1u << b;
            _collides[b] |= 1u << a;
        }
        else
        {
            _collides[a] &= ~(1u << b);
            _collides[b] &= ~(1u << a);
        }
    }

    /// <summary>The mask of the layers that layer <paramref name="layer"/> collides with.</summary>
    public int CollisionMask(int layer) => unchecked((int)_collides[layer & 31]);

    /// <summary>Back to "Default" only and every pair colliding.</summary>
    public void Reset()
    {
        Array.Fill(_names, string.Empty);
        _names[0] = DefaultName;
        Array.Fill(_collides, uint.MaxValue);
    }

    /// <summary>
    /// Reads the layer file: <c>{"layers": {"10": "NPC", ...}, "noCollision": [["NPC", "NPC"], ...]}</c>.
    /// A missing file keeps the defaults; a broken one is reported in the log and keeps the defaults.
    /// </summary>
    public void Load(string path, Log log)
    {
        Reset();
        if (!File.Exists(path))
        {
            log.Warning($"Physics layers: no layer file at '{path}', only \"Default\" is named.");
            return;
        }
        try
        {
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(path), ContentJson.Options);
            Apply(doc.RootElement);
        }
        catch (Exception e) when (e is JsonException or FormatException or ArgumentException or InvalidOperationException or IOException)
        {
            Reset();
            log.Error($"Physics layers: '{path}' could not be read ({e.Message}); only \"Default\" is named.");
        }
    }

    private void Apply(JsonElement root)
    {
        if (root.TryGetProperty("layers", out JsonElement layers))
        {
            foreach (JsonProperty p in layers.EnumerateObject())
            {
                if (!int.TryParse(p.Name, out int index) || index is < 0 or >= Count)
                {
                    throw new FormatException($"\"{p.Name}\" is not a layer number 0 to 31");
                }
                SetName(index, p.Value.GetString() ?? string.Empty);
            }
        }
        if (root.TryGetProperty("noCollision", out JsonElement pairs))
        {
            foreach (JsonElement pair in pairs.EnumerateArray())
            {
                if (pair.GetArrayLength() != 2)
                {
                    throw new FormatException("each \"noCollision\" entry is a pair of layer names");
                }
                SetCollide(Require(pair[0].GetString()), Require(pair[1].GetString()), false);
            }
        }
    }

    private int Require(string? name)
    {
        int layer = LayerOf(name ?? string.Empty);
        return layer >= 0 ? layer : throw new FormatException($"unknown layer \"{name}\"");
    }

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or >= Count)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is 0 to 31.");
        }
    }
}
