namespace Game.Settings;

/// <summary>
/// One row of the controls page: a button, or one side of an axis, with its three slots. Slots 0 and 1 hold keys
/// (and, for a button, mouse buttons); slot 2 the gamepad: a button, or for an axis its gamepad axis, which both
/// sides of the axis share.
/// </summary>
public sealed class BindingRow
{
    public const int KeySlots = 2;
    public const int PadSlot = 2;
    public const int SlotCount = 3;

    internal BindingRow(string action, BindingPart part, bool menu, List<InputSource> keys, InputSource pad)
    {
        Action = action;
        Part = part;
        IsMenu = menu;
        var defaults = new InputSource[SlotCount];
        for (int i = 0; i < KeySlots && i < keys.Count; i++)
        {
            defaults[i] = keys[i];
        }
        defaults[PadSlot] = pad;
        Defaults = defaults;
        Slots = (InputSource[])defaults.Clone();
        Extras = keys.Count > KeySlots ? keys.GetRange(KeySlots, keys.Count - KeySlots) : [];
    }

    /// <summary>The axis or button name of <c>content/input.json</c>.</summary>
    public string Action { get; }

    public BindingPart Part { get; }

    public bool IsAxis => Part != BindingPart.Button;

    /// <summary>A menu action (its bindings clash only with other menu actions').</summary>
    public bool IsMenu { get; }

    /// <summary>The row's name on the page: the action, with "-" or "+" for a side of an axis.</summary>
    public string Label => Part switch
    {
        BindingPart.Negative => Action + " -",
        BindingPart.Positive => Action + " +",
        _ => Action,
    };

    /// <summary>The slots as <c>content/input.json</c> has them.</summary>
    public IReadOnlyList<InputSource> Defaults { get; }

    internal InputSource[] Slots { get; }

    /// <summary>Keys of the map beyond the two slots: kept as they are, not shown.</summary>
    internal List<InputSource> Extras { get; }

    public InputSource this[int slot] => Slots[slot];

    /// <summary>The slot's part of its preferences key.</summary>
    public string SlotKey(int slot) => slot == PadSlot ? "Pad" : Part switch
    {
        BindingPart.Negative => "Negative" + (slot + 1),
        BindingPart.Positive => "Positive" + (slot + 1),
        _ => "Key" + (slot + 1),
    };

    /// <summary>Whether the source can sit in the slot: keys (and mouse buttons on a button's row), or the gamepad's kind.</summary>
    public bool Fits(int slot, InputSource source) => source.Kind switch
    {
        InputSourceKind.None => true,
        InputSourceKind.Key => slot < KeySlots,
        InputSourceKind.Mouse => slot < KeySlots && !IsAxis,
        InputSourceKind.PadButton => slot == PadSlot && !IsAxis,
        InputSourceKind.PadAxis => slot == PadSlot && IsAxis,
        _ => false,
    };
}
