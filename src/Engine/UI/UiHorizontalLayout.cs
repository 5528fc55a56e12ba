using System.Numerics;

namespace Engine.UI;

/// <summary>Lines children up from the left, each as wide as its own size, with <see cref="Spacing"/> between.</summary>
public sealed class UiHorizontalLayout : UiLayout
{
    public float Spacing;

    /// <summary>Children take the panel's inner height; otherwise their own, at the top.</summary>
    public bool StretchHeight = true;

    internal override ScreenRect Place(int index, ScreenRect inner, Vector2 childSize, ref float cursor)
    {
        var slot = new ScreenRect(inner.X + cursor, inner.Y, childSize.X, StretchHeight ? inner.Height : childSize.Y);
        cursor += childSize.X + Spacing;
        return slot;
    }
}
