using System.Numerics;

namespace Engine.Navigation;

public sealed partial class NavSurface
{
    private const float PortalSlack = 1e-3f;

    /// <summary>
    /// Casts a ray along the surface from a surface point toward <paramref name="end"/> (in the ground plane):
    /// true when an edge of the surface stops it before the end. <paramref name="hit"/> holds where it stopped
    /// (the end when it was not blocked), the edge's normal and the distance covered.
    /// </summary>
    public bool Raycast(NavPoint start, Vector3 end, out NavRayHit hit)
    {
        if (!start.IsValid)
        {
            hit = new NavRayHit(start.Position, Vector3.Zero, 0f, -1);
            return true;
        }
        int rect = start.Rect;
        var from = new Vector2(start.Position.X, start.Position.Z);
        bool blocked = Walk(ref rect, from, new Vector2(end.X, end.Z), out Vector2 stop, out int side);
        Vector3 normal = blocked ? new Vector3(-NavDirections.Dx(side), 0f, -NavDirections.Dz(side)) : Vector3.Zero;
        hit = new NavRayHit(new Vector3(stop.X, HeightAt(rect, stop.X, stop.Y), stop.Y), normal, Vector2.Distance(from, stop), rect);
        return blocked;
    }

    /// <summary>
    /// Moves a surface point toward a target in the ground plane, sliding along edges it meets, and returns where it
    /// ends with the floor height there. Never leaves the surface or crosses to another island.
    /// </summary>
    public NavPoint MoveAlong(NavPoint start, Vector3 target)
    {
        if (!start.IsValid)
        {
            return start;
        }
        Vector2 p = Slide(start, target, out int rect);
        return new NavPoint(new Vector3(p.X, HeightAt(rect, p.X, p.Y), p.Y), rect);
    }

    /// <summary><see cref="MoveAlong(NavPoint, Vector3)"/> for one walker, reading the floor height through its cache.</summary>
    internal NavPoint MoveAlong(NavPoint start, Vector3 target, ref NavHeightCache cache)
    {
        if (!start.IsValid)
        {
            return start;
        }
        Vector2 p = Slide(start, target, out int rect);
        return new NavPoint(new Vector3(p.X, HeightAt(rect, p.X, p.Y, ref cache), p.Y), rect);
    }

    /// <summary>Where the walk toward the target ends in the ground plane, sliding along up to three edges, and in which rectangle.</summary>
    private Vector2 Slide(NavPoint start, Vector3 target, out int rect)
    {
        rect = start.Rect;
        var p = new Vector2(start.Position.X, start.Position.Z);
        var goal = new Vector2(target.X, target.Z);
        for (int i = 0; i < 3; i++)
        {
            if (!Walk(ref rect, p, goal, out p, out int side))
            {
                break;
            }
            if (side == 0 || side == 2)
            {
                goal.X = p.X;
            }
            else
            {
                goal.Y = p.Y;
            }
            if (Vector2.DistanceSquared(p, goal) < 1e-10f)
            {
                break;
            }
        }
        return p;
    }

    /// <summary>
    /// Follows the segment through rectangles and portals. Returns false when it reaches <paramref name="to"/>;
    /// true when it meets an edge, with <paramref name="stop"/> the point there and <paramref name="side"/> the
    /// side of the last rectangle that has no portal at that point.
    /// </summary>
    internal bool Walk(ref int rect, Vector2 from, Vector2 to, out Vector2 stop, out int side)
    {
        Vector2 d = to - from;
        int previous = -1;
        for (int guard = 0; guard < 4096; guard++)
        {
            float tx = float.MaxValue;
            float tz = float.MaxValue;
            int sx = -1;
            int sz = -1;
            if (d.X > 1e-9f)
            {
                tx = (_maxX[rect] - from.X) / d.X;
                sx = 0;
            }
            else if (d.X < -1e-9f)
            {
                tx = (_minX[rect] - from.X) / d.X;
                sx = 2;
            }
            if (d.Y > 1e-9f)
            {
                tz = (_maxZ[rect] - from.Y) / d.Y;
                sz = 1;
            }
            else if (d.Y < -1e-9f)
            {
                tz = (_minZ[rect] - from.Y) / d.Y;
                sz = 3;
            }
            float te = MathF.Min(tx, tz);
            if (te >= 1f)
            {
                stop = to;
                side = -1;
                return false;
            }
            te = MathF.Max(te, 0f);
            Vector2 e = from + d * te;
            int next = -1;
            float slack = PortalSlack / MathF.Max(d.Length(), 1e-6f);
            if (sx >= 0 && tx <= tz + slack)
            {
                next = PortalAt(rect, sx, e.Y);
            }
            if (next < 0 && sz >= 0 && tz <= tx + slack)
            {
                next = PortalAt(rect, sz, e.X);
            }
            side = tx <= tz ? sx : sz;
            if (next < 0)
            {
                // A segment running along the rectangle's edge (paths hug corners on the cell grid) may carry on in
                // the neighbour beside that edge.
                next = Beside(rect, e, d, previous);
            }
            if (next < 0)
            {
                stop = new Vector2(Math.Clamp(e.X, _minX[rect], _maxX[rect]), Math.Clamp(e.Y, _minZ[rect], _maxZ[rect]));
                return true;
            }
            previous = rect;
            rect = next;
        }
        stop = from;
        side = 0;
        return true;
    }

    /// <summary>
    /// The neighbour through a portal on a side of the rectangle that the point lies on and the direction does not
    /// leave through, other than the rectangle just come from; −1 when there is none.
    /// </summary>
    private int Beside(int rect, Vector2 e, Vector2 d, int previous)
    {
        int n = -1;
        if (d.X <= 0f && e.X - _minX[rect] <= PortalSlack)
        {
            n = PortalAt(rect, 2, e.Y);
        }
        if ((n < 0 || n == previous) && d.X >= 0f && _maxX[rect] - e.X <= PortalSlack)
        {
            n = PortalAt(rect, 0, e.Y);
        }
        if ((n < 0 || n == previous) && d.Y <= 0f && e.Y - _minZ[rect] <= PortalSlack)
        {
            n = PortalAt(rect, 3, e.X);
        }
        if ((n < 0 || n == previous) && d.Y >= 0f && _maxZ[rect] - e.Y <= PortalSlack)
        {
            n = PortalAt(rect, 1, e.X);
        }
        return n == previous ? -1 : n;
    }

    /// <summary>The rectangle through the portal on a side of <paramref name="rect"/> that covers a coordinate along that side, or −1.</summary>
    private int PortalAt(int rect, int side, float along)
    {
        for (int l = _linkFirst[rect]; l < _linkFirst[rect + 1]; l++)
        {
            ref readonly NavLink link = ref _portals[l];
            if (link.Dir != side)
            {
                continue;
            }
            Vector2 lo = link.Low;
            Vector2 hi = link.High;
            float a = side == 0 || side == 2 ? lo.Y : lo.X;
            float b = side == 0 || side == 2 ? hi.Y : hi.X;
            if (along >= a - PortalSlack && along <= b + PortalSlack)
            {
                return link.Target;
            }
        }
        return -1;
    }
}
