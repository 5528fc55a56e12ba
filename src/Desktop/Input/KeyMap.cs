/*
 * Translates the engine's input enums into raylib's, so the input backend can query devices by
 * engine names. Keys go through a table built once, when the class is first used, and indexed by
 * the engine key's number; mouse buttons, gamepad buttons and axes go through switches. Nothing
 * changes after the table is built, so the lookups need no set-up call and can run in any order.
 */
using Engine.Input;
using Raylib_cs;

namespace Desktop.Input;

/// <summary>The engine's keys and buttons as raylib's codes.</summary>
internal static class KeyMap
{
    /// <summary>
    /// Indexed by the numeric value of Key. An entry that Build does not fill stays 0, raylib's
    /// code for no key.
    /// </summary>
    private static readonly KeyboardKey[] Keys = Build();

    /// <summary>
    /// A value outside the table throws IndexOutOfRangeException. DeviceInput uses the returned
    /// code as an index into its 400-entry arrays, so codes must stay below that.
    /// </summary>
    public static KeyboardKey ToRaylib(Key key) => Keys[(int)key];

    /// <summary>
    /// Types are written in full because both imported namespaces declare a MouseButton. Any value
    /// other than Right or Middle becomes Left, so a button added to the engine needs its own arm
    /// here.
    /// </summary>
    public static Raylib_cs.MouseButton ToRaylib(Engine.Input.MouseButton button) => button switch
    {
        Engine.Input.MouseButton.Right => Raylib_cs.MouseButton.Right,
        Engine.Input.MouseButton.Middle => Raylib_cs.MouseButton.Middle,
        _ => Raylib_cs.MouseButton.Left,
    };

    /// <summary>
    /// raylib names buttons by place: the engine's face buttons are its right face, the D-pad its
    /// left face. Its Trigger1 is the bumper and Trigger2 the trigger below. A value without an arm
    /// ends up as D-pad right.
    /// </summary>
    public static Raylib_cs.GamepadButton ToRaylib(Engine.Input.GamepadButton button) => button switch
    {
        Engine.Input.GamepadButton.FaceDown => Raylib_cs.GamepadButton.RightFaceDown,
        Engine.Input.GamepadButton.FaceRight => Raylib_cs.GamepadButton.RightFaceRight,
        Engine.Input.GamepadButton.FaceLeft => Raylib_cs.GamepadButton.RightFaceLeft,
        Engine.Input.GamepadButton.FaceUp => Raylib_cs.GamepadButton.RightFaceUp,
        Engine.Input.GamepadButton.LeftBumper => Raylib_cs.GamepadButton.LeftTrigger1,
        Engine.Input.GamepadButton.RightBumper => Raylib_cs.GamepadButton.RightTrigger1,
        Engine.Input.GamepadButton.LeftTrigger => Raylib_cs.GamepadButton.LeftTrigger2,
        Engine.Input.GamepadButton.RightTrigger => Raylib_cs.GamepadButton.RightTrigger2,
        Engine.Input.GamepadButton.Select => Raylib_cs.GamepadButton.MiddleLeft,
        Engine.Input.GamepadButton.Start => Raylib_cs.GamepadButton.MiddleRight,
        Engine.Input.GamepadButton.LeftStick => Raylib_cs.GamepadButton.LeftThumb,
        Engine.Input.GamepadButton.RightStick => Raylib_cs.GamepadButton.RightThumb,
        Engine.Input.GamepadButton.DPadUp => Raylib_cs.GamepadButton.LeftFaceUp,
        Engine.Input.GamepadButton.DPadDown => Raylib_cs.GamepadButton.LeftFaceDown,
        Engine.Input.GamepadButton.DPadLeft => Raylib_cs.GamepadButton.LeftFaceLeft,
        _ => Raylib_cs.GamepadButton.LeftFaceRight,
    };

    /// <summary>
    /// Only the axis is translated, not its range: RaylibInputBackend rescales the triggers from
    /// −1..1 to 0..1 after reading them. A value without an arm reads as the right trigger.
    /// </summary>
    public static Raylib_cs.GamepadAxis ToRaylib(Engine.Input.GamepadAxis axis) => axis switch
    {
        Engine.Input.GamepadAxis.LeftX => Raylib_cs.GamepadAxis.LeftX,
        Engine.Input.GamepadAxis.LeftY => Raylib_cs.GamepadAxis.LeftY,
        Engine.Input.GamepadAxis.RightX => Raylib_cs.GamepadAxis.RightX,
        Engine.Input.GamepadAxis.RightY => Raylib_cs.GamepadAxis.RightY,
        Engine.Input.GamepadAxis.LeftTrigger => Raylib_cs.GamepadAxis.LeftTrigger,
        _ => Raylib_cs.GamepadAxis.RightTrigger,
    };

    private static KeyboardKey[] Build()
    {
        // The length is the number of Key members, so the highest value must be below that count:
        // a gap in the enum's numbering would push a later key out of bounds.
        var map = new KeyboardKey[Enum.GetValues<Key>().Length];
        for (int i = 0; i < 26; i++)
        {
            // Needs the letters to be consecutive in both enums. raylib's A is 65, so i = 2 stores
            // 67, its C. Reordering the engine's letters would silently mismatch keys; the digit
            // and function key loops rely on the same rule.
            map[(int)Key.A + i] = KeyboardKey.A + i;
        }
        for (int i = 0; i < 10; i++)
        {
            map[(int)Key.Digit0 + i] = KeyboardKey.Zero + i;
            map[(int)Key.Keypad0 + i] = KeyboardKey.Kp0 + i;
        }
        for (int i = 0; i < 12; i++)
        {
            map[(int)Key.F1 + i] = KeyboardKey.F1 + i;
        }
        (Key, KeyboardKey)[] named =
        [
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete),
            (Key.Insert, KeyboardKey.Insert), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown), (Key.Left, KeyboardKey.Left),
            (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.LeftSuper, KeyboardKey.LeftSuper), (Key.RightSuper, KeyboardKey.RightSuper),
            (Key.CapsLock, KeyboardKey.CapsLock), (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal),
            (Key.LeftBracket, KeyboardKey.LeftBracket), (Key.RightBracket, KeyboardKey.RightBracket),
            (Key.Semicolon, KeyboardKey.Semicolon), (Key.Apostrophe, KeyboardKey.Apostrophe),
            (Key.Comma, KeyboardKey.Comma), (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash),
            (Key.Backslash, KeyboardKey.Backslash), (Key.Grave, KeyboardKey.Grave),
            (Key.KeypadEnter, KeyboardKey.KpEnter), (Key.KeypadPlus, KeyboardKey.KpAdd),
            (Key.KeypadMinus, KeyboardKey.KpSubtract), (Key.KeypadMultiply, KeyboardKey.KpMultiply),
            (Key.KeypadDivide, KeyboardKey.KpDivide), (Key.KeypadDecimal, KeyboardKey.KpDecimal),
            (Key.PrintScreen, KeyboardKey.PrintScreen), (Key.Pause, KeyboardKey.Pause),
        ];
        // These keys are paired one by one, so their order in either enum does not matter. A new
        // engine key outside the three loops needs a pair here, or it keeps code 0.
        foreach ((Key k, KeyboardKey r) in named)
        {
            map[(int)k] = r;
        }
        return map;
    }
}
