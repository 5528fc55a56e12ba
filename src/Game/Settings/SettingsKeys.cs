namespace Game.Settings;

/// <summary>The preferences keys of the look, comfort and subtitle options and of the input bindings.</summary>
public static class SettingsKeys
{
    /// <summary>1 turns moving the mouse up into looking down (integer).</summary>
    public const string InvertMouseY = "LookInvertMouseY";

    /// <summary>1 turns pushing the right stick up into looking down (integer).</summary>
    public const string InvertGamepadY = "LookInvertGamepadY";

    /// <summary>Multiplier of the gamepad's look stick (real).</summary>
    public const string GamepadSensitivity = "LookGamepadSensitivity";

    /// <summary>Vertical field of view of the player's camera in degrees (real).</summary>
    public const string FieldOfView = "LookFieldOfView";

    /// <summary>Head bob strength 0..1 (real).</summary>
    public const string HeadBob = "ComfortHeadBob";

    /// <summary>Camera roll strength 0..1 (real).</summary>
    public const string Roll = "ComfortRoll";

    /// <summary>Landing dip strength 0..1 (real).</summary>
    public const string LandingDip = "ComfortLandingDip";

    /// <summary>1 shows subtitles for spoken lines (integer).</summary>
    public const string Subtitles = "Subtitles";

    /// <summary>
    /// The start of a stored binding's key: "Binding " + the axis or button name + " " + the slot
    /// ("Key1", "Key2", "Pad"; for axes "Negative1", "Negative2", "Positive1", "Positive2", "Pad").
    /// </summary>
    public const string BindingPrefix = "Binding ";
}
