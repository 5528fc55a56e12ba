namespace Engine.Input;

/// <summary>
/// A named axis. Its value is, in this order: −1, 0 or 1 from the keys (positive minus negative) when any of them is
/// held; else the gamepad axis once it is past the dead zone; plus the mouse movement of this frame times
/// <see cref="MouseScale"/> (screen y is flipped, so moving the mouse up is positive). Without input it is exactly 0.
/// </summary>
public sealed class InputAxisDefinition
{
    public required string Name { get; init; }

    /// <summary>Other names that read the same axis.</summary>
    public IReadOnlyList<string> Aliases { get; init; } = [];

    public IReadOnlyList<Key> NegativeKeys { get; init; } = [];

    public IReadOnlyList<Key> PositiveKeys { get; init; } = [];

    public MouseAxis Mouse { get; init; }

    /// <summary>Axis units per pixel of movement, or per notch of the wheel.</summary>
    public float MouseScale { get; init; } = 0.1f;

    public GamepadAxis? Gamepad { get; init; }

    /// <summary>Flips the gamepad axis (a stick's y is positive downwards).</summary>
    public bool GamepadInvert { get; init; }

    /// <summary>Gamepad values closer to 0 than this read as exactly 0.</summary>
    public float DeadZone { get; init; } = 0.2f;
}
