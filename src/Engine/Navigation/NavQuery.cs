using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// Path search on one surface that finds the shortest path in the ground plane. A search node is an interval of a
/// portal, the rectangle behind it and the root it is seen from (the start, or an inner corner of the surface's edge
/// the path bends round). Expanding a node projects the interval through its rectangle, which is convex: the portals
/// in view of the root become nodes of the same root, and the portals hidden behind an end of the interval become
/// nodes rooted at that end when it is an inner corner. A node costs the length to its root plus the
/// shortest way from the root through its interval to the goal, which never overestimates, so the first path that
/// reaches the goal is the shortest one and needs no straightening. All scratch space is held here and reused, so
/// a query allocates nothing once the buffers have grown to the largest search.
/// </summary>
internal sealed class NavQuery
{
    /// <summary>Distances below this count as zero: points this close to a portal's line lie on it.</summary>
    private const float Eps = 1e-4f;

    /// <summary>
    /// An interval's end this close to its portal's end is taken as that end: rounding in the projection of long rays
    /// cuts ends a little short, and the path may only bend at a portal's end.
    /// </summary>
    private const float Snap = 1e-3f;

    /// <summary>How far from a vertex, diagonally, the quarters around it are probed for surface.</summary>
    private const float QuarterProbe = 0.01f;

    private static readonly Vector3 ProbeBox = new(1e-5f, 0.5f, 1e-5f);

    private readonly NavSurface _s;

    /// <summary>Per link end (2 × link, + 1 for the high end): the id of the surface vertex there.</summary>
    private readonly int[] _vertexOf;

    /// <summary>Per vertex: an inner corner of the surface's edge, where a shortest path may bend.</summary>
    private readonly bool[] _corner;

    private readonly float[] _vertexG;
    private readonly int[] _vertexStamp;

    /// <summary>Per rectangle: the root that last saw all of it, and in which search.</summary>
    private readonly int[] _wholeRoot;
    private readonly int[] _wholeStamp;
    private int _stamp;
    private Node[] _nodes = new Node[256];
    private int _nodeCount;
    private Root[] _roots = new Root[64];
    private int _rootCount;
    private float[] _heapF = new float[256];
    private int[] _heapN = new int[256];
    private int _heapCount;
    private Node[] _next = new Node[32];
    private float[] _nextF = new float[32];
    private int _nextCount;
    private Vector2 _goal;
    private int _goalRect;

    public NavQuery(NavSurface surface)
    {
        _s = surface;
        _vertexOf = NumberVertices(surface, out int vertices);
        _corner = FindCorners(surface, _vertexOf, vertices);
        _vertexG = new float[vertices];
        _vertexStamp = new int[vertices];
        _wholeRoot = new int[surface.RectCount];
        _wholeStamp = new int[surface.RectCount];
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
        path.Add(start.Position);
        int reached = start.Rect;
        // Most ways across open ground are straight: a ray along the surface that reaches the end on its floor is
        // the shortest path, and costs far less than the search.
        if (start.Rect != end.Rect && (_s.Walk(ref reached, Plan(start.Position), Plan(end.Position), out _, out _) || reached != end.Rect))
        {
            AddCorners(Search(start, end), path);
        }
        path.Add(end.Position);
        path.Status = status;
        return status;
    }

