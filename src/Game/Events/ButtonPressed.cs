using Engine.Core;

namespace Game.Events;

/// <summary>Tells whether the pointer is held down on this object's UI element.</summary>
public sealed class ButtonPressed : Component
{
    /// <summary>The pointer is held down on this UI element.</summary>
    public bool ispressed;

    protected override void OnPointerDown() => ispressed = true;

    protected override void OnPointerUp() => ispressed = false;
}
