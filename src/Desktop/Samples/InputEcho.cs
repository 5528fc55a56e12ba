using System.Globalization;
using Engine.Core;
using Engine.Input;

namespace Desktop.Samples;

/// <summary>
/// Writes the sample scene's input to the log as it happens: keys and mouse buttons that went down, typed text,
/// wheel turns. It shows that the window's input reaches the engine (and lets scripted runs check it).
/// </summary>
internal sealed class InputEcho : Component
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private static readonly Engine.Input.MouseButton[] AllButtons = Enum.GetValues<Engine.Input.MouseButton>();
    private InputSystem _input = null!;

    protected override void OnCreate() => _input = Host.GetSystem<InputSystem>();

    protected override void OnFrame()
    {
        foreach (Key k in AllKeys)
        {
            if (k != Key.None && _input.WentDown(k))
            {
                Log.Info($"Key down: {k}");
            }
        }
        foreach (Engine.Input.MouseButton b in AllButtons)
        {
            if (_input.WentDown(b))
            {
                Log.Info(string.Create(CultureInfo.InvariantCulture, $"Mouse {b} down at {_input.MousePosition.X:F0} {_input.MousePosition.Y:F0}"));
            }
        }
        if (_input.TypedCharacters.Length > 0)
        {
            Log.Info($"Typed: {_input.TypedCharacters}");
        }
        if (_input.WheelDelta != 0f)
        {
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"Wheel: {_input.WheelDelta:F1}"));
        }
    }
}
