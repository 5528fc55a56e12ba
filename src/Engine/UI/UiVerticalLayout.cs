using System.Numerics;

namespace Engine.UI;

/// <summary>Stacks children from the top down, each as tall as its own size, with <see cref="Spacing"/> between.</summary>
public sealed class UiVerticalLayout : UiLayout
{
    public float Spacing;

    /// <summary>Children take the panel's inner width; otherwise their own, at the left.</summary>
    public bool StretchWidth = true;

    internal override ScreenRect Place(int index, ScreenRect inner, Vector2 childSize, ref float cursor)
    {
        var slot = new ScreenRect(inner.X, inner.Y + cursor, StretchWidth ? inner.Width : childSize.X, childSize.Y);
        cursor += childSize.Y + Spacing;
        return slot;
    }
}
