using System.Numerics;
using Engine.Hosting;

namespace Engine.Input;

/// <summary>
/// The engine's input: keys, mouse, gamepad, typed text, the named axes and buttons of <c>content/input.json</c>,
/// and the cursor. Devices are read once at the start of each frame, so every read in the frame (frame hooks,
/// physics steps, routines) sees the same state. "Went down" is true only in the first frame a key is held,
/// "went up" only in the first frame after it is released.
/// </summary>
public sealed class InputSystem : EngineSystem
{
    public const string MapFileName = "input.json";

    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int MouseCount = Enum.GetValues<MouseButton>().Length;
    private static readonly int PadCount = Enum.GetValues<GamepadButton>().Length;
    private static readonly int PadAxisCount = Enum.GetValues<GamepadAxis>().Length;

    private readonly Dictionary<string, int> _axisIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _buttonIndex = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warnedAxes = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warnedButtons = new(StringComparer.Ordinal);
    private readonly float[] _padAxes = new float[PadAxisCount];
    private readonly Dictionary<string, (float Mouse, float Gamepad)> _factors = new(StringComparer.Ordinal);
    private bool[] _keys = new bool[KeyCount];
    private bool[] _keysBefore = new bool[KeyCount];
    private bool[] _mouse = new bool[MouseCount];
    private bool[] _mouseBefore = new bool[MouseCount];
    private bool[] _pad = new bool[PadCount];
    private bool[] _padBefore = new bool[PadCount];
    private float[] _axisValues = [];
    private float[] _mouseFactors = [];
    private float[] _padFactors = [];
    private bool[] _buttons = [];
    private bool[] _buttonsBefore = [];
    private char[] _typed = new char[32];
    private int _typedCount;
    private bool _cursorApplied;
    private bool _appliedVisible;
    private CursorLock _appliedLock;
    private InputMap? _map;

    /// <summary>Input from a <see cref="HeadlessInputBackend"/>, as in tests.</summary>
    public InputSystem()
        : this(new HeadlessInputBackend())
    {
    }

    public InputSystem(IInputBackend backend) => Backend = backend;

    public IInputBackend Backend { get; }

    /// <summary>The backend when it is the headless one that tests drive, else null.</summary>
    public HeadlessInputBackend? Headless => Backend as HeadlessInputBackend;

    /// <summary>Input is read before every other system's frame start.</summary>
    public override int Order => -1000;

    /// <summary>The named axes and buttons in use.</summary>
    public InputMap Map => _map ?? InputMap.Empty;

    /// <summary>The pointer in window pixels, origin at the top left, y down.</summary>
    public Vector2 MousePosition { get; private set; }

    /// <summary>Pointer movement of this frame in pixels (y down).</summary>
    public Vector2 MouseDelta { get; private set; }

    /// <summary>Wheel movement of this frame in notches.</summary>
    public float WheelDelta { get; private set; }

    public bool IsGamepadConnected { get; private set; }

    /// <summary>The characters typed this frame, in order.</summary>
    public ReadOnlySpan<char> TypedCharacters => _typed.AsSpan(0, _typedCount);

    /// <summary>Shown or hidden; applied to the window at the end of the frame, so only the last setting of a frame counts.</summary>
    public bool CursorVisible { get; set; } = true;

    /// <summary>Free, locked or confined; applied to the window at the end of the frame like <see cref="CursorVisible"/>.</summary>
    public CursorLock CursorLock { get; set; }

    /// <summary>Replaces the named axes and buttons.</summary>
    public void UseMap(InputMap map)
    {
        _map = map;
        _axisIndex.Clear();
        _buttonIndex.Clear();
        for (int i = 0; i < map.Axes.Count; i++)
        {
            InputAxisDefinition a = map.Axes[i];
            _axisIndex[a.Name] = i;
            foreach (string alias in a.Aliases)
            {
                _axisIndex[alias] = i;
            }
        }
        for (int i = 0; i < map.Buttons.Count; i++)
        {
            InputButtonDefinition b = map.Buttons[i];
            _buttonIndex[b.Name] = i;
            foreach (string alias in b.Aliases)
            {
                _buttonIndex[alias] = i;
            }
        }
        _axisValues = new float[map.Axes.Count];
        _mouseFactors = new float[map.Axes.Count];
        _padFactors = new float[map.Axes.Count];
        for (int i = 0; i < map.Axes.Count; i++)
        {
            (_mouseFactors[i], _padFactors[i]) = _factors.GetValueOrDefault(map.Axes[i].Name, (1f, 1f));
        }
        _buttons = new bool[map.Buttons.Count];
        _buttonsBefore = new bool[map.Buttons.Count];
    }

