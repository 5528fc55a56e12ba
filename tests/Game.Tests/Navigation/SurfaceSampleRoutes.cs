using System.Numerics;
using Engine.Navigation;

namespace Game.Tests.Navigation;

/// <summary>
/// Shortest routes over a surface measured without its path search: points sampled on a square lattice over the
/// surface (every floor of each lattice column), each joined to its 16 nearest lattice directions (the eight
/// neighbours and the eight knight's moves) when the surface's own ray runs clear from one to the other and ends
/// on the same floor. Dijkstra over that graph gives route lengths in the ground plane; with 16 directions a route
/// is at most about 2.7 % longer than the true shortest one, and never shorter. Arbitrary surface points join the
/// lattice through clear rays to the samples of the columns around them.
/// </summary>
internal sealed class SurfaceSampleRoutes
{
    private const int Directions = 16;
    private const int AttachReach = 2;
    private const float ColumnHalfWidth = 1e-3f;

    private static readonly (int Dx, int Dz)[] Steps =
    [
        (1, 0), (0, 1), (-1, 0), (0, -1), (1, 1), (-1, 1), (-1, -1), (1, -1),
        (2, 1), (1, 2), (-1, 2), (-2, 1), (-2, -1), (-1, -2), (1, -2), (2, -1),
    ];

    private readonly NavSurface _surface;
    private readonly int _nx;
    private readonly int _nz;
    private readonly Vector2 _origin;
    private readonly int[] _columnFirst;
    private readonly NavPoint[] _points;
    private readonly int[] _edges;
    private readonly float[] _dist;
    private readonly bool[] _done;

    /// <param name="nodeBudget">The lattice is 0.25 units fine or coarser, so that it holds about this many samples at most.</param>
    public SurfaceSampleRoutes(NavSurface surface, int nodeBudget)
    {
        _surface = surface;
        Step = MathF.Max(0.25f, MathF.Sqrt(surface.Area / nodeBudget));
        _origin = new Vector2(surface.Origin.X, surface.Origin.Z);
        _nx = Math.Max(1, (int)MathF.Ceiling(surface.Width * surface.CellSize / Step));
        _nz = Math.Max(1, (int)MathF.Ceiling(surface.Depth * surface.CellSize / Step));
        _columnFirst = new int[_nx * _nz + 1];
        var points = new List<NavPoint>();
        var floors = new List<NavPoint>();
        for (int c = 0; c < _nx * _nz; c++)
        {
            _columnFirst[c] = points.Count;
            floors.Clear();
            Vector2 xz = ColumnCentre(c % _nx, c / _nx);
            FloorsBetween(xz, -1e4f, 1e4f, floors);
            floors.Sort((a, b) => a.Position.Y.CompareTo(b.Position.Y));
            points.AddRange(floors);
        }
        _columnFirst[^1] = points.Count;
        _points = [.. points];
        _edges = new int[_points.Length * Directions];
        for (int c = 0; c < _nx * _nz; c++)
        {
            int x = c % _nx;
            int z = c / _nx;
            for (int n = _columnFirst[c]; n < _columnFirst[c + 1]; n++)
            {
                for (int k = 0; k < Directions; k++)
                {
                    _edges[n * Directions + k] = Joined(_points[n], x + Steps[k].Dx, z + Steps[k].Dz);
                }
            }
        }
        _dist = new float[_points.Length];
        _done = new bool[_points.Length];
    }

    /// <summary>The lattice spacing in world units.</summary>
    public float Step { get; }

    /// <summary>Number of samples.</summary>
    public int Count => _points.Length;

    /// <summary>The sample at an index.</summary>
    public NavPoint this[int index] => _points[index];

    /// <summary>
    /// A surface point near a sample: moved up to half a spacing each way in the ground plane and put on the same
    /// floor, or the sample itself when nothing is under the moved point.
    /// </summary>
    public NavPoint Near(int index, float u, float v)
    {
        NavPoint p = _points[index];
        var moved = new Vector3(p.Position.X + u * Step * 0.5f, p.Position.Y, p.Position.Z + v * Step * 0.5f);
        return _surface.FindNearest(moved, new Vector3(ColumnHalfWidth, 0.5f, ColumnHalfWidth), out NavPoint found) ? found : p;
    }

