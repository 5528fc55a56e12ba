using Engine.Input;

namespace Game.Settings;

/// <summary>
/// One thing a binding slot can hold. Stored as its name: a <see cref="Engine.Input.Key"/> name, "Mouse" and a
/// <see cref="MouseButton"/> name, a <see cref="GamepadButton"/> or <see cref="GamepadAxis"/> name, or empty for none.
/// </summary>
public readonly record struct InputSource(InputSourceKind Kind, int Code)
{
    private const string MousePrefix = "Mouse";

    public static InputSource None => default;

    public static InputSource Of(Key key) => new(InputSourceKind.Key, (int)key);

    public static InputSource Of(MouseButton button) => new(InputSourceKind.Mouse, (int)button);

    public static InputSource Of(GamepadButton button) => new(InputSourceKind.PadButton, (int)button);

    public static InputSource Of(GamepadAxis axis) => new(InputSourceKind.PadAxis, (int)axis);

    /// <summary>The name it is stored as.</summary>
    public string Name => Kind switch
    {
        InputSourceKind.Key => ((Key)Code).ToString(),
        InputSourceKind.Mouse => MousePrefix + (MouseButton)Code,
        InputSourceKind.PadButton => ((GamepadButton)Code).ToString(),
        InputSourceKind.PadAxis => ((GamepadAxis)Code).ToString(),
        _ => "",
    };

    /// <summary>The name as the controls page shows it ("Mouse Left", "-" for none).</summary>
    public string Label => Kind switch
    {
        InputSourceKind.None => "-",
        InputSourceKind.Mouse => MousePrefix + " " + (MouseButton)Code,
        _ => Name,
    };

    /// <summary>Reads a stored key or mouse button slot: a key name (not "None") or "Mouse" and a button name; empty is none.</summary>
    public static bool TryParseKeyOrMouse(string text, bool keysOnly, out InputSource source)
    {
        source = None;
        if (text.Length == 0)
        {
            return true;
        }
        if (TryName(text, out Key key) && key != Key.None)
        {
            source = Of(key);
            return true;
        }
        if (!keysOnly && text.StartsWith(MousePrefix, StringComparison.Ordinal)
            && TryName(text[MousePrefix.Length..], out MouseButton button))
        {
            source = Of(button);
            return true;
        }
        return false;
    }

    /// <summary>Reads a stored gamepad slot: a button name (or an axis name for an axis); empty is none.</summary>
    public static bool TryParsePad(string text, bool axis, out InputSource source)
    {
        source = None;
        if (text.Length == 0)
        {
            return true;
        }
        if (axis)
        {
            if (TryName(text, out GamepadAxis a))
            {
                source = Of(a);
                return true;
            }
            return false;
        }
        if (TryName(text, out GamepadButton b))
        {
            source = Of(b);
            return true;
        }
        return false;
    }

    // Only a name the enumeration defines, spelt exactly; a number written as text is not one.
    private static bool TryName<T>(string text, out T value) where T : struct, Enum
    {
        foreach (T candidate in Enum.GetValues<T>())
        {
            if (candidate.ToString() == text)
            {
                value = candidate;
                return true;
            }
        }
        value = default;
        return false;
    }
}
