namespace Engine.Core;

/// <summary>
/// The names of the 32 layers. Layer 0 is "Default"; a layer nobody named has the empty name. Content fills in the
/// rest at start-up.
/// </summary>
public sealed class LayerTable
{
    public const int LayerCount = 32;
    public const string DefaultLayerName = "Default";

    private readonly string[] _names = new string[LayerCount];

    public LayerTable()
    {
        Array.Fill(_names, "");
        _names[0] = DefaultLayerName;
    }

    /// <summary>The name of the layer; empty for an unnamed layer or a number outside 0 to 31.</summary>
    public string NameOf(int layer) => layer is >= 0 and < LayerCount ? _names[layer] : "";

    /// <summary>The lowest layer with the name (exact comparison), or −1 when no layer has it.</summary>
    public int IndexOf(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return -1;
        }
        for (int i = 0; i < LayerCount; i++)
        {
            if (_names[i] == name)
            {
                return i;
            }
        }
        return -1;
    }

    public void SetName(int layer, string name)
    {
        if (layer is < 0 or >= LayerCount)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is 0 to 31.");
        }
        _names[layer] = name ?? "";
    }

    /// <summary>The mask with the bits of the named layers set; names no layer has add nothing.</summary>
    public int MaskOf(params string[] names)
    {
        int mask = 0;
        foreach (string n in names)
        {
            int i = IndexOf(n);
            if (i >= 0)
            {
                mask |= 1 << i;
            }
        }
        return mask;
    }
}
