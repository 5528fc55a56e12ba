namespace Engine.Input;

/// <summary>A named button: held while any of its keys, mouse buttons or gamepad buttons is held.</summary>
public sealed class InputButtonDefinition
{
    public required string Name { get; init; }

    /// <summary>Other names that read the same button.</summary>
    public IReadOnlyList<string> Aliases { get; init; } = [];

    public IReadOnlyList<Key> Keys { get; init; } = [];

    public IReadOnlyList<MouseButton> MouseButtons { get; init; } = [];

    public IReadOnlyList<GamepadButton> GamepadButtons { get; init; } = [];
}
