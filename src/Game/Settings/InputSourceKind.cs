namespace Game.Settings;

/// <summary>What an input source is: nothing (an unbound slot), a key, a mouse button, a gamepad button or a gamepad axis.</summary>
public enum InputSourceKind
{
    None,
    Key,
    Mouse,
    PadButton,
    PadAxis,
}
