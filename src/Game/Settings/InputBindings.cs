using Engine.Hosting;
using Engine.Input;
using Engine.Storage;

namespace Game.Settings;

/// <summary>
/// The player's bindings of the named buttons and axes: rows of slots made from <c>content/input.json</c>, the
/// player's changes stored in the preferences (one text per slot, "Binding NAME SLOT") and put in force at once and
/// whenever the system is first used, as at start. A stored slot that names no key, button or axis that fits it is
/// dropped from the store with a warning, and the map's own binding stays in force there. A new binding that
/// another action already has is a clash: that action gets the slot's old binding in exchange (or none when the
/// old one does not fit it). Play actions and menu actions ("Submit", "Cancel") clash only among themselves.
/// </summary>
public sealed class InputBindings : EngineSystem
{
    private static readonly string[] MenuActions = ["Submit", "Cancel"];

    private readonly List<BindingRow> _rows = [];
    private InputMap _defaults = InputMap.Empty;
    private bool _capturing;
    private long _captureEndFrame = -1;

    /// <summary>Every button, then both sides of every axis, in the map's order.</summary>
    public IReadOnlyList<BindingRow> Rows => _rows;

    /// <summary>
    /// True while the controls page waits for a key, and in the frame that wait ended: what was pressed belongs to the
    /// binding, so the pause menu leaves its Escape alone.
    /// </summary>
    public bool KeysTaken => _capturing || _captureEndFrame == Host.Time.Frame;

    private InputSystem Input => Host.GetSystem<InputSystem>();

    /// <summary>The page starts waiting for a key.</summary>
    public void BeginCapture() => _capturing = true;

    /// <summary>The wait is over (a binding was made or Escape cancelled it).</summary>
    public void EndCapture()
    {
        _capturing = false;
        _captureEndFrame = Host.Time.Frame;
    }

    /// <summary>
    /// Puts <paramref name="source"/> in the row's slot, stores it and puts the bindings in force. Returns the clash
    /// when another action had the source, after exchanging it; a source that does not fit the slot changes nothing.
    /// </summary>
    public BindingClash? Bind(BindingRow row, int slot, InputSource source)
    {
        if (!row.Fits(slot, source) || row[slot] == source)
        {
            return null;
        }
        InputSource old = row[slot];
        BindingClash? clash = null;
        if (source.Kind != InputSourceKind.None)
        {
            foreach (BindingRow other in _rows)
            {
                if (other.IsMenu != row.IsMenu)
                {
                    continue;
                }
                for (int s = 0; s < BindingRow.SlotCount; s++)
                {
                    if (other[s] != source || SameBinding(row, slot, other, s))
                    {
                        continue;
                    }
                    InputSource given = clash is null && other.Fits(s, old) ? old : InputSource.None;
                    Set(other, s, given);
                    clash ??= new BindingClash(other, source, given);
                }
            }
        }
        Set(row, slot, source);
        Apply();
        return clash;
    }

    /// <summary>Every slot back to the map's binding; the stored bindings are removed.</summary>
    public void ResetToDefaults()
    {
        Prefs prefs = Host.Prefs;
        foreach (BindingRow row in _rows)
        {
            for (int s = 0; s < BindingRow.SlotCount; s++)
            {
                row.Slots[s] = row.Defaults[s];
                prefs.DeleteKey(KeyOf(row, s));
            }
        }
        Apply();
    }

    protected override void OnAttach()
    {
        _defaults = Input.Map;
        BuildRows();
        LoadStored();
        Apply();
    }

    private static string KeyOf(BindingRow row, int slot) => SettingsKeys.BindingPrefix + row.Action + " " + row.SlotKey(slot);

    // Both sides of an axis share its gamepad axis: it is one binding shown twice.
    private static bool SameBinding(BindingRow a, int slotA, BindingRow b, int slotB) =>
        ReferenceEquals(a, b) ? slotA == slotB
        : slotA == BindingRow.PadSlot && slotB == BindingRow.PadSlot && a.IsAxis && a.Action == b.Action;

    private void Set(BindingRow row, int slot, InputSource source)
    {
        row.Slots[slot] = source;
        if (slot == BindingRow.PadSlot && row.IsAxis)
        {
            foreach (BindingRow twin in _rows)
            {
                if (twin.IsAxis && twin.Action == row.Action)
                {
                    twin.Slots[slot] = source;
                }
            }
        }
        Host.Prefs.SetString(KeyOf(row, slot), source.Name);
    }