    /// <summary>
    /// Multiplies the mouse part and the gamepad part of a named axis (or alias) by these factors from the next read
    /// on: −1 inverts a part, 2 doubles it. Both start at 1, which leaves the axis exactly as its definition reads.
    /// The factors stay with the axis's name when <see cref="UseMap"/> replaces the map. An unknown name is logged.
    /// </summary>
    public void SetAxisFactors(string name, float mouse, float gamepad)
    {
        if (!_axisIndex.TryGetValue(name, out int i))
        {
            WarnUnknown(_warnedAxes, "axis", name);
            return;
        }
        _factors[Map.Axes[i].Name] = (mouse, gamepad);
        _mouseFactors[i] = mouse;
        _padFactors[i] = gamepad;
    }

    public bool IsHeld(Key key) => _keys[(int)key];

    public bool WentDown(Key key) => _keys[(int)key] && !_keysBefore[(int)key];

    public bool WentUp(Key key) => !_keys[(int)key] && _keysBefore[(int)key];

    public bool IsHeld(MouseButton button) => _mouse[(int)button];

    public bool WentDown(MouseButton button) => _mouse[(int)button] && !_mouseBefore[(int)button];

    public bool WentUp(MouseButton button) => !_mouse[(int)button] && _mouseBefore[(int)button];

    public bool IsHeld(GamepadButton button) => _pad[(int)button];

    public bool WentDown(GamepadButton button) => _pad[(int)button] && !_padBefore[(int)button];

    public bool WentUp(GamepadButton button) => !_pad[(int)button] && _padBefore[(int)button];

    /// <summary>A gamepad axis this frame: sticks −1..1 (+x right, +y down), triggers 0..1; 0 without a gamepad.</summary>
    public float GamepadAxisValue(GamepadAxis axis) => _padAxes[(int)axis];

    /// <summary>
    /// The value of a named axis this frame (see <see cref="InputAxisDefinition"/>): exactly 0 without input.
    /// An unknown name reads 0 and is logged once as a warning.
    /// </summary>
    public float Axis(string name)
    {
        if (_axisIndex.TryGetValue(name, out int i))
        {
            return _axisValues[i];
        }
        WarnUnknown(_warnedAxes, "axis", name);
        return 0f;
    }

    /// <summary>True while any source of the named button is held. An unknown name reads false (logged once).</summary>
    public bool IsButtonHeld(string name) => ButtonState(name, out int i) && _buttons[i];

    /// <summary>True in the first frame the named button is held.</summary>
    public bool ButtonWentDown(string name) => ButtonState(name, out int i) && _buttons[i] && !_buttonsBefore[i];

    /// <summary>True in the first frame after the named button is released.</summary>
    public bool ButtonWentUp(string name) => ButtonState(name, out int i) && !_buttons[i] && _buttonsBefore[i];

    /// <summary>True when the name is a defined axis or one of its aliases.</summary>
    public bool HasAxis(string name) => _axisIndex.ContainsKey(name);

    /// <summary>True when the name is a defined button or one of its aliases.</summary>
    public bool HasButton(string name) => _buttonIndex.ContainsKey(name);

    protected internal override void OnAttach()
    {
        if (_map is null)
        {
            UseMap(InputMap.Load(Path.Combine(Host.Options.ContentRoot, MapFileName), Host.Log));
        }
    }

