using System.Numerics;
using Raylib_cs;

namespace Desktop.Scripting;

/// <summary>One line of a script: what to do, with its key, button, point, place, seconds or text.</summary>
internal readonly record struct ScriptStep(
    ScriptStepKind Kind,
    int Line,
    string Source,
    float Seconds = 0f,
    KeyboardKey Key = KeyboardKey.Null,
    MouseButton Button = MouseButton.Left,
    bool IsButton = false,
    Vector2 Point = default,
    Vector3 Place = default,
    string Text = "");
