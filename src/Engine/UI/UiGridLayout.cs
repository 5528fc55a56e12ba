using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Places children in cells of <see cref="CellSize"/>, row by row from the top left. <see cref="Columns"/> fixes
/// the number per row; 0 fits as many as the inner width allows (at least one).
/// </summary>
public sealed class UiGridLayout : UiLayout
{
    public Vector2 CellSize = new(100f, 100f);

    /// <summary>Gap between columns (x) and rows (y).</summary>
    public Vector2 Spacing;

    public int Columns;

    internal override ScreenRect Place(int index, ScreenRect inner, Vector2 childSize, ref float cursor)
    {
        int columns = Columns > 0
            ? Columns
            : Math.Max(1, (int)MathF.Floor((inner.Width + Spacing.X) / MathF.Max(1e-3f, CellSize.X + Spacing.X)));
        int row = index / columns;
        int column = index % columns;
        return new ScreenRect(
            inner.X + (column * (CellSize.X + Spacing.X)),
            inner.Y + (row * (CellSize.Y + Spacing.Y)),
            CellSize.X,
            CellSize.Y);
    }
}
