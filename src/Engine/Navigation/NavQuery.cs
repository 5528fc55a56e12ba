using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// Path search on one surface: A* over the rectangles, each entered at the point of its portal nearest to where
/// the search came from, then the funnel pass that pulls the path taut through the portals. All scratch space
/// is held here and reused, so a query allocates nothing.
/// </summary>
internal sealed class NavQuery
{

    private const float Same = 1e-6f;

    /// <summary>How many corners ahead a shortcut is tried.</summary>
    private const int ShortcutWindow = 6;

    // Less than a storey, more than the height error of a floor point.
    private const float FloorTolerance = 0.5f;

    private readonly NavSurface _s;
    private readonly Node[] _nodes;
    private float[] _heapF;
    private int[] _heapN;
    private int _heapCount;
    private int _stamp;
    private int[] _corridor = [];
    private int[] _corridorLinks = [];
    private Vector2[] _left = [];
    private Vector2[] _right = [];
    private Vector3[] _corners = new Vector3[64];

    public NavQuery(NavSurface surface)
    {
        _s = surface;
        int n = surface.RectCount;
        _nodes = new Node[n];
        _heapF = new float[Math.Max(16, n)];
        _heapN = new int[Math.Max(16, n)];
        ReserveCorridor(64);
    }

    public NavPathStatus FindPath(NavPoint start, Vector3 goal, NavPath path)
    {
        path.Clear();
        if (!start.IsValid)
        {
            return NavPathStatus.None;
        }
        NavPathStatus status = NavPathStatus.Complete;
        int island = _s.Island(start.Rect);
        if (!_s.FindNearest(goal, NavSurface.SearchExtents, out NavPoint end) || _s.Island(end.Rect) != island)
        {
            end = _s.NearestOnIsland(goal, island);
            status = NavPathStatus.Partial;
        }
        if (!end.IsValid)
        {
            // A goal with no position at all (not finite) has no nearest point to head for.
            return NavPathStatus.None;
        }
        int count = Search(start, end);
        StringPull(start, end, count, path);
        Shortcut(start.Rect, path);
        path.Status = status;
        return status;
    }

    /// <summary>
    /// The funnel gives the shortest path through the corridor the search found, and the search, entering each
    /// rectangle on a straight line toward the goal, sometimes finds a corridor that bends where the level does
    /// not. So each corner is joined straight to the farthest of the next few corners that a ray along the surface
    /// reaches, and the corners in between go.
    /// </summary>
    private void Shortcut(int startRect, NavPath path)
    {
        int n = path.Count;
        if (n < 3)
        {
            return;
        }
        if (_corners.Length < n)
        {
            _corners = new Vector3[Math.Max(n, _corners.Length * 2)];
        }
        path.Corners.CopyTo(_corners);
        int kept = 1;
        int i = 0;
        int rect = startRect;
        while (i < n - 1)
        {
            int next = i + 1;
            int nextRect = -1;
            for (int j = Math.Min(n - 1, i + ShortcutWindow); j > i + 1; j--)
            {
                int r = rect;
                Vector3 a = _corners[i];
                Vector3 b = _corners[j];
                // The walk is in the ground plane: under an upper floor it can reach a corner's place on the floor
                // below, so it counts only when it ends on the corner's own floor.
                if (!_s.Walk(ref r, new Vector2(a.X, a.Z), new Vector2(b.X, b.Z), out _, out _)
                    && MathF.Abs(_s.HeightAt(r, b.X, b.Z) - b.Y) < FloorTolerance)
                {
                    next = j;
                    nextRect = r;
                    break;
                }
            }
            if (nextRect < 0)
            {
                int r = rect;
                _s.Walk(ref r, new Vector2(_corners[i].X, _corners[i].Z), new Vector2(_corners[next].X, _corners[next].Z), out _, out _);
                nextRect = r;
            }
            _corners[kept++] = _corners[next];
            i = next;
            rect = nextRect;
        }
        if (kept == n)
        {
            return;
        }
        path.Clear();
        for (int k = 0; k < kept; k++)
        {
            path.Add(_corners[k]);
        }
    }

