using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// A baked walkable surface: axis-aligned rectangles of voxel columns (convex in plan) joined by portals, with the
/// exact floor height of every column. Queries run on the main thread and allocate nothing; a surface is never
/// changed after it is built. Heights follow the floor smoothly (bilinear between linked columns), so stairs read
/// as a ramp. Islands are groups of rectangles that no portal joins; nothing crosses from one to another.
/// </summary>
public sealed partial class NavSurface
{
    private readonly int[] _cellFirst;
    private readonly float[] _top;
    private readonly int[] _links;
    private readonly int[] _spanRect;
    private int[] _rectX = [];
    private int[] _rectZ = [];
    private int[] _rectW = [];
    private int[] _rectH = [];
    private int[] _rectBase = [];
    private int[] _rectSpans = [];
    private float[] _minX = [];
    private float[] _minZ = [];
    private float[] _maxX = [];
    private float[] _maxZ = [];
    private int[] _island = [];
    private int[] _linkFirst = [];
    private NavLink[] _portals = [];
    private int[] _bucketFirst = [];
    private int[] _bucketRects = [];
    private int _bucketCells;
    private int _bucketW;
    private int _bucketD;
    private NavQuery? _query;

    internal NavSurface(Vector3 origin, float cellSize, int width, int depth, int[] cellFirst, float[] top, int[] links, int[] spanRect, ulong inputHash)
    {
        Origin = origin;
        CellSize = cellSize;
        Width = width;
        Depth = depth;
        _cellFirst = cellFirst;
        _top = top;
        _links = links;
        _spanRect = spanRect;
        InputHash = inputHash;
    }

    /// <summary>How far from a path's goal (or a start given as a world point) the surface is looked for: 2 units each way.</summary>
    public static readonly Vector3 SearchExtents = new(2f, 2f, 2f);

    /// <summary>The minimum corner of the voxel grid the surface was baked on.</summary>
    public Vector3 Origin { get; }

    public float CellSize { get; }

    /// <summary>Columns along x.</summary>
    public int Width { get; }

    /// <summary>Columns along z.</summary>
    public int Depth { get; }

    /// <summary>The hash of the input and settings this surface was baked from.</summary>
    public ulong InputHash { get; }

    public int RectCount => _rectX.Length;

    public int IslandCount { get; private set; }

    /// <summary>Number of walkable columns (voxel cells) on the surface.</summary>
    public int CellCount => _rectSpans.Length;

    /// <summary>The walkable area in square world units.</summary>
    public float Area => CellCount * CellSize * CellSize;

    /// <summary>The island of a point on the surface, or −1 for none.</summary>
    public int IslandOf(NavPoint point) => point.IsValid ? _island[point.Rect] : -1;

    /// <summary>
    /// The surface point nearest to <paramref name="point"/> inside the box of the given half extents around it,
    /// or false when the box holds no surface. Horizontally the point is clamped into each rectangle; the height is the
    /// floor's there.
    /// </summary>
    public bool FindNearest(Vector3 point, Vector3 halfExtents, out NavPoint nearest)
    {
        nearest = NavPoint.None;
        if (RectCount == 0 || !IsFinite(point) || !IsFinite(halfExtents))
        {
            return false;
        }
        float bucketWorld = _bucketCells * CellSize;
        int bx0 = (int)MathF.Floor((point.X - halfExtents.X - Origin.X) / bucketWorld);
        int bx1 = (int)MathF.Floor((point.X + halfExtents.X - Origin.X) / bucketWorld);
        int bz0 = (int)MathF.Floor((point.Z - halfExtents.Z - Origin.Z) / bucketWorld);
        int bz1 = (int)MathF.Floor((point.Z + halfExtents.Z - Origin.Z) / bucketWorld);
        if (bx1 < 0 || bz1 < 0 || bx0 >= _bucketW || bz0 >= _bucketD)
        {
            return false;
        }
        bx0 = Math.Max(bx0, 0);
        bz0 = Math.Max(bz0, 0);
        bx1 = Math.Min(bx1, _bucketW - 1);
        bz1 = Math.Min(bz1, _bucketD - 1);
        float best = float.MaxValue;
        for (int bz = bz0; bz <= bz1; bz++)
        {
            for (int bx = bx0; bx <= bx1; bx++)
            {
                int b = bz * _bucketW + bx;
                for (int i = _bucketFirst[b]; i < _bucketFirst[b + 1]; i++)
                {
                    int r = _bucketRects[i];
                    if (_maxX[r] < point.X - halfExtents.X || _minX[r] > point.X + halfExtents.X
                        || _maxZ[r] < point.Z - halfExtents.Z || _minZ[r] > point.Z + halfExtents.Z)
                    {
                        continue;
                    }
                    Consider(r, point, halfExtents.Y, ref best, ref nearest);
                }
            }
        }
        return nearest.IsValid;
    }

