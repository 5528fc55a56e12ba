using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// Cuts the walkable spans of a compact heightfield into rectangles of linked spans (each convex in plan, so a
/// straight line inside one stays on the surface), finds the portals between neighbouring rectangles, and numbers
/// the islands that no portal joins.
/// </summary>
internal static class NavSurfaceBuilder
{
    public static NavSurface Build(CompactHeightfield chf, ushort[] edgeDistance, int erodeHalfCells, int maxRectCells, ulong inputHash)
    {
        int spanCount = chf.SpanCount;
        var spanRect = new int[spanCount];
        for (int s = 0; s < spanCount; s++)
        {
            spanRect[s] = edgeDistance[s] >= erodeHalfCells ? -1 : -2;
        }
        var rects = new List<RectInfo>();
        var rectSpans = new List<int>(spanCount);
        var prevRow = new int[maxRectCells];
        var nextRow = new int[maxRectCells];
        for (int z = 0; z < chf.Depth; z++)
        {
            for (int x = 0; x < chf.Width; x++)
            {
                int c = z * chf.Width + x;
                for (int s = chf.CellFirst[c]; s < chf.CellFirst[c + 1]; s++)
                {
                    if (spanRect[s] == -1)
                    {
                        rects.Add(GrowRect(chf, spanRect, x, z, s, rects.Count, maxRectCells, prevRow, nextRow, rectSpans));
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
        surface.SetRectSpans([.. rectSpans]);
        BuildLinks(chf, surface, spanRect, rects);
        surface.FinishBuild(maxRectCells);
        return surface;
    }

    private static RectInfo GrowRect(CompactHeightfield chf, int[] spanRect, int x, int z, int s, int id, int max, int[] prevRow, int[] nextRow, List<int> rectSpans)
    {
        int spanBase = rectSpans.Count;
        prevRow[0] = s;
        int w = 1;
        spanRect[s] = id;
        while (w < max)
        {
            int n = chf.Neighbour(x + w - 1, z, prevRow[w - 1], 0);
            if (n < 0 || spanRect[n] != -1)
            {
                break;
            }
            prevRow[w++] = n;
            spanRect[n] = id;
        }
        for (int i = 0; i < w; i++)
        {
            rectSpans.Add(prevRow[i]);
        }
        int h = 1;
        while (h < max && z + h < chf.Depth)
        {
            bool ok = true;
            for (int i = 0; i < w && ok; i++)
            {
                int n = chf.Neighbour(x + i, z + h - 1, prevRow[i], 1);
                ok = n >= 0 && spanRect[n] == -1 && (i == 0 || chf.Neighbour(x + i - 1, z + h, nextRow[i - 1], 0) == n);
                nextRow[i] = n;
            }
            if (!ok)
            {
                break;
            }
            for (int i = 0; i < w; i++)
            {
                spanRect[nextRow[i]] = id;
                rectSpans.Add(nextRow[i]);
                prevRow[i] = nextRow[i];
            }
            h++;
        }
        return new RectInfo(x, z, w, h, spanBase);
    }

    private static void BuildLinks(CompactHeightfield chf, NavSurface surface, int[] spanRect, List<RectInfo> rects)
    {
        var first = new int[rects.Count + 1];
        var targets = new List<int>();
        var dirs = new List<byte>();
        var ends = new List<Vector2>();
        float cs = chf.CellSize;
        Vector3 o = chf.Origin;
        for (int r = 0; r < rects.Count; r++)
        {
            first[r] = targets.Count;
            RectInfo ri = rects[r];
            for (int dir = 0; dir < 4; dir++)
            {
                bool alongX = dir == 1 || dir == 3;
                int length = alongX ? ri.W : ri.H;
                int runStart = -1;
                int runTarget = -1;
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
                        targets.Add(runTarget);
                        dirs.Add((byte)dir);
                        float side = dir switch
                        {
                            0 => o.X + (ri.X + ri.W) * cs,
                            1 => o.Z + (ri.Z + ri.H) * cs,
                            2 => o.X + ri.X * cs,
                            _ => o.Z + ri.Z * cs,
                        };
                        float lo = alongX ? o.X + (ri.X + runStart) * cs : o.Z + (ri.Z + runStart) * cs;
                        float hi = alongX ? o.X + (ri.X + k) * cs : o.Z + (ri.Z + k) * cs;
                        ends.Add(alongX ? new Vector2(lo, side) : new Vector2(side, lo));
                        ends.Add(alongX ? new Vector2(hi, side) : new Vector2(side, hi));
                    }
                    runTarget = target;
                    runStart = k;
                }
            }
        }
        first[rects.Count] = targets.Count;
        surface.SetLinks(first, [.. targets], [.. dirs], [.. ends]);
    }

    private readonly record struct RectInfo(int X, int Z, int W, int H, int SpanBase);
}
