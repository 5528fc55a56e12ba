using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// The solid voxel columns of the level: per column a list of spans (bottom and top in cell heights, ascending),
/// each walkable or not. Built by rasterising the input, then filtered by what the agent can stand on.
/// </summary>
internal sealed partial class Heightfield
{
    internal const int SpanMax = 0xFFFF;
    private const int None = -1;

    private ushort[] _min;
    private ushort[] _max;
    private float[] _top;
    private bool[] _walkable;
    private int[] _next;
    private int _count;
    private int _free = None;

    public Heightfield(Vector3 origin, int width, int depth, float cellSize, float cellHeight)
    {
        Origin = origin;
        Width = width;
        Depth = depth;
        CellSize = cellSize;
        CellHeight = cellHeight;
        First = new int[width * depth];
        Array.Fill(First, None);
        int capacity = Math.Max(1024, width * depth + width * depth / 4);
        _min = new ushort[capacity];
        _max = new ushort[capacity];
        _top = new float[capacity];
        _walkable = new bool[capacity];
        _next = new int[capacity];
    }

    /// <summary>The minimum corner of the voxel grid.</summary>
    public Vector3 Origin { get; }

    public int Width { get; }

    public int Depth { get; }

    public float CellSize { get; }

    public float CellHeight { get; }

    /// <summary>The first (lowest) span of each column, or −1.</summary>
    public int[] First { get; }

    public int Min(int s) => _min[s];

    public int Max(int s) => _max[s];

    /// <summary>The exact world height of the span's top surface.</summary>
    public float Top(int s) => _top[s];

    public bool IsWalkable(int s) => _walkable[s];

    public int Next(int s) => _next[s];

    /// <summary>
    /// Adds a solid span to a column, merging it with every span it touches. When the merged tops lie within
    /// <paramref name="mergeClimb"/> cells, the span is walkable if either was, so a walkable floor under a thin
    /// obstacle's top stays decided by the top.
    /// </summary>
    public void AddSpan(int x, int z, int smin, int smax, float top, bool walkable, int mergeClimb)
    {
        int column = z * Width + x;
        int prev = None;
        int cur = First[column];
        while (cur != None)
        {
            if (_min[cur] > smax)
            {
                break;
            }
            if (_max[cur] < smin)
            {
                prev = cur;
                cur = _next[cur];
                continue;
            }
            if (_min[cur] < smin)
            {
                smin = _min[cur];
            }
            if (_max[cur] > smax)
            {
                walkable = Math.Abs(smax - _max[cur]) <= mergeClimb ? walkable || _walkable[cur] : _walkable[cur];
                smax = _max[cur];
                top = _top[cur];
            }
            else
            {
                if (Math.Abs(smax - _max[cur]) <= mergeClimb)
                {
                    walkable |= _walkable[cur];
                }
                if (_max[cur] == smax)
                {
                    top = MathF.Max(top, _top[cur]);
                }
            }
            int next = _next[cur];
            Release(cur);
            if (prev == None)
            {
                First[column] = next;
            }
            else
            {
                _next[prev] = next;
            }
            cur = next;
        }
        int s = Allocate();
        _min[s] = (ushort)smin;
        _max[s] = (ushort)smax;
        _top[s] = top;
        _walkable[s] = walkable;
        if (prev == None)
        {
            _next[s] = First[column];
            First[column] = s;
        }
        else
        {
            _next[s] = _next[prev];
            _next[prev] = s;
        }
    }

    private int Allocate()
    {
        if (_free != None)
        {
            int f = _free;
            _free = _next[f];
            return f;
        }
        if (_count == _min.Length)
        {
            int size = _min.Length * 2;
            Array.Resize(ref _min, size);
            Array.Resize(ref _max, size);
            Array.Resize(ref _top, size);
            Array.Resize(ref _walkable, size);
            Array.Resize(ref _next, size);
        }
        return _count++;
    }

    private void Release(int s)
    {
        _next[s] = _free;
        _free = s;
    }
}
