/*
 * Turns a compact heightfield into a finished NavSurface in one pass. Build marks each span as
 * free or excluded, drops small islands, then scans the grid and lets GrowRect claim free spans
 * until each belongs to one rectangle. The shared spanRect array carries the state between steps:
 * −1 is free, −2 excluded, and zero or more is the id of the owning rectangle. BuildLinks runs
 * last, because it needs each owner settled and reads the rectangles back through the surface.
 */
using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// Cuts the walkable spans of a compact heightfield into rectangles of linked spans (each convex in plan, so a
/// straight line inside one stays on the surface), finds the portals between neighbouring rectangles, and numbers
/// the islands that no portal joins.
/// </summary>
internal static class NavSurfaceBuilder
{
    /// <summary>
    /// edgeDistance is indexed by span and must cover all of them. The spanRect array made here is
    /// handed to the surface itself, so its final values live on there.
    /// </summary>
    public static NavSurface Build(CompactHeightfield chf, ushort[] edgeDistance, int erodeHalfCells, int maxRectCells, int minIslandCells, ulong inputHash)
    {
        int spanCount = chf.SpanCount;
        var spanRect = new int[spanCount];
        for (int s = 0; s < spanCount; s++)
        {
            // The limit is inclusive: with erodeHalfCells 3, a span at distance 3 stays and one at
            // 2 is excluded.
            spanRect[s] = edgeDistance[s] >= erodeHalfCells ? -1 : -2;
        }
        DropSpecks(chf, spanRect, minIslandCells);
        var rects = new List<RectInfo>();
        var rectSpans = new List<int>(spanCount);
        // Scratch for one rectangle's spans, reused without clearing; GrowRect reads only entries
        // it wrote in the same call.
        var rows = new int[maxRectCells * maxRectCells];
        for (int z = 0; z < chf.Depth; z++)
        {
            for (int x = 0; x < chf.Width; x++)
            {
                int c = z * chf.Width + x;
                for (int s = chf.CellFirst[c]; s < chf.CellFirst[c + 1]; s++)
                {
                    if (spanRect[s] == -1)
                    {
                        // The scan runs in rising z, then x, and rectangles grow only toward +x
                        // and +z, so s becomes the minimum corner. rects.Count is read before the
                        // Add and so equals the new rectangle's index.
                        rects.Add(GrowRect(chf, spanRect, x, z, s, rects.Count, maxRectCells, rows, rectSpans));
                    }
                }
            }
        }

        var surface = new NavSurface(chf.Origin, chf.CellSize, chf.Width, chf.Depth, chf.CellFirst, chf.Top, chf.Links, spanRect, inputHash);
        surface.SetRects(rects.Count);
        for (int r = 0; r < rects.Count; r++)
        {
            RectInfo ri = rects[r];
            surface.SetRect(r, ri.X, ri.Z, ri.W, ri.H, ri.SpanBase);
        }
        // RectSpan looks spans up through this list and the rectangles set above, so both must be
        // in place before BuildLinks calls it.
        surface.SetRectSpans([.. rectSpans]);
        BuildLinks(chf, surface, spanRect, rects);
        surface.FinishBuild(maxRectCells);
        return surface;
    }

    /// <summary>
    /// Leaves out islands of fewer than <paramref name="minCells"/> columns (the eroded top of a crate, a sliver on a
    /// sill): nothing useful stands there, and they would only catch placements and clutter the debug view.
    /// </summary>
    private static void DropSpecks(CompactHeightfield chf, int[] spanRect, int minCells)
    {
        if (minCells <= 1)
        {
            return;
        }
        int w = chf.Width;
        var queue = new int[chf.SpanCount];
        // Neighbour needs a span's column as well as its index, so the column of each span is
        // recorded for the flood fill.
        var columnOf = new int[chf.SpanCount];
        for (int c = 0; c < w * chf.Depth; c++)
        {
            for (int s = chf.CellFirst[c]; s < chf.CellFirst[c + 1]; s++)
            {
                columnOf[s] = c;
            }
        }
        const int Seen = -3;
        for (int start = 0; start < chf.SpanCount; start++)
        {
            if (spanRect[start] != -1)
            {
                continue;
            }
            int head = 0;
            int tail = 0;
            queue[tail++] = start;
            spanRect[start] = Seen;
            while (head < tail)
            {
                int s = queue[head++];
                int x = columnOf[s] % w;
                int z = columnOf[s] / w;
                for (int dir = 0; dir < 4; dir++)
                {
                    int n = chf.Neighbour(x, z, s, dir);
                    if (n >= 0 && spanRect[n] == -1)
                    {
                        // Marking on entry to the queue, not on exit, keeps a span from being
                        // queued twice, so SpanCount slots are enough.
                        spanRect[n] = Seen;
                        queue[tail++] = n;
                    }
                }
            }
            // After the flood, tail is the island's size. Kept islands get −4 rather than −1, or
            // the outer loop would flood them again from each of their spans; the last loop turns
            // −4 back into −1.
            int keep = tail >= minCells ? -4 : -2;
            for (int i = 0; i < tail; i++)
            {
                spanRect[queue[i]] = keep;
            }
        }
        for (int s = 0; s < spanRect.Length; s++)
        {
            if (spanRect[s] == -4)
            {
                spanRect[s] = -1;
            }
        }
    }

