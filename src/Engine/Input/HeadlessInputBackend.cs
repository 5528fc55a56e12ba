using System.Numerics;

namespace Engine.Input;

/// <summary>
/// Input driven by code (tests, scripted runs). What the caller does between two frames is seen by the next frame:
/// a pressed key is held from then on until released, movement and wheel turns add up until the next poll, and
/// typed text arrives in the next frame.
/// </summary>
public sealed class HeadlessInputBackend : IInputBackend
{
    private readonly bool[] _keys = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _mouse = new bool[Enum.GetValues<MouseButton>().Length];
    private readonly bool[] _pad = new bool[Enum.GetValues<GamepadButton>().Length];
    private readonly float[] _padAxes = new float[Enum.GetValues<GamepadAxis>().Length];
    private readonly Queue<char> _pendingTyped = new();
    private readonly Queue<char> _typed = new();
    private Vector2 _pendingDelta;
    private float _pendingWheel;

    public Vector2 MousePosition { get; private set; }

    public Vector2 MouseDelta { get; private set; }

    public float WheelDelta { get; private set; }

    public bool IsGamepadConnected { get; private set; }

    /// <summary>The cursor state last applied by the engine.</summary>
    public bool CursorVisible { get; private set; } = true;

    public CursorLock CursorLock { get; private set; }

    /// <summary>How many times the engine applied a cursor state.</summary>
    public int CursorChanges { get; private set; }

    public void Press(Key key) => _keys[(int)key] = true;

    public void Release(Key key) => _keys[(int)key] = false;

    public void Press(MouseButton button) => _mouse[(int)button] = true;

    public void Release(MouseButton button) => _mouse[(int)button] = false;

    /// <summary>Moves the pointer to a window position in pixels; the move counts as this frame's movement.</summary>
    public void MoveTo(Vector2 position)
    {
        _pendingDelta += position - MousePosition;
        MousePosition = position;
    }

    /// <summary>Moves the pointer by pixels (y down).</summary>
    public void MoveBy(Vector2 delta)
    {
        _pendingDelta += delta;
        MousePosition += delta;
    }

    /// <summary>Turns the wheel by notches (positive away from the user).</summary>
    public void Scroll(float notches) => _pendingWheel += notches;

    public void Type(string text)
    {
        foreach (char c in text)
        {
            _pendingTyped.Enqueue(c);
        }
    }

    public void ConnectGamepad(bool connected = true) => IsGamepadConnected = connected;

    public void SetGamepadButton(GamepadButton button, bool down) => _pad[(int)button] = down;

    public void SetGamepadAxis(GamepadAxis axis, float value) => _padAxes[(int)axis] = value;

    public void Poll()
    {
        MouseDelta = _pendingDelta;
        _pendingDelta = Vector2.Zero;
        WheelDelta = _pendingWheel;
        _pendingWheel = 0;
        _typed.Clear();
        while (_pendingTyped.Count > 0)
        {
            _typed.Enqueue(_pendingTyped.Dequeue());
        }
    }

    public bool IsKeyDown(Key key) => _keys[(int)key];

    public bool IsMouseButtonDown(MouseButton button) => _mouse[(int)button];

    public bool IsGamepadButtonDown(GamepadButton button) => IsGamepadConnected && _pad[(int)button];

    public float GetGamepadAxis(GamepadAxis axis) => IsGamepadConnected ? _padAxes[(int)axis] : 0f;

    public char NextTypedCharacter() => _typed.Count > 0 ? _typed.Dequeue() : '\0';

    public void SetCursor(bool visible, CursorLock lockMode)
    {
        CursorVisible = visible;
        CursorLock = lockMode;
        CursorChanges++;
    }
}