    /// <summary>
    /// The route lengths in the ground plane from <paramref name="from"/> to each target (positive infinity where
    /// the lattice finds no route), written into <paramref name="lengths"/>. A target that a ray reaches straight
    /// from the start counts that straight line.
    /// </summary>
    public void Routes(NavPoint from, ReadOnlySpan<NavPoint> targets, Span<float> lengths)
    {
        Array.Fill(_dist, float.PositiveInfinity);
        Array.Clear(_done);
        var queue = new PriorityQueue<int, float>();
        var attach = new List<(int Node, float Cost)>();
        Attach(from, attach);
        foreach ((int node, float cost) in attach)
        {
            if (cost < _dist[node])
            {
                _dist[node] = cost;
                queue.Enqueue(node, cost);
            }
        }
        var targetLinks = new List<(int Node, float Cost)>[targets.Length];
        var targetsAt = new Dictionary<int, List<int>>();
        int open = 0;
        for (int t = 0; t < targets.Length; t++)
        {
            targetLinks[t] = [];
            Attach(targets[t], targetLinks[t]);
            lengths[t] = Straight(from, targets[t]);
            foreach ((int node, _) in targetLinks[t])
            {
                if (!targetsAt.TryGetValue(node, out List<int>? list))
                {
                    targetsAt[node] = list = [];
                }
                list.Add(t);
            }
            open += targetLinks[t].Count;
        }
        // Settles nodes until every node a target is joined to is settled.
        while (open > 0 && queue.TryDequeue(out int cur, out float d))
        {
            if (_done[cur] || d > _dist[cur])
            {
                continue;
            }
            _done[cur] = true;
            if (targetsAt.TryGetValue(cur, out List<int>? waiting))
            {
                open -= waiting.Count;
            }
            for (int k = 0; k < Directions; k++)
            {
                int next = _edges[cur * Directions + k];
                if (next < 0 || _done[next])
                {
                    continue;
                }
                float nd = d + Step * MathF.Sqrt(Steps[k].Dx * Steps[k].Dx + Steps[k].Dz * Steps[k].Dz);
                if (nd < _dist[next])
                {
                    _dist[next] = nd;
                    queue.Enqueue(next, nd);
                }
            }
        }
        for (int t = 0; t < targets.Length; t++)
        {
            foreach ((int node, float cost) in targetLinks[t])
            {
                lengths[t] = MathF.Min(lengths[t], _dist[node] + cost);
            }
        }
    }

    /// <summary>True when the surface's ray runs from one point to the other without meeting an edge and ends on the other's floor.</summary>
    public bool Clear(NavPoint from, Vector3 to)
    {
        bool blocked = _surface.Raycast(from, to, out NavRayHit hit);
        return !blocked && MathF.Abs(hit.Position.Y - to.Y) < 0.5f;
    }

    /// <summary>Every floor of a column within a height range, each found once (floors of one column lie an agent's height apart).</summary>
    private void FloorsBetween(Vector2 xz, float low, float high, List<NavPoint> into)
    {
        if (high - low < 0.01f)
        {
            return;
        }
        float mid = (low + high) * 0.5f;
        if (!_surface.FindNearest(new Vector3(xz.X, mid, xz.Y), new Vector3(ColumnHalfWidth, (high - low) * 0.5f, ColumnHalfWidth), out NavPoint p))
        {
            return;
        }
        into.Add(p);
        FloorsBetween(xz, low, p.Position.Y - 1f, into);
        FloorsBetween(xz, p.Position.Y + 1f, high, into);
    }

    /// <summary>The floor of a lattice column nearest in height to a point that a clear ray joins the point to, or −1.</summary>
    private int Joined(NavPoint from, int x, int z)
    {
        if (x < 0 || z < 0 || x >= _nx || z >= _nz)
        {
            return -1;
        }
        int c = z * _nx + x;
        int best = -1;
        float bestDy = float.MaxValue;
        for (int n = _columnFirst[c]; n < _columnFirst[c + 1]; n++)
        {
            float dy = MathF.Abs(_points[n].Position.Y - from.Position.Y);
            if (dy < bestDy)
            {
                bestDy = dy;
                best = n;
            }
        }
        return best >= 0 && Clear(from, _points[best].Position) ? best : -1;
    }

    /// <summary>The samples of the columns around a point that clear rays join it to, both ways, with the distance.</summary>
    private void Attach(NavPoint p, List<(int Node, float Cost)> into)
    {
        int cx = (int)MathF.Floor((p.Position.X - _origin.X) / Step);
        int cz = (int)MathF.Floor((p.Position.Z - _origin.Y) / Step);
        for (int z = cz - AttachReach; z <= cz + AttachReach; z++)
        {
            for (int x = cx - AttachReach; x <= cx + AttachReach; x++)
            {
                int n = Joined(p, x, z);
                if (n >= 0 && Clear(_points[n], p.Position))
                {
                    into.Add((n, PlanDistance(p.Position, _points[n].Position)));
                }
            }
        }
    }

    private float Straight(NavPoint from, NavPoint to) =>
        Clear(from, to.Position) && Clear(to, from.Position) ? PlanDistance(from.Position, to.Position) : float.PositiveInfinity;

    private Vector2 ColumnCentre(int x, int z) => _origin + new Vector2((x + 0.5f) * Step, (z + 0.5f) * Step);

    /// <summary>Distance in the ground plane.</summary>
    public static float PlanDistance(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