    /// <summary>True when the surface lies directly below or above the point within the vertical distance.</summary>
    public bool IsOnSurface(Vector3 point, float maxVerticalDistance = 0.5f) =>
        FindNearest(point, new Vector3(1e-3f, maxVerticalDistance, 1e-3f), out _);

    /// <summary>The floor height at a horizontal position inside a rectangle (clamped into it).</summary>
    public float HeightAt(int rect, float x, float z)
    {
        Locate(rect, x, z, out int cx, out int cz, out float fx, out float fz);
        int dirX = fx >= 0f ? 0 : 2;
        int dirZ = fz >= 0f ? 1 : 3;
        CornerHeights(rect, cx, cz, dirX, dirZ, out float h0, out float hx, out float hz, out float hd);
        return Blend(h0, hx, hz, hd, MathF.Abs(fx), MathF.Abs(fz));
    }

    /// <summary>
    /// <see cref="HeightAt(int, float, float)"/> for one walker: the same height, read from its cache while it stays
    /// in the same quarter of a column.
    /// </summary>
    internal float HeightAt(int rect, float x, float z, ref NavHeightCache cache)
    {
        Locate(rect, x, z, out int cx, out int cz, out float fx, out float fz);
        int dirX = fx >= 0f ? 0 : 2;
        int dirZ = fz >= 0f ? 1 : 3;
        if (!ReferenceEquals(cache.Surface, this) || cache.Rect != rect || cache.Cx != cx || cache.Cz != cz
            || cache.DirX != dirX || cache.DirZ != dirZ)
        {
            CornerHeights(rect, cx, cz, dirX, dirZ, out cache.H0, out cache.Hx, out cache.Hz, out cache.Hd);
            cache.Surface = this;
            cache.Rect = rect;
            cache.Cx = cx;
            cache.Cz = cz;
            cache.DirX = dirX;
            cache.DirZ = dirZ;
        }
        return Blend(cache.H0, cache.Hx, cache.Hz, cache.Hd, MathF.Abs(fx), MathF.Abs(fz));
    }

    /// <summary>The column of the rectangle nearest to the position, and the offset from its centre in cells (at most ½ each way).</summary>
    private void Locate(int rect, float x, float z, out int cx, out int cz, out float fx, out float fz)
    {
        float u = (x - Origin.X) / CellSize;
        float v = (z - Origin.Z) / CellSize;
        cx = Math.Clamp((int)MathF.Floor(u), _rectX[rect], _rectX[rect] + _rectW[rect] - 1);
        cz = Math.Clamp((int)MathF.Floor(v), _rectZ[rect], _rectZ[rect] + _rectH[rect] - 1);
        fx = Math.Clamp(u - (cx + 0.5f), -0.5f, 0.5f);
        fz = Math.Clamp(v - (cz + 0.5f), -0.5f, 0.5f);
    }

    /// <summary>
    /// The floor heights at the centres of a column and of its linked neighbours toward one quarter: along x, along z
    /// and diagonally. A missing neighbour repeats the column's height; a missing diagonal continues the slope.
    /// </summary>
    private void CornerHeights(int rect, int cx, int cz, int dirX, int dirZ, out float h0, out float hx, out float hz, out float hd)
    {
        int s = RectSpan(rect, cx, cz);
        h0 = _top[s];
        int nx = Neighbour(cx, cz, s, dirX);
        int nz = Neighbour(cx, cz, s, dirZ);
        hx = nx >= 0 ? _top[nx] : h0;
        hz = nz >= 0 ? _top[nz] : h0;
        int d = nx >= 0 ? Neighbour(cx + NavDirections.Dx(dirX), cz, nx, dirZ)
            : nz >= 0 ? Neighbour(cx, cz + NavDirections.Dz(dirZ), nz, dirX) : -1;
        hd = d >= 0 ? _top[d] : hx + hz - h0;
    }

    private static float Blend(float h0, float hx, float hz, float hd, float ax, float az) =>
        h0 + (hx - h0) * ax + (hz - h0) * az + (hd - hx - hz + h0) * ax * az;

    /// <summary>
    /// The shortest path from a start point to a goal. The start is placed on the nearest surface within
    /// <see cref="SearchExtents"/>; see <see cref="FindPath(NavPoint, Vector3, NavPath)"/> for the rest.
    /// </summary>
    public NavPathStatus FindPath(Vector3 start, Vector3 goal, NavPath path)
    {
        if (!FindNearest(start, SearchExtents, out NavPoint from))
        {
            path.Clear();
            return NavPathStatus.None;
        }
        return FindPath(from, goal, path);
    }

