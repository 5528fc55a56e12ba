/*
 * Takes in a surface's rectangles and the links between them, then derives from them what lookups
 * need. SetRects sizes the rectangle arrays and must run before SetRect fills their slots;
 * SetRectSpans and SetLinks hand over finished arrays. FinishBuild comes last, because the bounds,
 * islands and buckets are computed once from that data and do not follow later changes. Loading
 * from a stream ends in FinishBuild too, as the derived arrays are not stored.
 */
namespace Engine.Navigation;

public sealed partial class NavSurface
{
    internal void SetRects(int count)
    {
        _rectX = new int[count];
        _rectZ = new int[count];
        _rectW = new int[count];
        _rectH = new int[count];
        _rectBase = new int[count];
    }

    /// <summary>
    /// Position and size are in cells, not world units. The rectangle's w × h entries in the span
    /// array start at spanBase.
    /// </summary>
    internal void SetRect(int r, int x, int z, int w, int h, int spanBase)
    {
        _rectX[r] = x;
        _rectZ[r] = z;
        _rectW[r] = w;
        _rectH[r] = h;
        _rectBase[r] = spanBase;
    }

    internal void SetRectSpans(int[] spans) => _rectSpans = spans;

    /// <summary>
    /// Rectangle r owns links first[r] up to, but not including, first[r + 1], so first needs one
    /// entry more than there are rectangles. Both arrays are kept, not copied.
    /// </summary>
    internal void SetLinks(int[] first, NavLink[] links)
    {
        _linkFirst = first;
        _portals = links;
    }

    /// <summary>Derives the world bounds, the islands and the lookup buckets from the rectangles and links.</summary>
    internal void FinishBuild(int bucketCells)
    {
        int n = RectCount;
        _minX = new float[n];
        _minZ = new float[n];
        _maxX = new float[n];
        _maxZ = new float[n];
        for (int r = 0; r < n; r++)
        {
            // The maximum is the far edge of the last cell: with origin 0, cell size 0.5, x = 2
            // and w = 3, the rectangle spans 1 to 2.5.
            _minX[r] = Origin.X + _rectX[r] * CellSize;
            _minZ[r] = Origin.Z + _rectZ[r] * CellSize;
            _maxX[r] = Origin.X + (_rectX[r] + _rectW[r]) * CellSize;
            _maxZ[r] = Origin.Z + (_rectZ[r] + _rectH[r]) * CellSize;
        }
        NumberIslands();
        BuildBuckets(Math.Max(1, bucketCells));
    }

    /// <summary>
    /// Breadth-first flood along the links. Links are followed only towards their target, so equal
    /// numbers mean reachable both ways only if each link has a way back.
    /// </summary>
    private void NumberIslands()
    {
        int n = RectCount;
        _island = new int[n];
        Array.Fill(_island, -1);
        var queue = new int[n];
        int islands = 0;
        for (int r = 0; r < n; r++)
        {
            if (_island[r] >= 0)
            {
                continue;
            }
            int head = 0;
            int tail = 0;
            queue[tail++] = r;
            // Numbering a rectangle as it is queued, not when it is taken out, lets it enter only
            // once, so n slots are enough.
            _island[r] = islands;
            while (head < tail)
            {
                int cur = queue[head++];
                for (int l = _linkFirst[cur]; l < _linkFirst[cur + 1]; l++)
                {
                    int t = _portals[l].Target;
                    if (_island[t] < 0)
                    {
                        _island[t] = islands;
                        queue[tail++] = t;
                    }
                }
            }
            islands++;
        }
        IslandCount = islands;
    }

    private void BuildBuckets(int bucketCells)
    {
        _bucketCells = bucketCells;
        // Rounds up so a partial bucket covers the remainder: 10 cells in buckets of 4 give 3.
        _bucketW = Math.Max(1, (Width + bucketCells - 1) / bucketCells);
        _bucketD = Math.Max(1, (Depth + bucketCells - 1) / bucketCells);
        var counts = new int[_bucketW * _bucketD + 1];
        // Pass 0 counts the entries per bucket, pass 1 writes them into one shared array. A
        // rectangle is listed in every bucket it touches.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int r = 0; r < RectCount; r++)
            {
                int bx0 = _rectX[r] / bucketCells;
                // The − 1 takes the last cell covered: x = 4, w = 4 with buckets of 4 ends in
                // bucket 1, not 2.
                int bx1 = (_rectX[r] + _rectW[r] - 1) / bucketCells;
                int bz0 = _rectZ[r] / bucketCells;
                int bz1 = (_rectZ[r] + _rectH[r] - 1) / bucketCells;
                for (int bz = bz0; bz <= bz1; bz++)
                {
                    for (int bx = bx0; bx <= bx1; bx++)
                    {
                        int b = bz * _bucketW + bx;
                        if (pass == 0)
                        {
                            counts[b + 1]++;
                        }
                        else
                        {
                            _bucketRects[counts[b]++] = r;
                        }
                    }
                }
            }
            if (pass == 0)
            {
                for (int b = 0; b < _bucketW * _bucketD; b++)
                {
                    // Running sums turn counts into starts: bucket sizes 2, 0, 3 become 0, 2, 2,
                    // 5.
                    counts[b + 1] += counts[b];
                }
                // Copied before pass 1, which advances counts as its write positions and would
                // spoil the starts.
                _bucketFirst = (int[])counts.Clone();
                _bucketRects = new int[counts[^1]];
            }
        }
    }
}