    /// <summary>Fills the corridor of rectangles from the start's to the end's; returns its length.</summary>
    private int Search(NavPoint start, NavPoint end)
    {
        if (start.Rect == end.Rect)
        {
            _corridor[0] = start.Rect;
            return 1;
        }
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_nodes);
            _stamp = 1;
        }
        var goal = new Vector2(end.Position.X, end.Position.Z);
        int from = start.Rect;
        ref Node first = ref _nodes[from];
        first.Seen = _stamp;
        first.G = 0f;
        first.Pos = new Vector2(start.Position.X, start.Position.Z);
        first.Parent = -1;
        _heapCount = 0;
        Push(Vector2.Distance(first.Pos, goal), from);
        bool found = false;
        while (_heapCount > 0)
        {
            int cur = Pop();
            ref Node node = ref _nodes[cur];
            if (node.Closed == _stamp)
            {
                continue;
            }
            node.Closed = _stamp;
            if (cur == end.Rect)
            {
                found = true;
                break;
            }
            Vector2 p = node.Pos;
            float gCur = node.G;
            for (int l = _s.LinkFirst(cur); l < _s.LinkEnd(cur); l++)
            {
                ref readonly NavLink link = ref _s.Link(l);
                ref Node next = ref _nodes[link.Target];
                if (next.Closed == _stamp)
                {
                    continue;
                }
                Vector2 q = EntryPoint(p, goal, link);
                float g = gCur + Vector2.Distance(p, q);
                float h = Vector2.Distance(q, goal);
                if (link.Target == end.Rect)
                {
                    g += h;
                    h = 0f;
                }
                if (next.Seen != _stamp || g < next.G)
                {
                    next.Seen = _stamp;
                    next.G = g;
                    next.Pos = q;
                    next.Parent = cur;
                    next.ParentLink = l;
                    // A slight preference for nodes further along breaks the many ties of open ground.
                    Push(g + h - 0.001f * g, link.Target);
                }
            }
        }
        if (!found)
        {
            _corridor[0] = start.Rect;
            return 1;
        }
        int length = 0;
        for (int r = end.Rect; r >= 0; r = _nodes[r].Parent)
        {
            length++;
        }
        ReserveCorridor(length);
        int i = length;
        for (int r = end.Rect; r >= 0; r = _nodes[r].Parent)
        {
            _corridor[--i] = r;
            _corridorLinks[i] = _nodes[r].ParentLink;
        }
        return length;
    }

    /// <summary>
    /// Makes room for a corridor of <paramref name="rects"/> rectangles. The funnel walks one portal more than
    /// that (the start, the portal between each two rectangles, the end), so the portal bounds are sized from the
    /// same count here and nowhere else.
    /// </summary>
    private void ReserveCorridor(int rects)
    {
        if (rects <= _corridor.Length)
        {
            return;
        }
        int size = Math.Max(rects, _corridor.Length * 2);
        _corridor = new int[size];
        _corridorLinks = new int[size];
        _left = new Vector2[size + 1];
        _right = new Vector2[size + 1];
    }

    /// <summary>
    /// Where the search enters a portal from p: where the straight line from p to the goal crosses it, clamped to
    /// the portal (or the portal point nearest p when the goal lies behind). Following the line keeps diagonal
    /// journeys as cheap as they are, so the corridor found is the one the straight path runs through.
    /// </summary>
    private static Vector2 EntryPoint(Vector2 p, Vector2 goal, in NavLink link)
    {
        Vector2 lo = link.Low;
        Vector2 hi = link.High;
        int dir = link.Dir;
        Vector2 d = goal - p;
        if (dir == 0 || dir == 2)
        {
            if (MathF.Abs(d.X) > 1e-6f)
            {
                float t = (lo.X - p.X) / d.X;
                if (t > 0f)
                {
                    return new Vector2(lo.X, Math.Clamp(p.Y + d.Y * t, lo.Y, hi.Y));
                }
            }
        }
        else if (MathF.Abs(d.Y) > 1e-6f)
        {
            float t = (lo.Y - p.Y) / d.Y;
            if (t > 0f)
            {
                return new Vector2(Math.Clamp(p.X + d.X * t, lo.X, hi.X), lo.Y);
            }
        }
        return Vector2.Clamp(p, lo, hi);
    }

    /// <summary>The funnel pass: walks the portals keeping the tightest left and right bounds, emitting a corner where they cross.</summary>
    private void StringPull(NavPoint start, NavPoint end, int count, NavPath path)
    {
        var a = new Vector2(start.Position.X, start.Position.Z);
        var b = new Vector2(end.Position.X, end.Position.Z);
        int portals = 0;
        _left[portals] = a;
        _right[portals++] = a;
        for (int i = 0; i + 1 < count; i++)
        {
            ref readonly NavLink link = ref _s.Link(_corridorLinks[i + 1]);
            int dir = link.Dir;
            Vector2 lo = link.Low;
            Vector2 hi = link.High;
            bool highIsLeft = dir == 0 || dir == 3;
            _left[portals] = highIsLeft ? hi : lo;
            _right[portals++] = highIsLeft ? lo : hi;
        }
        _left[portals] = b;
        _right[portals++] = b;

        path.Add(start.Position);
        Vector2 apex = a;
        Vector2 left = a;
        Vector2 right = a;
        int apexIndex = 0;
        int leftIndex = 0;
        int rightIndex = 0;
        for (int i = 1; i < portals; i++)
        {
            Vector2 l = _left[i];
            Vector2 r = _right[i];
            if (TriArea2(apex, right, r) <= 0f)
            {
                if (Vector2.DistanceSquared(apex, right) < Same || TriArea2(apex, left, r) > 0f)
                {
                    right = r;
                    rightIndex = i;
                }
                else
                {
                    AddCorner(path, left, _corridor[Math.Min(leftIndex, count - 1)]);
                    apex = left;
                    apexIndex = leftIndex;
                    right = apex;
                    rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
            if (TriArea2(apex, left, l) >= 0f)
            {
                if (Vector2.DistanceSquared(apex, left) < Same || TriArea2(apex, right, l) < 0f)
                {
                    left = l;
                    leftIndex = i;
                }
                else
                {
                    AddCorner(path, right, _corridor[Math.Min(rightIndex, count - 1)]);
                    apex = right;
                    apexIndex = rightIndex;
                    left = apex;
                    leftIndex = apexIndex;
                    i = apexIndex;
                }
            }
        }
        Vector3 last = path[path.Count - 1];
        if (path.Count == 1 || Vector2.DistanceSquared(new Vector2(last.X, last.Z), b) > Same || MathF.Abs(last.Y - end.Position.Y) > 1e-3f)
        {
            path.Add(end.Position);
        }
    }

    private void AddCorner(NavPath path, Vector2 p, int rect)
    {
        Vector3 last = path[path.Count - 1];
        if (Vector2.DistanceSquared(new Vector2(last.X, last.Z), p) > Same)
        {
            path.Add(new Vector3(p.X, _s.HeightAt(rect, p.X, p.Y), p.Y));
        }
    }

    /// <summary>Twice the signed area of the triangle in the ground plane; positive when c lies clockwise of a→b.</summary>
    private static float TriArea2(Vector2 a, Vector2 b, Vector2 c) =>
        (c.X - a.X) * (b.Y - a.Y) - (b.X - a.X) * (c.Y - a.Y);

    private void Push(float f, int node)
    {
        if (_heapCount == _heapF.Length)
        {
            Array.Resize(ref _heapF, _heapF.Length * 2);
            Array.Resize(ref _heapN, _heapN.Length * 2);
        }
        int i = _heapCount++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (_heapF[parent] <= f)
            {
                break;
            }
            _heapF[i] = _heapF[parent];
            _heapN[i] = _heapN[parent];
            i = parent;
        }
        _heapF[i] = f;
        _heapN[i] = node;
    }

    private int Pop()
    {
        int top = _heapN[0];
        float f = _heapF[--_heapCount];
        int node = _heapN[_heapCount];
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= _heapCount)
            {
                break;
            }
            if (child + 1 < _heapCount && _heapF[child + 1] < _heapF[child])
            {
                child++;
            }
            if (_heapF[child] >= f)
            {
                break;
            }
            _heapF[i] = _heapF[child];
            _heapN[i] = _heapN[child];
            i = child;
        }
        _heapF[i] = f;
        _heapN[i] = node;
        return top;
    }

    /// <summary>The search state of one rectangle, kept together so a visit touches one cache line.</summary>
    private struct Node
    {
        public int Seen;
        public int Closed;
        public float G;
        public Vector2 Pos;
        public int Parent;
        public int ParentLink;
    }
}
