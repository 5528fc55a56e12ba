using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A layout panel: it places its active children in sibling order inside its rectangle less the padding, every
/// pass, so children added, removed, activated or deactivated are arranged again at once. A placed child's anchors
/// and position are not used; its size is read from its <see cref="UiRect.Size"/> (zero without one).
/// </summary>
public abstract class UiLayout : Component
{
    public float PaddingLeft;

    public float PaddingRight;

    public float PaddingTop;

    public float PaddingBottom;

    /// <summary>The rectangle inside the padding.</summary>
    internal ScreenRect Inner(ScreenRect r) =>
        new(r.X + PaddingLeft, r.Y + PaddingTop, r.Width - PaddingLeft - PaddingRight, r.Height - PaddingTop - PaddingBottom);

    /// <summary>Where the child at <paramref name="index"/> (counting active children only) goes; <paramref name="cursor"/> carries the panel's running offset.</summary>
    internal abstract ScreenRect Place(int index, ScreenRect inner, Vector2 childSize, ref float cursor);
}
