using System.Numerics;
using Engine.Diagnostics;
using Engine.Rendering;

namespace Engine.Navigation;

public sealed partial class NavigationSystem
{
    internal void Register(NavAgent agent)
    {
        if (agent.SystemSlot >= 0)
        {
            return;
        }
        agent.SystemSlot = _agents.Count;
        _agents.Add(agent);
    }

    internal void Unregister(NavAgent agent)
    {
        int slot = agent.SystemSlot;
        if (slot < 0)
        {
            return;
        }
        int last = _agents.Count - 1;
        _agents[slot] = _agents[last];
        _agents[slot].SystemSlot = slot;
        _agents.RemoveAt(last);
        agent.SystemSlot = -1;
    }

    protected internal override void OnAfterRoutines()
    {
        float dt = Host.Time.Delta;
        NavSurface? surface = Surface;
        if (Host.World.TransformVersion != _seenVersion)
        {
            FollowMovedObjects();
        }
        if (surface is not null && dt > 0f)
        {
            for (int i = 0; i < _agents.Count; i++)
            {
                NavAgentMotion.Step(surface, _agents[i], dt);
            }
            Separate(surface);
            for (int i = 0; i < _agents.Count; i++)
            {
                NavAgent a = _agents[i];
                if (a.OnSurface && a.Location.Position != a.LastWritten)
                {
                    a.WritePosition(a.Location.Position);
                }
            }
        }
        _seenVersion = Host.World.TransformVersion;
        if (surface is not null && DrawSurface && Host.Debug.Enabled)
        {
            DrawDebug(surface, Host.Debug);
        }
    }

    /// <summary>An agent whose object was moved by someone else since the agent last wrote it is warped to where it was put.</summary>
    private void FollowMovedObjects()
    {
        for (int i = 0; i < _agents.Count; i++)
        {
            NavAgent a = _agents[i];
            Vector3 p = a.Transform.Position;
            if (Vector3.DistanceSquared(p, a.LastWritten) > 1e-8f)
            {
                a.PlaceAt(p);
            }
        }
    }

    /// <summary>
    /// Pushes overlapping agents apart in the ground plane, each moving half the overlap (all of it when the other is
    /// stopped; stopped agents are not pushed). An agent whose path ends where an idle neighbour stands arrives there.
    /// Pairs are found through a grid of cells as wide as the largest pair of radii and taken in the order of the
    /// agent list, so the pushes add up the same as over every pair. Agents with a radius that is not finite push
    /// nobody.
    /// </summary>
    private void Separate(NavSurface surface)
    {
        int n = _agents.Count;
        if (_push.Length < n)
        {
            int size = Math.Max(n, _push.Length * 2);
            _push = new Vector2[size];
            _points = new Vector2[size];
            _separates = new bool[size];
            _neighbours = new int[size];
        }
        Array.Clear(_push, 0, n);
        float largest = 0f;
        for (int i = 0; i < n; i++)
        {
            NavAgent a = _agents[i];
            Vector3 p = a.Location.Position;
            _points[i] = new Vector2(p.X, p.Z);
            _separates[i] = a.OnSurface && float.IsFinite(a.Radius);
            if (_separates[i])
            {
                largest = MathF.Max(largest, MathF.Abs(a.Radius));
            }
        }
        if (largest <= 0f)
        {
            return;
        }
        _grid.Build(_points.AsSpan(0, n), _separates.AsSpan(0, n), 2f * largest);
        for (int i = 0; i < n; i++)
        {
            int count = _grid.NeighboursAfter(i, _neighbours);
            for (int k = 0; k < count; k++)
            {
                PushApart(i, _neighbours[k]);
            }
        }
        for (int i = 0; i < n; i++)
        {
            Vector2 p = _push[i];
            if (p != Vector2.Zero)
            {
                NavAgent a = _agents[i];
                Vector3 from = a.Location.Position;
                a.Location = surface.MoveAlong(a.Location, new Vector3(from.X + p.X, from.Y, from.Z + p.Y), ref a.HeightCache);
            }
        }
    }

    /// <summary>Adds the pushes of one pair (i before j in the list) when they overlap.</summary>
    private void PushApart(int i, int j)
    {
        NavAgent a = _agents[i];
        NavAgent b = _agents[j];
        Vector3 pa = a.Location.Position;
        Vector3 pb = b.Location.Position;
        float minDistance = a.Radius + b.Radius;
        float dx = pb.X - pa.X;
        float dz = pb.Z - pa.Z;
        float d2 = dx * dx + dz * dz;
        if (d2 >= minDistance * minDistance || MathF.Abs(pb.Y - pa.Y) > MathF.Max(a.Height, b.Height))
        {
            return;
        }
        ArriveIfBlocked(a, b, minDistance);
        ArriveIfBlocked(b, a, minDistance);
        float d = MathF.Sqrt(d2);
        Vector2 dir;
        if (d > 1e-4f)
        {
            dir = new Vector2(dx / d, dz / d);
        }
        else
        {
            float angle = (i * 7 + j * 13) * 2.3999632f;
            dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }
        float overlap = minDistance - d;
        bool moveA = !a.Stopped;
        bool moveB = !b.Stopped;
        float shareA = moveA ? (moveB ? 0.5f : 1f) : 0f;
        float shareB = moveB ? (moveA ? 0.5f : 1f) : 0f;
        _push[i] -= dir * (overlap * shareA);
        _push[j] += dir * (overlap * shareB);
    }

    /// <summary>
    /// A travelling agent that touches a neighbour standing on (or beside) the end of its path cannot get closer:
    /// it arrives where it is. Two agents sent to one point both arrive when they meet there.
    /// </summary>
    private static void ArriveIfBlocked(NavAgent traveller, NavAgent other, float minDistance)
    {
        if (!traveller.HasPath)
        {
            return;
        }
        Vector3 end = traveller.Path[traveller.Path.Count - 1];
        float reach = minDistance + traveller.StoppingDistance;
        if (DistanceSquared2D(end, other.Location.Position) < reach * reach
            && DistanceSquared2D(end, traveller.Location.Position) < 4f * reach * reach)
        {
            traveller.Arrive();
        }
    }

    private static float DistanceSquared2D(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X;
        float dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }

    private void DrawDebug(NavSurface surface, DebugDraw draw)
    {
        Camera? camera = Host.FindSystem<CameraRegistry>()?.Current;
        Vector3 focus = camera is not null ? camera.Transform.Position : _agents.Count > 0 ? _agents[0].Transform.Position : Vector3.Zero;
        surface.DrawDebug(draw, focus, DebugDrawRange, IslandColours);
        var pathColour = new Vector4(1f, 1f, 1f, 1f);
        for (int i = 0; i < _agents.Count; i++)
        {
            ReadOnlySpan<Vector3> corners = _agents[i].PathCorners;
            for (int k = 1; k < corners.Length; k++)
            {
                draw.Line(corners[k - 1] + Vector3.UnitY * 0.1f, corners[k] + Vector3.UnitY * 0.1f, pathColour);
            }
        }
    }
}