    /// <summary>
    /// Grows the rectangle with the largest area that has span s at its minimum corner: each further row is followed
    /// as far as it stays linked and unclaimed, the width shrinking to the narrowest row so far. Rectangles stay
    /// inside tiles of <paramref name="max"/> cells, so the slivers along a round edge end at the edge's tile instead
    /// of reaching across the level.
    /// </summary>
    private static RectInfo GrowRect(CompactHeightfield chf, int[] spanRect, int x, int z, int s, int id, int max, int[] rows, List<int> rectSpans)
    {
        // Cells left up to the tile's far edge: with max 8 and x 10, (1 + 1) * 8 − 10 = 6.
        int maxW = (x / max + 1) * max - x;
        int maxH = Math.Min((z / max + 1) * max, chf.Depth) - z;
        int width = 1;
        rows[0] = s;
        while (width < maxW)
        {
            int n = chf.Neighbour(x + width - 1, z, rows[width - 1], 0);
            if (n < 0 || spanRect[n] != -1)
            {
                break;
            }
            rows[width++] = n;
        }
        int bestW = width;
        int bestH = 1;
        for (int h = 1; h < maxH; h++)
        {
            int run = 0;
            while (run < width)
            {
                int n = chf.Neighbour(x + run, z + h - 1, rows[(h - 1) * max + run], 1);
                // A span must be reached both from the row before it and from its left neighbour
                // in the same row. Without the second test, a rectangle could join spans of
                // different floors that are not linked side by side.
                if (n < 0 || spanRect[n] != -1 || (run > 0 && chf.Neighbour(x + run - 1, z + h, rows[h * max + run - 1], 0) != n))
                {
                    break;
                }
                rows[h * max + run] = n;
                run++;
            }
            width = run;
            if (width == 0)
            {
                break;
            }
            // Ties go to the deeper shape: a first row of 4 and a second of 2 both give area 4, so
            // 2 by 2 wins.
            if (width * (h + 1) >= bestW * bestH)
            {
                bestW = width;
                bestH = h + 1;
            }
        }
        int spanBase = rectSpans.Count;
        for (int h = 0; h < bestH; h++)
        {
            // Spans are stored row by row at stride bestW, the layout RectSpan computes its index
            // from; rows itself has stride max.
            for (int i = 0; i < bestW; i++)
            {
                int span = rows[h * max + i];
                spanRect[span] = id;
                rectSpans.Add(span);
            }
        }
        return new RectInfo(x, z, bestW, bestH, spanBase);
    }

    /// <summary>
    /// Walks each side of each rectangle and merges neighbouring cells that lead to the same
    /// rectangle into one portal. Links are appended in rectangle order, so those of r lie from
    /// first[r] up to first[r + 1].
    /// </summary>
    private static void BuildLinks(CompactHeightfield chf, NavSurface surface, int[] spanRect, List<RectInfo> rects)
    {
        var first = new int[rects.Count + 1];
        var links = new List<NavLink>();
        float cs = chf.CellSize;
        Vector3 o = chf.Origin;
        for (int r = 0; r < rects.Count; r++)
        {
            first[r] = links.Count;
            RectInfo ri = rects[r];
            for (int dir = 0; dir < 4; dir++)
            {
                bool alongX = dir == 1 || dir == 3;
                int length = alongX ? ri.W : ri.H;
                int runStart = -1;
                int runTarget = -1;
                // The extra step at k == length has target −1, which closes a run reaching the
                // corner. Targets 5, 5, −1, 7 give portals over cells 0 to 2 and 3 to 4.
                for (int k = 0; k <= length; k++)
                {
                    int target = -1;
                    if (k < length)
                    {
                        int cx = alongX ? ri.X + k : dir == 0 ? ri.X + ri.W - 1 : ri.X;
                        int cz = alongX ? (dir == 1 ? ri.Z + ri.H - 1 : ri.Z) : ri.Z + k;
                        int span = surface.RectSpan(r, cx, cz);
                        int n = chf.Neighbour(cx, cz, span, dir);
                        target = n >= 0 ? spanRect[n] : -1;
                        // An excluded neighbour (−2) counts as no neighbour, so both kinds of gap
                        // form a single run.
                        if (target < 0)
                        {
                            target = -1;
                        }
                    }
                    if (target == runTarget)
                    {
                        continue;
                    }
                    if (runTarget >= 0)
                    {
                        float side = dir switch
                        {
                            0 => o.X + (ri.X + ri.W) * cs,
                            1 => o.Z + (ri.Z + ri.H) * cs,
                            2 => o.X + ri.X * cs,
                            _ => o.Z + ri.Z * cs,
                        };
                        // runStart is the first cell of the run and k the one after its last, so
                        // lo never exceeds hi, as PortalAt's range test requires.
                        float lo = alongX ? o.X + (ri.X + runStart) * cs : o.Z + (ri.Z + runStart) * cs;
                        float hi = alongX ? o.X + (ri.X + k) * cs : o.Z + (ri.Z + k) * cs;
                        links.Add(new NavLink(runTarget, dir, alongX ? new Vector2(lo, side) : new Vector2(side, lo),
                            alongX ? new Vector2(hi, side) : new Vector2(side, hi)));
                    }
                    runTarget = target;
                    runStart = k;
                }
            }
        }
        first[rects.Count] = links.Count;
        surface.SetLinks(first, [.. links]);
    }

    /// <summary>
    /// Position and size are in cells; SpanBase is the index of the rectangle's first span in the
    /// shared span list.
    /// </summary>
    private readonly record struct RectInfo(int X, int Z, int W, int H, int SpanBase);
}
