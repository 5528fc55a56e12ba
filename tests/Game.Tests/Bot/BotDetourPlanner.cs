using System.Numerics;
using Engine.Navigation;
using Engine.Physics;

namespace Game.Tests.Bot;

/// <summary>
/// Plans a way over the navigation surface that keeps a margin around a volume the bot must not enter yet (the
/// level's exit, while goals are left): an A* search over a grid of points on the surface at the start's height, then
/// the corners where the grid path turns, thinned to those that cannot be skipped over in a straight, clear line.
/// </summary>
internal sealed class BotDetourPlanner(NavSurface surface, AxisBox keepOut, float margin)
{
    private const float Cell = 0.3f;
    private const float Reach = 14f;

    /// <summary>
    /// Corners from the start to the goal, or, when the goal cannot be reached over the surface (behind a closed
    /// door), to the reachable point nearest to it; empty when there is no way at all.
    /// </summary>
    public List<Vector3> Plan(Vector3 start, Vector3 goal)
    {
        float minX = MathF.Min(start.X, goal.X) - Reach, minZ = MathF.Min(start.Z, goal.Z) - Reach;
        int w = (int)((MathF.Max(start.X, goal.X) + Reach - minX) / Cell) + 1;
        int d = (int)((MathF.Max(start.Z, goal.Z) + Reach - minZ) / Cell) + 1;
        Vector3 At(int x, int z) => new(minX + x * Cell, start.Y, minZ + z * Cell);
        var open = new bool[w * d];
        for (int z = 0; z < d; z++)
        {
            for (int x = 0; x < w; x++)
            {
                Vector3 p = At(x, z);
                open[z * w + x] = !Near(p) && surface.IsOnSurface(p + new Vector3(0f, 0.2f, 0f), 0.6f);
            }
        }
        int s = Index(start), g = Index(goal);
        int Index(Vector3 p) => Math.Clamp((int)MathF.Round((p.Z - minZ) / Cell), 0, d - 1) * w
            + Math.Clamp((int)MathF.Round((p.X - minX) / Cell), 0, w - 1);
        open[s] = true;
        open[g] = true;

        var cost = new float[w * d];
        var from = new int[w * d];
        Array.Fill(cost, float.PositiveInfinity);
        Array.Fill(from, -1);
        var queue = new PriorityQueue<int, float>();
        cost[s] = 0f;
        queue.Enqueue(s, 0f);
        int closest = s;
        float closestDistance = float.PositiveInfinity;
        while (queue.TryDequeue(out int c, out _))
        {
            if (c == g)
            {
                closest = g;
                break;
            }
            int cx = c % w, cz = c / w;
            float left = MathF.Sqrt((cx - g % w) * (cx - g % w) + (cz - g / w) * (cz - g / w));
            if (left < closestDistance)
            {
                closest = c;
                closestDistance = left;
            }
            for (int dz = -1; dz <= 1; dz++)
            {
                for (int dx = -1; dx <= 1; dx++)
                {
                    int nx = cx + dx, nz = cz + dz;
                    if ((dx == 0 && dz == 0) || nx < 0 || nz < 0 || nx >= w || nz >= d || !open[nz * w + nx])
                    {
                        continue;
                    }
                    int n = nz * w + nx;
                    float step = dx != 0 && dz != 0 ? 1.4142f : 1f;
                    if (cost[c] + step < cost[n])
                    {
                        cost[n] = cost[c] + step;
                        from[n] = c;
                        float h = MathF.Sqrt((nx - g % w) * (nx - g % w) + (nz - g / w) * (nz - g / w));
                        queue.Enqueue(n, cost[n] + h);
                    }
                }
            }
        }
        var cells = new List<Vector3>();
        if (closest == s)
        {
            return cells;
        }
        for (int c = closest; c >= 0; c = from[c])
        {
            cells.Add(At(c % w, c / w));
        }
        cells.Reverse();
        if (closest == g)
        {
            cells[^1] = goal;
        }
        return Thin(start, cells);
    }

    // From each kept point, the farthest grid point still reachable in a straight line that stays on the surface
    // and out of the margin.
    private List<Vector3> Thin(Vector3 start, List<Vector3> cells)
    {
        var corners = new List<Vector3>();
        Vector3 at = start;
        int i = 0;
        while (i < cells.Count - 1)
        {
            int far = i;
            for (int j = cells.Count - 1; j > i; j--)
            {
                if (Clear(at, cells[j]))
                {
                    far = j;
                    break;
                }
            }
            if (far == i)
            {
                far = i + 1;
            }
            corners.Add(cells[far]);
            at = cells[far];
            i = far;
        }
        return corners;
    }

    private bool Clear(Vector3 a, Vector3 b)
    {
        float length = new Vector2(b.X - a.X, b.Z - a.Z).Length();
        int steps = Math.Max(1, (int)(length / (Cell * 0.5f)));
        for (int k = 0; k <= steps; k++)
        {
            Vector3 p = Vector3.Lerp(a, b, (float)k / steps);
            if (Near(p) || !surface.IsOnSurface(p + new Vector3(0f, 0.2f, 0f), 0.6f))
            {
                return false;
            }
        }
        return true;
    }

    private bool Near(Vector3 p) =>
        p.X > keepOut.Min.X - margin && p.X < keepOut.Max.X + margin && p.Z > keepOut.Min.Z - margin && p.Z < keepOut.Max.Z + margin;
}
