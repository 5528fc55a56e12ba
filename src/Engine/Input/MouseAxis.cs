namespace Engine.Input;

/// <summary>A mouse movement an input axis can read: this frame's motion in pixels, or the wheel in notches.</summary>
public enum MouseAxis
{
    None,
    X,
    Y,
    Wheel,
}