    /// <summary>
    /// The shortest path in the ground plane (a search over the portals seen from the start and from the corners it
    /// bends round) from a surface point to the goal, written into <paramref name="path"/> as corner points. The goal
    /// is placed on the nearest surface within 2 units horizontally and vertically; when there is none there, or it is
    /// on another island, the path is <see cref="NavPathStatus.Partial"/> and ends at the point of the start's island
    /// closest to the goal. Most queries across a large terrain cost about 10 µs, long ones round many obstacles up to
    /// a few milliseconds; allocates only when a search or the path outgrows the buffers of every earlier one.
    /// </summary>
    public NavPathStatus FindPath(NavPoint start, Vector3 goal, NavPath path)
    {
        _query ??= new NavQuery(this);
        return _query.FindPath(start, goal, path);
    }

    /// <summary>
    /// The point of the given island closest to <paramref name="point"/>, searching outward without a distance
    /// limit, or <see cref="NavPoint.None"/> when the island does not exist.
    /// </summary>
    public NavPoint NearestOnIsland(Vector3 point, int island)
    {
        NavPoint nearest = NavPoint.None;
        if (island < 0 || island >= IslandCount || !IsFinite(point))
        {
            return nearest;
        }
        float bucketWorld = _bucketCells * CellSize;
        int cbx = Math.Clamp((int)MathF.Floor((point.X - Origin.X) / bucketWorld), 0, _bucketW - 1);
        int cbz = Math.Clamp((int)MathF.Floor((point.Z - Origin.Z) / bucketWorld), 0, _bucketD - 1);
        float best = float.MaxValue;
        int rings = Math.Max(_bucketW, _bucketD);
        for (int ring = 0; ring <= rings; ring++)
        {
            float bound = (ring - 1) * bucketWorld;
            if (nearest.IsValid && bound > 0f && bound * bound > best)
            {
                break;
            }
            for (int bz = cbz - ring; bz <= cbz + ring; bz++)
            {
                if (bz < 0 || bz >= _bucketD)
                {
                    continue;
                }
                bool edgeRow = bz == cbz - ring || bz == cbz + ring;
                for (int bx = cbx - ring; bx <= cbx + ring; bx += edgeRow || ring == 0 ? 1 : 2 * ring)
                {
                    if (bx < 0 || bx >= _bucketW)
                    {
                        continue;
                    }
                    int b = bz * _bucketW + bx;
                    for (int i = _bucketFirst[b]; i < _bucketFirst[b + 1]; i++)
                    {
                        int r = _bucketRects[i];
                        if (_island[r] == island)
                        {
                            Consider(r, point, float.MaxValue, ref best, ref nearest);
                        }
                    }
                }
            }
        }
        return nearest;
    }

    private void Consider(int r, Vector3 point, float maxVertical, ref float best, ref NavPoint nearest)
    {
        float qx = Math.Clamp(point.X, _minX[r], _maxX[r]);
        float qz = Math.Clamp(point.Z, _minZ[r], _maxZ[r]);
        float y = HeightAt(r, qx, qz);
        float dy = y - point.Y;
        if (MathF.Abs(dy) > maxVertical)
        {
            return;
        }
        float dx = qx - point.X;
        float dz = qz - point.Z;
        float d = dx * dx + dy * dy + dz * dz;
        if (d < best)
        {
            best = d;
            nearest = new NavPoint(new Vector3(qx, y, qz), r);
        }
    }

    internal int Island(int rect) => _island[rect];

    internal int LinkFirst(int rect) => _linkFirst[rect];

    internal int LinkEnd(int rect) => _linkFirst[rect + 1];

    internal ref readonly NavLink Link(int link) => ref _portals[link];

    internal int LinkCount => _portals.Length;

    /// <summary>A rectangle's corners in the ground plane (x, z).</summary>
    internal void RectBounds(int rect, out Vector2 min, out Vector2 max)
    {
        min = new Vector2(_minX[rect], _minZ[rect]);
        max = new Vector2(_maxX[rect], _maxZ[rect]);
    }


    internal int RectSpan(int rect, int cx, int cz) =>
        _rectSpans[_rectBase[rect] + (cz - _rectZ[rect]) * _rectW[rect] + (cx - _rectX[rect])];

    private int Neighbour(int x, int z, int s, int dir)
    {
        int k = (_links[s] >> (dir * 8)) & 0xFF;
        return k == CompactHeightfield.NoLink ? -1 : _cellFirst[(z + NavDirections.Dz(dir)) * Width + x + NavDirections.Dx(dir)] + k;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