    private void BuildRows()
    {
        _rows.Clear();
        foreach (InputButtonDefinition b in _defaults.Buttons)
        {
            var keys = new List<InputSource>();
            keys.AddRange(b.Keys.Select(InputSource.Of));
            keys.AddRange(b.MouseButtons.Select(InputSource.Of));
            InputSource pad = b.GamepadButtons.Count > 0 ? InputSource.Of(b.GamepadButtons[0]) : InputSource.None;
            var row = new BindingRow(b.Name, BindingPart.Button, MenuActions.Contains(b.Name), keys, pad);
            row.Extras.AddRange(b.GamepadButtons.Skip(1).Select(InputSource.Of));
            _rows.Add(row);
        }
        foreach (InputAxisDefinition a in _defaults.Axes)
        {
            InputSource pad = a.Gamepad is GamepadAxis g ? InputSource.Of(g) : InputSource.None;
            _rows.Add(new BindingRow(a.Name, BindingPart.Negative, false, [.. a.NegativeKeys.Select(InputSource.Of)], pad));
            _rows.Add(new BindingRow(a.Name, BindingPart.Positive, false, [.. a.PositiveKeys.Select(InputSource.Of)], pad));
        }
    }

    private void LoadStored()
    {
        Prefs prefs = Host.Prefs;
        foreach (BindingRow row in _rows)
        {
            for (int s = 0; s < BindingRow.SlotCount; s++)
            {
                if (s == BindingRow.PadSlot && row.Part == BindingPart.Positive)
                {
                    continue; // read with the negative side
                }
                string key = KeyOf(row, s);
                if (!prefs.HasKey(key))
                {
                    continue;
                }
                string text = prefs.GetString(key, "\0");
                bool read = s == BindingRow.PadSlot
                    ? InputSource.TryParsePad(text, row.IsAxis, out InputSource source)
                    : InputSource.TryParseKeyOrMouse(text, row.IsAxis, out source);
                if (read)
                {
                    Set(row, s, source);
                    continue;
                }
                prefs.DeleteKey(key);
                string shown = text == "\0" ? "(not a text)" : "'" + text + "'";
                Host.Log.Warning($"The stored binding {shown} of {row.Label} ({row.SlotKey(s)}) names no key, button or axis that fits there; it is dropped and '{row.Defaults[s].Name}' stays in force.");
            }
        }
    }

    private void Apply()
    {
        var buttons = new List<InputButtonDefinition>();
        int r = 0;
        foreach (InputButtonDefinition b in _defaults.Buttons)
        {
            List<InputSource> all = Bound(_rows[r++]);
            buttons.Add(new InputButtonDefinition
            {
                Name = b.Name,
                Aliases = b.Aliases,
                Keys = [.. Of<Key>(all, InputSourceKind.Key)],
                MouseButtons = [.. Of<MouseButton>(all, InputSourceKind.Mouse)],
                GamepadButtons = [.. Of<GamepadButton>(all, InputSourceKind.PadButton)],
            });
        }
        var axes = new List<InputAxisDefinition>();
        foreach (InputAxisDefinition a in _defaults.Axes)
        {
            BindingRow negative = _rows[r++];
            BindingRow positive = _rows[r++];
            InputSource pad = negative[BindingRow.PadSlot];
            axes.Add(new InputAxisDefinition
            {
                Name = a.Name,
                Aliases = a.Aliases,
                NegativeKeys = [.. Of<Key>(Bound(negative), InputSourceKind.Key)],
                PositiveKeys = [.. Of<Key>(Bound(positive), InputSourceKind.Key)],
                Mouse = a.Mouse,
                MouseScale = a.MouseScale,
                Gamepad = pad.Kind == InputSourceKind.PadAxis ? (GamepadAxis)pad.Code : null,
                GamepadInvert = a.GamepadInvert,
                DeadZone = a.DeadZone,
            });
        }
        Input.UseMap(new InputMap(axes, buttons));
    }

    private static List<InputSource> Bound(BindingRow row)
    {
        var all = new List<InputSource>();
        for (int s = 0; s < BindingRow.SlotCount; s++)
        {
            if (row[s].Kind != InputSourceKind.None && !all.Contains(row[s]))
            {
                all.Add(row[s]);
            }
        }
        all.AddRange(row.Extras);
        return all;
    }

    private static IEnumerable<T> Of<T>(List<InputSource> sources, InputSourceKind kind) where T : struct, Enum =>
        sources.Where(s => s.Kind == kind).Select(s => (T)Enum.ToObject(typeof(T), s.Code));
}
