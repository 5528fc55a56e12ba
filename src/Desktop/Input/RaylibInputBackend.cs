using System.Numerics;
using System.Text;
using Engine.Input;
using Raylib_cs;

namespace Desktop.Input;

/// <summary>
/// The engine's input from raylib's devices (and what a script injects through <see cref="DeviceInput"/>):
/// keyboard, mouse with relative motion while the cursor is locked, wheel, the first gamepad, typed characters.
/// raylib reads the devices when a frame is shown, so <see cref="Poll"/> has nothing left to do.
/// </summary>
internal sealed class RaylibInputBackend : IInputBackend
{
    private readonly DeviceInput _devices;
    private char _pendingLowSurrogate;

    public RaylibInputBackend(DeviceInput devices) => _devices = devices;

    public Vector2 MousePosition => _devices.MousePosition;

    public Vector2 MouseDelta => Raylib.GetMouseDelta() + _devices.ScriptedDelta;

    public float WheelDelta => Raylib.GetMouseWheelMove();

    public bool IsGamepadConnected => Raylib.IsGamepadAvailable(0);

    public void Poll()
    {
    }

    public bool IsKeyDown(Key key) => key != Key.None && _devices.IsKeyDown(KeyMap.ToRaylib(key));

    public bool IsMouseButtonDown(Engine.Input.MouseButton button) => _devices.IsButtonDown(KeyMap.ToRaylib(button));

    public bool IsGamepadButtonDown(Engine.Input.GamepadButton button) => Raylib.IsGamepadButtonDown(0, KeyMap.ToRaylib(button));

    public float GetGamepadAxis(Engine.Input.GamepadAxis axis)
    {
        if (!IsGamepadConnected)
        {
            return 0f;
        }
        float v = Raylib.GetGamepadAxisMovement(0, KeyMap.ToRaylib(axis));
        // raylib reports triggers from −1 (released) to 1; the engine wants 0 to 1.
        return axis is Engine.Input.GamepadAxis.LeftTrigger or Engine.Input.GamepadAxis.RightTrigger ? (v + 1f) * 0.5f : v;
    }

    public char NextTypedCharacter()
    {
        if (_pendingLowSurrogate != '\0')
        {
            char low = _pendingLowSurrogate;
            _pendingLowSurrogate = '\0';
            return low;
        }
        int codePoint = _devices.NextChar();
        if (codePoint == 0 || !Rune.IsValid(codePoint))
        {
            return '\0';
        }
        var rune = new Rune(codePoint);
        if (rune.IsBmp)
        {
            return (char)rune.Value;
        }
        Span<char> pair = stackalloc char[2];
        rune.EncodeToUtf16(pair);
        _pendingLowSurrogate = pair[1];
        return pair[0];
    }

    /// <summary>
    /// Locked hides the cursor and captures it (relative motion keeps coming); raylib cannot confine a free cursor
    /// to the window, so confined leaves it free and only applies the visibility.
    /// </summary>
    public void SetCursor(bool visible, CursorLock lockMode)
    {
        if (lockMode == CursorLock.Locked)
        {
            Raylib.DisableCursor();
            return;
        }
        Raylib.EnableCursor();
        if (!visible)
        {
            Raylib.HideCursor();
        }
    }
}
