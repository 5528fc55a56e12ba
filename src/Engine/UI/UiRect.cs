using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// The rectangle of a UI element, placed in its parent's rectangle (canvas units, y down). The anchors are fractions
/// of the parent ((0, 0) its top left, (1, 1) its bottom right); the element spans the anchors plus
/// <see cref="Size"/>, and its <see cref="Pivot"/> (a fraction of its own size) sits at <see cref="Position"/> from
/// the anchors' pivot point. The object's local position moves the result (x right, y down) and its local scale
/// scales it about the pivot, so animation clips can slide and grow elements. An element under a layout panel is
/// placed by the panel instead. An object without a <see cref="UiRect"/> fills its parent's rectangle.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);

    public Vector2 AnchorMax = new(0.5f, 0.5f);

    public Vector2 Pivot = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchors' pivot point, in canvas units.</summary>
    public Vector2 Position;

    /// <summary>Size beyond the span of the anchors, in canvas units (the whole size when the anchors meet).</summary>
    public Vector2 Size = new(100f, 100f);

    /// <summary>The rectangle on screen in pixels, as of the UI system's last pass (zero before the first).</summary>
    public ScreenRect ScreenRect { get; internal set; }

    /// <summary>Anchors on the parent's corners, no offset: the element fills its parent.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Position = Vector2.Zero;
        Size = Vector2.Zero;
    }

    /// <summary>Places the element in a parent rectangle (canvas units).</summary>
    public ScreenRect Resolve(ScreenRect parent)
    {
        float minX = parent.X + (AnchorMin.X * parent.Width);
        float minY = parent.Y + (AnchorMin.Y * parent.Height);
        float maxX = parent.X + (AnchorMax.X * parent.Width);
        float maxY = parent.Y + (AnchorMax.Y * parent.Height);
        float w = maxX - minX + Size.X;
        float h = maxY - minY + Size.Y;
        float pivotX = minX + (Pivot.X * (maxX - minX)) + Position.X;
        float pivotY = minY + (Pivot.Y * (maxY - minY)) + Position.Y;
        return new ScreenRect(pivotX - (Pivot.X * w), pivotY - (Pivot.Y * h), w, h);
    }
}
