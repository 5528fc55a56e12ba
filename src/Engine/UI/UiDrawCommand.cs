using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// One thing for the window to draw over the 3D view, in screen pixels (origin top left, y down), in the order given.
/// The colour is final: the element's colour times its control look, with the alpha of every enclosing canvas group
/// multiplied in.
/// </summary>
public readonly struct UiDrawCommand
{
    public UiDrawKind Kind { get; init; }

    public ScreenRect Rect { get; init; }

    /// <summary>Red, green, blue and alpha, 0 to 1.</summary>
    public Vector4 Colour { get; init; }

    /// <summary>The picture of an image; null draws a filled rectangle.</summary>
    public Texture? Texture { get; init; }

    /// <summary>The text of a text command.</summary>
    public string? Text { get; init; }

    /// <summary>Font height in pixels.</summary>
    public float FontSize { get; init; }

    public TextAlignment Alignment { get; init; }

    /// <summary>Break lines at the rectangle's width.</summary>
    public bool Wrap { get; init; }

    /// <summary>Draw nothing outside the rectangle.</summary>
    public bool Clip { get; init; }
}
