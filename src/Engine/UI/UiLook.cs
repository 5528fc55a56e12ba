namespace Engine.UI;

/// <summary>The state a control shows.</summary>
public enum UiLook
{
    Normal,
    Hover,
    Pressed,
    Disabled,
}
