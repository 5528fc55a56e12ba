using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A control the pointer works (button, toggle, slider, input field). Its look follows the pointer: hover while the
/// pointer is over it, pressed while a press that began on it is held, disabled while it or an enclosing canvas
/// group is not interactable. The look's colour tints <see cref="TargetGraphic"/> (by default the graphic on the
/// same object).
/// </summary>
public abstract class UiSelectable : Component
{
    public bool Interactable = true;

    public UiGraphic? TargetGraphic;

    public Vector4 NormalColour = Vector4.One;

    public Vector4 HoverColour = new(0.96f, 0.96f, 0.96f, 1f);

    public Vector4 PressedColour = new(0.78f, 0.78f, 0.78f, 1f);

    public Vector4 DisabledColour = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The look shown, as of the UI system's last pass.</summary>
    public UiLook Look { get; private set; }

    /// <summary>True while the pointer is over the element or one of its descendants.</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>True while a press that began on the element is held.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Interactable itself and not under a canvas group that is not, as of the last pass.</summary>
    public bool IsInteractable => Interactable && GroupInteractable;

    internal bool GroupInteractable { get; set; } = true;

    /// <summary>The pointer was pressed on the element (or a descendant) at this screen point.</summary>
    internal virtual void PointerPressed(UiSystem ui)
    {
    }

    /// <summary>A press that began on the element is held; called every frame from the press on.</summary>
    internal virtual void PointerHeld(UiSystem ui)
    {
    }

    /// <summary>A press that began on the element was released over it.</summary>
    internal virtual void PointerClicked()
    {
    }

    /// <summary>Lays out the control's own parts (a slider's fill and handle) before its children are placed.</summary>
    internal virtual void PlaceParts()
    {
    }

    internal void UpdateLook()
    {
        Look = !IsInteractable ? UiLook.Disabled : IsPressed ? UiLook.Pressed : IsHovered ? UiLook.Hover : UiLook.Normal;
        UiGraphic? target = TargetGraphic ?? GetComponent<UiGraphic>();
        if (target is not null)
        {
            target.Tint = Look switch
            {
                UiLook.Disabled => DisabledColour,
                UiLook.Pressed => PressedColour,
                UiLook.Hover => HoverColour,
                _ => NormalColour,
            };
        }
    }
}