    protected internal override void OnFrameStart()
    {
        Backend.Poll();
        (_keys, _keysBefore) = (_keysBefore, _keys);
        for (int i = 0; i < KeyCount; i++)
        {
            _keys[i] = Backend.IsKeyDown((Key)i);
        }
        (_mouse, _mouseBefore) = (_mouseBefore, _mouse);
        for (int i = 0; i < MouseCount; i++)
        {
            _mouse[i] = Backend.IsMouseButtonDown((MouseButton)i);
        }
        IsGamepadConnected = Backend.IsGamepadConnected;
        (_pad, _padBefore) = (_padBefore, _pad);
        for (int i = 0; i < PadCount; i++)
        {
            _pad[i] = IsGamepadConnected && Backend.IsGamepadButtonDown((GamepadButton)i);
        }
        for (int i = 0; i < PadAxisCount; i++)
        {
            _padAxes[i] = IsGamepadConnected ? Backend.GetGamepadAxis((GamepadAxis)i) : 0f;
        }
        MousePosition = Backend.MousePosition;
        MouseDelta = Backend.MouseDelta;
        WheelDelta = Backend.WheelDelta;
        ReadTyped();
        ComputeAxes();
        ComputeButtons();
    }

    protected internal override void OnEndFrame()
    {
        if (_cursorApplied && _appliedVisible == CursorVisible && _appliedLock == CursorLock)
        {
            return;
        }
        _cursorApplied = true;
        _appliedVisible = CursorVisible;
        _appliedLock = CursorLock;
        Backend.SetCursor(CursorVisible, CursorLock);
    }

    private void ReadTyped()
    {
        _typedCount = 0;
        for (char c = Backend.NextTypedCharacter(); c != '\0'; c = Backend.NextTypedCharacter())
        {
            if (_typedCount == _typed.Length)
            {
                Array.Resize(ref _typed, _typed.Length * 2);
            }
            _typed[_typedCount++] = c;
        }
    }

    private void ComputeAxes()
    {
        IReadOnlyList<InputAxisDefinition> axes = Map.Axes;
        for (int i = 0; i < axes.Count; i++)
        {
            _axisValues[i] = AxisValue(axes[i], _mouseFactors[i], _padFactors[i]);
        }
    }

    private float AxisValue(InputAxisDefinition a, float mouseFactor, float padFactor)
    {
        float value = (AnyHeld(a.PositiveKeys) ? 1f : 0f) - (AnyHeld(a.NegativeKeys) ? 1f : 0f);
        if (value == 0f && a.Gamepad is GamepadAxis g && IsGamepadConnected)
        {
            float pad = _padAxes[(int)g];
            if (a.GamepadInvert)
            {
                pad = -pad;
            }
            value = MathF.Abs(pad) < a.DeadZone ? 0f : Math.Clamp(pad, -1f, 1f) * padFactor;
        }
        value += a.Mouse switch
        {
            MouseAxis.X => MouseDelta.X * a.MouseScale,
            MouseAxis.Y => -MouseDelta.Y * a.MouseScale,
            MouseAxis.Wheel => WheelDelta * a.MouseScale,
            _ => 0f,
        } * mouseFactor;
        return value;
    }

    private void ComputeButtons()
    {
        (_buttons, _buttonsBefore) = (_buttonsBefore, _buttons);
        IReadOnlyList<InputButtonDefinition> buttons = Map.Buttons;
        for (int i = 0; i < buttons.Count; i++)
        {
            InputButtonDefinition b = buttons[i];
            bool held = AnyHeld(b.Keys);
            for (int j = 0; !held && j < b.MouseButtons.Count; j++)
            {
                held = _mouse[(int)b.MouseButtons[j]];
            }
            for (int j = 0; !held && j < b.GamepadButtons.Count; j++)
            {
                held = _pad[(int)b.GamepadButtons[j]];
            }
            _buttons[i] = held;
        }
    }

    private bool AnyHeld(IReadOnlyList<Key> keys)
    {
        for (int i = 0; i < keys.Count; i++)
        {
            if (_keys[(int)keys[i]])
            {
                return true;
            }
        }
        return false;
    }

    private bool ButtonState(string name, out int index)
    {
        if (_buttonIndex.TryGetValue(name, out index))
        {
            return true;
        }
        WarnUnknown(_warnedButtons, "button", name);
        return false;
    }

    // One set per kind, so that asking again for a name already warned about builds no key string each frame.
    private void WarnUnknown(HashSet<string> warned, string kind, string name)
    {
        if (warned.Add(name))
        {
            Host.Log.Warning($"No input {kind} is named '{name}'; it reads as idle.");
        }
    }
}
