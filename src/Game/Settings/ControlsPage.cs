using Engine.Content;
using Engine.Core;
using Engine.Input;
using Engine.UI;

namespace Game.Settings;

/// <summary>
/// The controls page: one row per button and per side of an axis (<see cref="InputBindings.Rows"/>), each with its
/// name and three slot buttons. A click on a slot shows the prompt and waits for a key, mouse button or gamepad
/// button (a gamepad axis for an axis's gamepad slot): the first that fits the slot is bound, a clash with another
/// action is resolved by exchange and said in the message line, and Escape cancels. Rows are cloned from
/// <see cref="RowTemplate"/> (a name text as its first text, then three buttons with a text each) under
/// <see cref="RowPanel"/> when the page is made.
/// </summary>
public sealed class ControlsPage : Component
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int MouseCount = Enum.GetValues<MouseButton>().Length;
    private static readonly int PadCount = Enum.GetValues<GamepadButton>().Length;
    private static readonly int PadAxisCount = Enum.GetValues<GamepadAxis>().Length;

    /// <summary>The layout panel the rows go into.</summary>
    public Transform? RowPanel;

    /// <summary>One row: its name text first, then three slot buttons, each with a text.</summary>
    public Template? RowTemplate;

    /// <summary>Shown while a slot waits for a key; it covers the page, so clicks go to the binding, not to the buttons.</summary>
    public SceneObject? Prompt;

    public UiText? PromptText;

    /// <summary>The last change, clash or cancel.</summary>
    public UiText? MessageText;

    /// <summary>Keys the desktop program keeps for itself (debug drawing, profiler, full screen, screenshot).</summary>
    public Key[] ReservedKeys = [Key.F3, Key.F4, Key.F11, Key.F12];

    /// <summary>How far a gamepad axis must move to be taken.</summary>
    public float AxisThreshold = 0.5f;

    private readonly List<UiText?[]> _slotTexts = [];
    private InputBindings? _bindings;
    private InputSystem? _input;
    private BindingRow? _waitingRow;
    private int _waitingSlot;
    private long _waitStartFrame;

    /// <summary>The row whose slot waits for a key, or none.</summary>
    public BindingRow? WaitingRow => _waitingRow;

    private InputBindings Bindings => _bindings ??= Host.GetSystem<InputBindings>();

    protected override void OnCreate()
    {
        _input = Host.GetSystem<InputSystem>();
        Prompt?.SetActive(false);
        BuildRows();
    }

    protected override void OnEnable() => ShowSlots();

    protected override void OnDisable()
    {
        if (_waitingRow is not null)
        {
            StopWaiting();
        }
    }

    /// <summary>Starts waiting for a key for slot <paramref name="slot"/> of row <paramref name="row"/> (as a click on it does).</summary>
    public void Wait(int row, int slot)
    {
        IReadOnlyList<BindingRow> rows = Bindings.Rows;
        if ((uint)row >= (uint)rows.Count || (uint)slot >= BindingRow.SlotCount)
        {
            return;
        }
        _waitingRow = rows[row];
        _waitingSlot = slot;
        _waitStartFrame = Time.Frame;
        Bindings.BeginCapture();
        string what = slot == BindingRow.PadSlot
            ? (_waitingRow.IsAxis ? "move a gamepad stick or trigger" : "press a gamepad button")
            : _waitingRow.IsAxis ? "press a key" : "press a key or mouse button";
        SetText(PromptText, $"{_waitingRow.Label}: {what}  (Escape cancels)");
        Prompt?.SetActive(true);
    }

    /// <summary>Every binding back to its default.</summary>
    public void ResetToDefaults()
    {
        Bindings.ResetToDefaults();
        ShowSlots();
        SetText(MessageText, "Every binding is back to its default.");
    }

    protected override void OnFrame()
    {
        if (_waitingRow is null || Time.Frame <= _waitStartFrame || _input is null)
        {
            return;
        }
        if (_input.WentDown(Key.Escape))
        {
            string label = _waitingRow.Label;
            StopWaiting();
            SetText(MessageText, "Cancelled: " + label + " is unchanged.");
            return;
        }
        InputSource pressed = Pressed(_input);
        if (pressed.Kind == InputSourceKind.None || !_waitingRow.Fits(_waitingSlot, pressed))
        {
            return;
        }
        BindingRow row = _waitingRow;
        BindingClash? clash = Bindings.Bind(row, _waitingSlot, pressed);
        StopWaiting();
        ShowSlots();
        SetText(MessageText, clash is { } c
            ? $"{pressed.Label} was {c.Other.Label}'s: {c.Other.Label} now has {c.Given.Label}, {row.Label} has {pressed.Label}."
            : $"{row.Label} now has {pressed.Label}.");
    }

    private void StopWaiting()
    {
        _waitingRow = null;
        Bindings.EndCapture();
        Prompt?.SetActive(false);
    }

    private InputSource Pressed(InputSystem input)
    {
        for (int i = 1; i < KeyCount; i++)
        {
            var key = (Key)i;
            if (key != Key.Escape && input.WentDown(key) && Array.IndexOf(ReservedKeys, key) < 0)
            {
                return InputSource.Of(key);
            }
        }
        for (int i = 0; i < MouseCount; i++)
        {
            if (input.WentDown((MouseButton)i))
            {
                return InputSource.Of((MouseButton)i);
            }
        }
        for (int i = 0; i < PadCount; i++)
        {
            if (input.WentDown((GamepadButton)i))
            {
                return InputSource.Of((GamepadButton)i);
            }
        }
        for (int i = 0; i < PadAxisCount; i++)
        {
            if (MathF.Abs(input.GamepadAxisValue((GamepadAxis)i)) > AxisThreshold)
            {
                return InputSource.Of((GamepadAxis)i);
            }
        }
        return InputSource.None;
    }

    private void BuildRows()
    {
        if (RowPanel is null || RowTemplate is null)
        {
            return;
        }
        IReadOnlyList<BindingRow> rows = Bindings.Rows;
        var buttons = new List<UiButton>();
        for (int r = 0; r < rows.Count; r++)
        {
            SceneObject clone = World.Clone(RowTemplate);
            clone.Name = rows[r].Label;
            clone.Transform.SetParent(RowPanel, false);
            SetText(clone.GetComponentInChildren<UiText>(true), rows[r].Label);
            buttons.Clear();
            clone.GetComponentsInChildren(buttons, true);
            var texts = new UiText?[BindingRow.SlotCount];
            for (int s = 0; s < BindingRow.SlotCount && s < buttons.Count; s++)
            {
                texts[s] = buttons[s].Object.GetComponentInChildren<UiText>(true);
                int row = r;
                int slot = s;
                buttons[s].Clicked.AddListener(() => Wait(row, slot));
            }
            _slotTexts.Add(texts);
        }
    }

    private void ShowSlots()
    {
        IReadOnlyList<BindingRow> rows = Bindings.Rows;
        for (int r = 0; r < rows.Count && r < _slotTexts.Count; r++)
        {
            for (int s = 0; s < BindingRow.SlotCount; s++)
            {
                SetText(_slotTexts[r][s], rows[r][s].Label);
            }
        }
    }

    private static void SetText(UiText? text, string value)
    {
        if (text is not null)
        {
            text.Text = value;
        }
    }
}
