using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// A spatial hash of points in the ground plane, rebuilt each frame, that finds every pair of points closer than a
/// reach in time linear in the number of points (for crowds that do not pile up). Square cells at least the reach
/// wide are hashed into a table twice the size of the point count; a point's partners lie in its own cell and the
/// eight around it. The neighbours of a point are handed out in ascending index order, so a pass over them visits
/// pairs in exactly the order of a double loop over every pair. Allocates only when the point count grows.
/// </summary>
internal sealed class NavAgentGrid
{
    // Cells are a little wider than the reach, so rounding at a cell's border never puts two points within reach
    // more than one cell apart.
    private const float CellMargin = 1.01f;

    private int[] _cellX = new int[64];
    private int[] _cellZ = new int[64];
    private int[] _bucketOf = new int[64];
    private int[] _bucketStart = new int[129];
    private int[] _order = new int[64];
    private int _mask;
    private double _inverseCell;

    /// <summary>
    /// Sorts the points into cells of at least <paramref name="reach"/> (a finite, positive distance). Points whose
    /// <paramref name="included"/> flag is false take part in no pair; a point that is not finite is left out too.
    /// </summary>
    public void Build(ReadOnlySpan<Vector2> points, ReadOnlySpan<bool> included, float reach)
    {
        int n = points.Length;
        EnsureCapacity(n);
        _inverseCell = 1.0 / (reach * CellMargin);
        int buckets = _mask + 1;
        Array.Clear(_bucketStart, 0, buckets + 1);
        for (int i = 0; i < n; i++)
        {
            Vector2 p = points[i];
            if (!included[i] || !float.IsFinite(p.X) || !float.IsFinite(p.Y))
            {
                _bucketOf[i] = -1;
                continue;
            }
            int cx = CellOf(p.X);
            int cz = CellOf(p.Y);
            _cellX[i] = cx;
            _cellZ[i] = cz;
            int b = Bucket(cx, cz);
            _bucketOf[i] = b;
            _bucketStart[b + 1]++;
        }
        for (int b = 0; b < buckets; b++)
        {
            _bucketStart[b + 1] += _bucketStart[b];
        }
        // A counting sort by bucket that keeps ascending indices inside each bucket; the running ends are borrowed
        // from the order array's spare room past the points.
        Span<int> fill = _order.AsSpan(n, buckets);
        _bucketStart.AsSpan(0, buckets).CopyTo(fill);
        for (int i = 0; i < n; i++)
        {
            int b = _bucketOf[i];
            if (b >= 0)
            {
                _order[fill[b]++] = i;
            }
        }
    }

    /// <summary>
    /// Writes the included points after <paramref name="index"/> in its own and the eight surrounding cells into
    /// <paramref name="into"/>, in ascending order, and returns how many. Every point within the reach of
    /// <paramref name="index"/> is among them; farther ones may be too. <paramref name="into"/> must have room for
    /// as many entries as the build had points.
    /// </summary>
    public int NeighboursAfter(int index, Span<int> into)
    {
        if (_bucketOf[index] < 0)
        {
            return 0;
        }
        int cx = _cellX[index];
        int cz = _cellZ[index];
        int found = 0;
        for (int dz = -1; dz <= 1; dz++)
        {
            for (int dx = -1; dx <= 1; dx++)
            {
                int qx = unchecked(cx + dx);
                int qz = unchecked(cz + dz);
                int b = Bucket(qx, qz);
                int end = _bucketStart[b + 1];
                for (int k = _bucketStart[b]; k < end; k++)
                {
                    int j = _order[k];
                    // Other cells share the bucket now and then; only this cell's points count.
                    if (j > index && _cellX[j] == qx && _cellZ[j] == qz)
                    {
                        into[found++] = j;
                    }
                }
            }
        }
        into[..found].Sort();
        return found;
    }

    private int CellOf(float v)
    {
        // In double, so that far from the origin the cell of a point is still exact to well within the margin;
        // beyond the range of int every point shares the outermost cell, which keeps every pair.
        double c = Math.Floor(v * _inverseCell);
        return c >= int.MaxValue ? int.MaxValue : c <= int.MinValue ? int.MinValue : (int)c;
    }

    private int Bucket(int cx, int cz) => unchecked((int)((uint)(cx * 73856093 ^ cz * 19349663) & (uint)_mask));

    private void EnsureCapacity(int n)
    {
        int buckets = 16;
        while (buckets < 2 * n)
        {
            buckets *= 2;
        }
        _mask = buckets - 1;
        if (_cellX.Length < n)
        {
            int size = Math.Max(n, _cellX.Length * 2);
            _cellX = new int[size];
            _cellZ = new int[size];
            _bucketOf = new int[size];
        }
        if (_bucketStart.Length < buckets + 1)
        {
            _bucketStart = new int[buckets + 1];
        }
        if (_order.Length < n + buckets)
        {
            _order = new int[n + buckets];
        }
    }
}
