/*
 * Turns rectangle bounds into line segments for a debug overlay. DrawDebug picks the rectangles
 * near the focus and their colours, and DrawEdge splits each side at the cell boundaries to sample
 * the floor's height there. The bounds and islands come from FinishBuild, which must have run
 * before.
 */
using System.Numerics;
using Engine.Diagnostics;

namespace Engine.Navigation;

public sealed partial class NavSurface
{
    private const float DebugLift = 0.05f;

    /// <summary>
    /// Draws the outline of every rectangle within <paramref name="range"/> units (in the ground plane) of the focus,
    /// following the floor cell by cell, coloured by island. Draws nothing while the overlay is off.
    /// </summary>
    public void DrawDebug(DebugDraw draw, Vector3 focus, float range, ReadOnlySpan<Vector4> islandColours)
    {
        if (!draw.Enabled || islandColours.IsEmpty)
        {
            return;
        }
        for (int r = 0; r < RectCount; r++)
        {
            // Distance from the focus to the rectangle along one axis, zero inside it: bounds 2 to
            // 5 and focus 7 give 2.
            float dx = MathF.Max(0f, MathF.Max(_minX[r] - focus.X, focus.X - _maxX[r]));
            float dz = MathF.Max(0f, MathF.Max(_minZ[r] - focus.Z, focus.Z - _maxZ[r]));
            if (dx * dx + dz * dz > range * range)
            {
                continue;
            }
            // Colours repeat when islands outnumber them: with 4 colours, islands 1 and 5 look
            // alike.
            Vector4 colour = islandColours[_island[r] % islandColours.Length];
            DrawEdge(draw, r, new Vector2(_minX[r], _minZ[r]), new Vector2(_maxX[r], _minZ[r]), _rectW[r], colour);
            DrawEdge(draw, r, new Vector2(_maxX[r], _minZ[r]), new Vector2(_maxX[r], _maxZ[r]), _rectH[r], colour);
            DrawEdge(draw, r, new Vector2(_maxX[r], _maxZ[r]), new Vector2(_minX[r], _maxZ[r]), _rectW[r], colour);
            DrawEdge(draw, r, new Vector2(_minX[r], _maxZ[r]), new Vector2(_minX[r], _minZ[r]), _rectH[r], colour);
        }
    }

    private void DrawEdge(DebugDraw draw, int r, Vector2 a, Vector2 b, int cells, Vector4 colour)
    {
        Vector3 prev = new(a.X, HeightAt(r, a.X, a.Y) + DebugLift, a.Y);
        for (int i = 1; i <= cells; i++)
        {
            // The cast keeps the division fractional; in integers each step before the last would
            // give 0.
            Vector2 p = Vector2.Lerp(a, b, i / (float)cells);
            var next = new Vector3(p.X, HeightAt(r, p.X, p.Y) + DebugLift, p.Y);
            draw.Line(prev, next, colour);
            prev = next;
        }
    }
}
