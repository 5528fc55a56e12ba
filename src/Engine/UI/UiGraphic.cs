using System.Numerics;
using Engine.Animation;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Something a UI element draws. Only enabled graphics are drawn, and only graphics that are raycast targets are
/// hit by the pointer. One graphic per object.
/// </summary>
public abstract class UiGraphic : Component, IAnimatableColour, IAnimatableAlpha
{
    /// <summary>Red, green, blue and alpha, 0 to 1.</summary>
    public Vector4 Colour = Vector4.One;

    /// <summary>Whether the pointer can hit this element.</summary>
    public bool RaycastTarget = true;

    /// <summary>The look a control gives this graphic (hover, pressed...), multiplied into the colour when drawn.</summary>
    public Vector4 Tint { get; internal set; } = Vector4.One;

    /// <summary>The colour's alpha.</summary>
    public float Alpha
    {
        get => Colour.W;
        set => Colour.W = value;
    }

    Vector4 IAnimatableColour.Colour
    {
        get => Colour;
        set => Colour = value;
    }
}
