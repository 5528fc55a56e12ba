using System.Numerics;

namespace Engine.Input;

/// <summary>
/// The devices, as the window sees them. <see cref="InputSystem"/> calls <see cref="Poll"/> once at the start of
/// every frame and then reads the state; it works out "went down" and "went up" itself from the held state of
/// consecutive frames. Every member is called on the main thread.
/// </summary>
public interface IInputBackend
{
    /// <summary>Takes in the device events since the last poll (once per frame, before any read).</summary>
    void Poll();

    bool IsKeyDown(Key key);

    bool IsMouseButtonDown(MouseButton button);

    /// <summary>The pointer in window pixels, origin at the top left, y down.</summary>
    Vector2 MousePosition { get; }

    /// <summary>Pointer movement since the previous poll, in pixels (y down); still reported while the cursor is locked.</summary>
    Vector2 MouseDelta { get; }

    /// <summary>Wheel movement since the previous poll, in notches; positive turns away from the user.</summary>
    float WheelDelta { get; }

    bool IsGamepadConnected { get; }

    bool IsGamepadButtonDown(GamepadButton button);

    /// <summary>Sticks −1..1 (+x right, +y down), triggers 0..1; 0 when no gamepad is connected.</summary>
    float GetGamepadAxis(GamepadAxis axis);

    /// <summary>The next character typed since the last poll (a UTF-16 code unit), or 0 when none is left.</summary>
    char NextTypedCharacter();

    /// <summary>Applies the cursor state; called only when it differs from the state last applied.</summary>
    void SetCursor(bool visible, CursorLock lockMode);
}
