namespace Engine.Input;

/// <summary>An analogue axis of the first gamepad: sticks from −1 to 1 (+x right, +y down), triggers from 0 to 1.</summary>
public enum GamepadAxis
{
    LeftX,
    LeftY,
    RightX,
    RightY,
    LeftTrigger,
    RightTrigger,
}