    /// <summary>The search from the start to the end; returns the root the end is seen from, or −1 when none is found.</summary>
    private int Search(NavPoint start, NavPoint end)
    {
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_vertexStamp);
            Array.Clear(_wholeStamp);
            _stamp = 1;
        }
        _nodeCount = 0;
        _rootCount = 0;
        _heapCount = 0;
        _goal = Plan(end.Position);
        _goalRect = end.Rect;
        int root = AddRoot(Plan(start.Position), start.Rect, -1, 0f, -1);
        // The start sees all of its own rectangle.
        _nextCount = 0;
        ExpandFrom(root, start.Rect, -1, -1);
        QueueNext();
        while (_heapCount > 0)
        {
            Node node = _nodes[Pop()];
            if (node.Rect < 0)
            {
                return node.Root;
            }
            Root r = _roots[node.Root];
            if (r.Vertex >= 0 && _vertexG[r.Vertex] < r.G - Eps)
            {
                // A shorter way to this node's root was found after it was queued.
                continue;
            }
            while (true)
            {
                _nextCount = 0;
                Expand(node);
                if (_nextCount != 1 || _next[0].Rect < 0 || (_heapCount > 0 && _nextF[0] > _heapF[0]))
                {
                    break;
                }
                // A lone successor that would be taken out next is expanded at once instead of queued.
                node = _next[0];
            }
            QueueNext();
        }
        return -1;
    }

    private void Expand(in Node node)
    {
        Root root = _roots[node.Root];
        Vector2 r = root.P;
        bool alongX = node.Side is 1 or 3;
        float line = alongX ? node.Left.Y : node.Left.X;
        if (MathF.Abs((alongX ? r.Y : r.X) - line) <= Eps)
        {
            // The root lies on the portal's line. Inside the interval it is on the rectangle's edge and sees all of
            // it; beyond an end the way in runs along the line and turns at that end, if the edge turns there.
            float u = alongX ? r.X : r.Y;
            float uLeft = alongX ? node.Left.X : node.Left.Y;
            float uRight = alongX ? node.Right.X : node.Right.Y;
            if (u >= MathF.Min(uLeft, uRight) - Eps && u <= MathF.Max(uLeft, uRight) + Eps)
            {
                ExpandFrom(node.Root, node.Rect, node.Side, node.From);
                return;
            }
            bool left = MathF.Abs(u - uLeft) < MathF.Abs(u - uRight);
            int turn = Turn(node, left, root);
            if (turn >= 0)
            {
                ExpandFrom(turn, node.Rect, node.Side, node.From);
            }
            return;
        }

        Vector2 a = node.Left;
        Vector2 b = node.Right;
        Vector2 da = a - r;
        Vector2 db = b - r;
        // Signs that make the inside of the view positive: the right end lies on the inner side of the ray through
        // the left end, and the other way round.
        float sa = MathF.Sign(Cross(da, b - r));
        float sb = MathF.Sign(Cross(db, a - r));
        if (sa == 0f || sb == 0f)
        {
            return;
        }
        int rootA = -2;
        int rootB = -2;
        int rect = node.Rect;
        for (int l = _s.LinkFirst(rect); l < _s.LinkEnd(rect); l++)
        {
            ref readonly NavLink link = ref _s.Link(l);
            if (link.Dir == node.Side && link.Target == node.From)
            {
                continue;
            }
            Vector2 lo = link.Low;
            Vector2 hi = link.High;
            float fa0 = sa * Cross(da, lo - r);
            float fa1 = sa * Cross(da, hi - r);
            float fb0 = sb * Cross(db, lo - r);
            float fb1 = sb * Cross(db, hi - r);
            // In view: both sides positive.
            if (Positive(fa0, fa1, out float t0, out float t1) && Positive(fb0, fb1, out float u0, out float u1))
            {
                AddPiece(node.Root, l, MathF.Max(t0, u0), MathF.Min(t1, u1), rect);
            }
            // Hidden behind the left end, seen from there.
            if (Positive(-fa0, -fa1, out t0, out t1))
            {
                if (rootA == -2)
                {
                    rootA = Turn(node, true, root);
                }
                if (rootA >= 0)
                {
                    AddPiece(rootA, l, t0, t1, rect);
                }
            }
            if (Positive(-fb0, -fb1, out t0, out t1))
            {
                if (rootB == -2)
                {
                    rootB = Turn(node, false, root);
                }
                if (rootB >= 0)
                {
                    AddPiece(rootB, l, t0, t1, rect);
                }
            }
        }
        if (rect == _goalRect)
        {
            Vector2 t = _goal;
            float fa = sa * Cross(da, t - r);
            float fb = sb * Cross(db, t - r);
            if (fa >= -Eps && fb >= -Eps)
            {
                AddFinal(node.Root);
            }
            else
            {
                int turn = fa < 0f ? (rootA == -2 ? Turn(node, true, root) : rootA) : (rootB == -2 ? Turn(node, false, root) : rootB);
                if (turn >= 0)
                {
                    AddFinal(turn);
                }
            }
        }
    }

    /// <summary>Every portal of a rectangle (but the one just come through) as a node seen whole from a root on or in it.</summary>
    private void ExpandFrom(int root, int rect, int side, int from)
    {
        if (_wholeStamp[rect] == _stamp && _wholeRoot[rect] == root)
        {
            // Seen whole from this root already (a root on the edge between rectangles can come round to one again).
            return;
        }
        _wholeStamp[rect] = _stamp;
        _wholeRoot[rect] = root;
        for (int l = _s.LinkFirst(rect); l < _s.LinkEnd(rect); l++)
        {
            ref readonly NavLink link = ref _s.Link(l);
            if (link.Dir != side || link.Target != from)
            {
                AddPiece(root, l, 0f, 1f, rect);
            }
        }
        if (rect == _goalRect)
        {
            AddFinal(root);
        }
    }

    /// <summary>
    /// The root at an end of a node's interval, reached straight from the node's root, or −1 when the path cannot bend
    /// there (no corner of the surface's edge) or another way reached that corner shorter.
    /// </summary>
    private int Turn(in Node node, bool left, in Root from)
    {
        int vertex = left ? node.LeftVertex : node.RightVertex;
        if (vertex < 0 || !_corner[vertex])
        {
            return -1;
        }
        Vector2 p = left ? node.Left : node.Right;
        float g = from.G + Vector2.Distance(from.P, p);
        if (_vertexStamp[vertex] == _stamp && _vertexG[vertex] < g - Eps)
        {
            return -1;
        }
        _vertexStamp[vertex] = _stamp;
        _vertexG[vertex] = g;
        return AddRoot(p, node.Rect, node.Root, g, vertex);
    }

    /// <summary>Queues the part [t0, t1] of a link's portal as a node seen from a root.</summary>
    private void AddPiece(int root, int link, float t0, float t1, int from)
    {
        ref readonly NavLink l = ref _s.Link(link);
        if (l.Target != _goalRect && _s.LinkEnd(l.Target) - _s.LinkFirst(l.Target) == 1)
        {
            // A rectangle whose only portal is the way in leads nowhere.
            return;
        }
        Vector2 d = l.High - l.Low;
        float length = MathF.Abs(d.X) + MathF.Abs(d.Y);
        if ((t1 - t0) * length < Eps)
        {
            return;
        }
        // An end cut a hair inside the portal by rounding is the portal's end, so the path may still bend there.
        if (t0 * length < Snap)
        {
            t0 = 0f;
        }
        if ((1f - t1) * length < Snap)
        {
            t1 = 1f;
        }
        var node = new Node
        {
            Left = t0 <= 0f ? l.Low : l.Low + d * t0,
            Right = t1 >= 1f ? l.High : l.Low + d * t1,
            LeftVertex = t0 <= 0f ? _vertexOf[2 * link] : -1,
            RightVertex = t1 >= 1f ? _vertexOf[2 * link + 1] : -1,
            Root = root,
            Rect = l.Target,
            Side = (l.Dir + 2) & 3,
            From = from,
        };
        Next(_roots[root].G + Heuristic(_roots[root].P, node), node);
    }

    private void AddFinal(int root)
    {
        var node = new Node { Root = root, Rect = -1 };
        Next(_roots[root].G + Vector2.Distance(_roots[root].P, _goal), node);
    }

    /// <summary>
    /// The shortest way from the root through the node's interval to the goal: straight when the line to the goal
    /// (mirrored in the portal's line when it lies on the root's side) crosses the interval, else by its nearer end.
    /// </summary>
    private float Heuristic(Vector2 r, in Node node)
    {
        bool alongX = node.Side is 1 or 3;
        // The rectangle behind the portal lies on the +x or +z side of its line when entered through its −x or −z side.
        float inward = node.Side is 2 or 3 ? 1f : -1f;
        float line = alongX ? node.Left.Y : node.Left.X;
        Vector2 t = _goal;
        if (alongX)
        {
            if ((t.Y - line) * inward < 0f)
            {
                t.Y = 2f * line - t.Y;
            }
            float dz = t.Y - r.Y;
            float x = MathF.Abs(dz) > 1e-9f ? r.X + (t.X - r.X) * (line - r.Y) / dz : t.X;
            var e = new Vector2(Math.Clamp(x, MathF.Min(node.Left.X, node.Right.X), MathF.Max(node.Left.X, node.Right.X)), line);
            return Vector2.Distance(r, e) + Vector2.Distance(e, t);
        }
        else
        {
            if ((t.X - line) * inward < 0f)
            {
                t.X = 2f * line - t.X;
            }
            float dx = t.X - r.X;
            float z = MathF.Abs(dx) > 1e-9f ? r.Y + (t.Y - r.Y) * (line - r.X) / dx : t.Y;
            var e = new Vector2(line, Math.Clamp(z, MathF.Min(node.Left.Y, node.Right.Y), MathF.Max(node.Left.Y, node.Right.Y)));
            return Vector2.Distance(r, e) + Vector2.Distance(e, t);
        }
    }

    /// <summary>Writes the roots from the start's (left out) to the given one as corners, heights from the floor.</summary>
    private void AddCorners(int last, NavPath path)
    {
        if (last <= 0)
        {
            return;
        }
        // Turn the chain of parents round so the corners come out from the start on.
        int previous = -1;
        int r = last;
        while (r > 0)
        {
            int parent = _roots[r].Parent;
            _roots[r].Parent = previous;
            previous = r;
            r = parent;
        }
        Vector3 corner = path[path.Count - 1];
        for (r = previous; r >= 0; r = _roots[r].Parent)
        {
            Vector2 p = _roots[r].P;
            if (Vector2.DistanceSquared(p, new Vector2(corner.X, corner.Z)) > 1e-10f)
            {
                corner = new Vector3(p.X, _s.HeightAt(_roots[r].Rect, p.X, p.Y), p.Y);
                path.Add(corner);
            }
        }
    }

    private int AddRoot(Vector2 p, int rect, int parent, float g, int vertex)
    {
        if (_rootCount == _roots.Length)
        {
            Array.Resize(ref _roots, _roots.Length * 2);
        }
        _roots[_rootCount] = new Root { P = p, Rect = rect, Parent = parent, G = g, Vertex = vertex };
        return _rootCount++;
    }

    /// <summary>The range of t in [0, 1] where the linear function from f0 to f1 is at least zero; false when there is none.</summary>
    private static bool Positive(float f0, float f1, out float t0, out float t1)
    {
        t0 = 0f;
        t1 = 1f;
        if (f0 >= 0f && f1 >= 0f)
        {
            return true;
        }
        if (f0 < 0f && f1 < 0f)
        {
            return false;
        }
        float t = f0 / (f0 - f1);
        if (f0 >= 0f)
        {
            t1 = t;
        }
        else
        {
            t0 = t;
        }
        return true;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static Vector2 Plan(Vector3 p) => new(p.X, p.Z);

    /// <summary>
    /// Gives each point where portals end one id, shared by the ends of a portal and of its way back and by the ends
    /// of one rectangle's portals that meet there. Returns the id per link end.
    /// </summary>
    private static int[] NumberVertices(NavSurface s, out int count)
    {
        int links = s.LinkCount;
        var parent = new int[2 * links];
        for (int i = 0; i < parent.Length; i++)
        {
            parent[i] = i;
        }
        for (int r = 0; r < s.RectCount; r++)
        {
            for (int l = s.LinkFirst(r); l < s.LinkEnd(r); l++)
            {
                ref readonly NavLink link = ref s.Link(l);
                for (int m = s.LinkFirst(link.Target); m < s.LinkEnd(link.Target); m++)
                {
                    ref readonly NavLink back = ref s.Link(m);
                    if (back.Target == r && back.Low == link.Low && back.High == link.High)
                    {
                        Union(parent, 2 * l, 2 * m);
                        Union(parent, 2 * l + 1, 2 * m + 1);
                    }
                }
                for (int m = s.LinkFirst(r); m < l; m++)
                {
                    ref readonly NavLink other = ref s.Link(m);
                    for (int e = 0; e < 2; e++)
                    {
                        Vector2 p = e == 0 ? link.Low : link.High;
                        if (p == other.Low)
                        {
                            Union(parent, 2 * l + e, 2 * m);
                        }
                        if (p == other.High)
                        {
                            Union(parent, 2 * l + e, 2 * m + 1);
                        }
                    }
                }
            }
        }
        var id = new int[parent.Length];
        var dense = new int[parent.Length];
        Array.Fill(dense, -1);
        count = 0;
        for (int i = 0; i < parent.Length; i++)
        {
            int top = Find(parent, i);
            if (dense[top] < 0)
            {
                dense[top] = count++;
            }
            id[i] = dense[top];
        }
        return id;
    }

    /// <summary>
    /// Marks the vertices a shortest path can bend round: the inner corners of the surface's edge, where three of the
    /// four quarters around the point are surface (or two opposite ones). Along a straight edge, at an outer corner
    /// and in the open no path bends.
    /// </summary>
    private static bool[] FindCorners(NavSurface s, int[] vertexOf, int count)
    {
        var corner = new bool[count];
        var done = new bool[count];
        for (int r = 0; r < s.RectCount; r++)
        {
            for (int l = s.LinkFirst(r); l < s.LinkEnd(r); l++)
            {
                for (int e = 0; e < 2; e++)
                {
                    int v = vertexOf[2 * l + e];
                    if (done[v])
                    {
                        continue;
                    }
                    done[v] = true;
                    ref readonly NavLink link = ref s.Link(l);
                    Vector2 p = e == 0 ? link.Low : link.High;
                    float y = s.HeightAt(r, p.X, p.Y);
                    int island = s.Island(r);
                    int quarters = 0;
                    for (int q = 0; q < 4; q++)
                    {
                        var probe = new Vector3(p.X + ((q & 1) == 0 ? -QuarterProbe : QuarterProbe), y, p.Y + ((q & 2) == 0 ? -QuarterProbe : QuarterProbe));
                        if (s.FindNearest(probe, ProbeBox, out NavPoint found) && s.Island(found.Rect) == island)
                        {
                            quarters |= 1 << q;
                        }
                    }
                    // Quarters 0 and 3, or 1 and 2, are opposite each other.
                    corner[v] = BitOperations.PopCount((uint)quarters) == 3 || quarters == 0b1001 || quarters == 0b0110;
                }
            }
        }
        return corner;
    }

    private static int Find(int[] parent, int i)
    {
        while (parent[i] != i)
        {
            parent[i] = parent[parent[i]];
            i = parent[i];
        }
        return i;
    }

    private static void Union(int[] parent, int a, int b)
    {
        int ra = Find(parent, a);
        int rb = Find(parent, b);
        if (ra != rb)
        {
            parent[Math.Max(ra, rb)] = Math.Min(ra, rb);
        }
    }

    /// <summary>Keeps a successor of the node being expanded.</summary>
    private void Next(float f, in Node node)
    {
        if (_nextCount == _next.Length)
        {
            Array.Resize(ref _next, _next.Length * 2);
            Array.Resize(ref _nextF, _nextF.Length * 2);
        }
        _next[_nextCount] = node;
        _nextF[_nextCount++] = f;
    }

    private void QueueNext()
    {
        for (int i = 0; i < _nextCount; i++)
        {
            Push(_nextF[i], _next[i]);
        }
    }

    private void Push(float f, in Node node)
    {
        if (_nodeCount == _nodes.Length)
        {
            Array.Resize(ref _nodes, _nodes.Length * 2);
        }
        _nodes[_nodeCount] = node;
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
        _heapN[i] = _nodeCount++;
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

    /// <summary>
    /// An interval of a portal (its ends, and the vertex at each end when it is a portal's end, else −1), the
    /// rectangle behind it with the side it is entered by and the rectangle it was reached from, and its root; a
    /// rectangle of −1 marks the goal reached from the root.
    /// </summary>
    private struct Node
    {
        public Vector2 Left;
        public Vector2 Right;
        public int LeftVertex;
        public int RightVertex;
        public int Root;
        public int Rect;
        public int Side;
        public int From;
    }

    /// <summary>A point a path runs straight from: the length to it, the root before it, its rectangle and its vertex (−1 for the start).</summary>
    private struct Root
    {
        public Vector2 P;
        public float G;
        public int Parent;
        public int Rect;
        public int Vertex;
    }
}
