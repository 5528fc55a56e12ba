using System.Numerics;
using Engine.Maths;

namespace Engine.Navigation;

/// <summary>
/// One agent's movement for one frame: speed up toward its top speed, brake so it stops at the stopping distance,
/// follow the corners along the surface, and turn toward the direction of travel.
/// </summary>
internal static class NavAgentMotion
{
    /// <summary>How far from a corner a move may end before the path counts as blocked and is planned again.</summary>
    private const float BlockedSlack = 0.05f;

    public static void Step(NavSurface surface, NavAgent agent, float dt)
    {
        if (!agent.OnSurface || !agent.HasPath)
        {
            agent.CurrentSpeed = 0f;
            return;
        }
        if (agent.Stopped)
        {
            return;
        }
        float stop = MathF.Max(agent.StoppingDistance, NavAgent.ArriveTolerance);
        float remaining = agent.RemainingDistance;
        if (remaining <= stop)
        {
            agent.Arrive();
            return;
        }
        float accel = MathF.Max(agent.Acceleration, 1e-3f);
        float v0 = agent.CurrentSpeed;
        float brake = Braking(v0, accel, dt, remaining - stop);
        float v1 = MathF.Min(MathEx.MoveTowards(v0, MathF.Min(MathF.Max(agent.Speed, 0f), brake), accel * dt), brake);
        agent.CurrentSpeed = v1;
        // The distance of a frame of constant acceleration, so speeding up and braking take the time they would.
        float step = (v0 + v1) * 0.5f * dt;
        NavPath path = agent.Path;
        NavPoint loc = agent.Location;
        int corner = SkipPassedCorners(surface, path, loc, agent.Corner);
        Vector2 travel = Vector2.Zero;
        while (step > 1e-7f && corner < path.Count)
        {
            Vector3 c = path[corner];
            var to = new Vector2(c.X - loc.Position.X, c.Z - loc.Position.Z);
            float len = to.Length();
            if (len < 1e-6f)
            {
                corner++;
                continue;
            }
            if (travel == Vector2.Zero)
            {
                travel = to / len;
            }
            if (len <= step)
            {
                loc = surface.MoveAlong(loc, c, ref agent.HeightCache);
                if (Vector2.Distance(new Vector2(loc.Position.X, loc.Position.Z), new Vector2(c.X, c.Z)) > BlockedSlack)
                {
                    agent.Location = loc;
                    agent.Replan();
                    return;
                }
                step -= len;
                corner++;
            }
            else
            {
                Vector2 d = to / len * step;
                NavPoint moved = surface.MoveAlong(loc, new Vector3(loc.Position.X + d.X, loc.Position.Y, loc.Position.Z + d.Y), ref agent.HeightCache);
                float made = Vector2.Distance(new Vector2(moved.Position.X, moved.Position.Z), new Vector2(loc.Position.X, loc.Position.Z));
                loc = moved;
                if (made < 0.5f * step)
                {
                    // Pushed off the path's line (by a neighbour) against an edge: plan again from here.
                    agent.Location = loc;
                    agent.Replan();
                    return;
                }
                step = 0f;
            }
        }
        agent.Location = loc;
        agent.Corner = corner;
        if (agent.RemainingDistance <= stop || corner >= path.Count)
        {
            agent.Arrive();
        }
        if (travel != Vector2.Zero)
        {
            Turn(agent, travel, dt);
        }
    }

    /// <summary>
    /// A neighbour may push the agent past the corner it heads for; turning back to it would fight the push. When the
    /// agent stands beyond a corner (on the far side of the line across the path there) and the corner after it is in
    /// plain reach along the surface, that next corner is the one to head for.
    /// </summary>
    private static int SkipPassedCorners(NavSurface surface, NavPath path, NavPoint loc, int corner)
    {
        while (corner + 1 < path.Count)
        {
            Vector3 c = path[corner];
            Vector3 n = path[corner + 1];
            float ahead = (loc.Position.X - c.X) * (n.X - c.X) + (loc.Position.Z - c.Z) * (n.Z - c.Z);
            if (ahead <= 0f || surface.Raycast(loc, n, out _))
            {
                break;
            }
            corner++;
        }
        return corner;
    }

    /// <summary>
    /// The fastest speed to end this frame at and still brake to rest (at <paramref name="accel"/>) exactly at the end
    /// of <paramref name="distance"/>, starting the frame at <paramref name="v0"/>.
    /// </summary>
    private static float Braking(float v0, float accel, float dt, float distance)
    {
        float adt = accel * dt;
        float disc = adt * adt - 4f * (adt * v0 - 2f * accel * MathF.Max(distance, 0f));
        return disc <= 0f ? 0f : MathF.Max(0f, 0.5f * (MathF.Sqrt(disc) - adt));
    }

    /// <summary>Turns the object's yaw toward the direction by at most the agent's angular speed; it stays upright.</summary>
    private static void Turn(NavAgent agent, Vector2 direction, float dt)
    {
        Vector3 f = agent.Transform.Forward;
        float current = MathF.Atan2(f.X, f.Z) * MathEx.Rad2Deg;
        float wanted = MathF.Atan2(direction.X, direction.Y) * MathEx.Rad2Deg;
        float delta = wanted - current;
        delta -= 360f * MathF.Floor((delta + 180f) / 360f);
        float maxTurn = MathF.Max(agent.AngularSpeed, 0f) * dt;
        float yaw = current + Math.Clamp(delta, -maxTurn, maxTurn);
        agent.Transform.Rotation = MathEx.AboutUp(yaw);
    }
}
