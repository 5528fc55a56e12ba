/*
 * Runs agents through whole frames of a headless engine on baked navigation surfaces and checks
 * where they end up, when, and at what cost. A test installs a surface first, then creates agents,
 * because an agent is placed on the surface as it is enabled. Setting Destination plans a path at
 * once, stepping the host walks it, and HasPath turns false on arrival, which most waiting loops
 * here use as their signal. Placement, motion, separation between agents, changing ground and bad
 * input are covered in turn.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Maths;
using Engine.Navigation;
using Engine.Tests.Hosting;

namespace Engine.Tests.Navigation;

public sealed class NavAgentTests
{
    /// <summary>
    /// Baked on first use and then shared by the tests that go through Host, so a test must not
    /// alter this surface.
    /// </summary>
    private static readonly Lazy<NavSurface> Level = new(() => NavBaker.Bake(NavTestLevels.Indoor(), new NavBakeSettings()));

    /// <summary>
    /// Added up once per Step to get elapsed time, so it has to equal the length of the frames that
    /// Step runs.
    /// </summary>
    private const float Frame = HeadlessHost.DefaultFrameSeconds;

    /// <summary>
    /// The surface has to be in place before an agent is spawned, or there would be nothing to put
    /// it on. The caller disposes the host.
    /// </summary>
    private static HeadlessHost Host()
    {
        var h = new HeadlessHost();
        h.Host.GetSystem<NavigationSystem>().SetSurface(Level.Value);
        return h;
    }

    /// <summary>
    /// Loads a scene holding one agent. The number of built scenes goes into the scene name to tell
    /// apart several spawns on one host. The result is not null only because LoadScene runs the
    /// callback before it returns.
    /// </summary>
    private static NavAgent Spawn(HeadlessHost h, Vector3 at, string name = "npc")
    {
        NavAgent? agent = null;
        h.LoadScene("nav-" + name + h.Scenes.BuildOrder.Count, (w, _) =>
        {
            SceneObject o = w.CreateObject(name);
            // The position must be set before the component is added, as adding it places the
            // agent on the surface near where the object stands.
            o.Transform.Position = at;
            agent = o.AddComponent<NavAgent>();
        });
        return agent!;
    }

    /// <summary>Steps frames until the agent has no path; returns the seconds that took (or the limit).</summary>
    private static float RunUntilArrived(HeadlessHost h, NavAgent agent, float limit = 30f)
    {
        float t = 0f;
        // The limit keeps a stuck agent from looping forever. Running into it raises no error
        // here, so callers check HasPath or the returned time. An agent without a path returns 0
        // at once.
        while (agent.HasPath && t < limit)
        {
            h.Step();
            t += Frame;
        }
        return t;
    }

    [Theory]
    [InlineData(45f, 0f, 3f, false, 45f, 0f, 3f)] // over the void, 5 units from any floor: stays where it is, off the surface
    [InlineData(10f, 1f, 10f, true, 10f, 0f, 10f)] // 1 unit above the floor: put down on it
    [InlineData(40.3f, 0f, 19f, true, 39.3f, 0f, 19f)] // 1 unit beside the surface's edge: pulled onto it
    public void Agent_is_placed_on_the_nearest_surface_within_reach_when_enabled(float x, float y, float z, bool onSurface, float ex, float ey, float ez)
    {
        using HeadlessHost h = Host();
        NavAgent agent = Spawn(h, new Vector3(x, y, z));

        Assert.Equal(onSurface, agent.OnSurface);
        Assert.Equal(ex, agent.Transform.Position.X, 0.05f);
        Assert.Equal(ey, agent.Transform.Position.Y, 0.11f);
        Assert.Equal(ez, agent.Transform.Position.Z, 0.05f);
        // A destination gives a path only to an agent that is on the surface, so HasPath has to
        // mirror OnSurface.
        agent.Destination = new Vector3(5f, 0f, 5f);
        Assert.Equal(onSurface, agent.HasPath);
    }

    [Fact]
    public void Reenabling_places_the_agent_anew()
    {
        using HeadlessHost h = Host();
        NavAgent agent = Spawn(h, new Vector3(45f, 0f, 3f));
        Assert.False(agent.OnSurface);

        // The object is moved while the agent is off, and only enabling it again looks for the
        // surface. The height then drops from 0.5 to the floor.
        agent.Enabled = false;
        agent.Transform.Position = new Vector3(52f, 0.5f, 3f);
        agent.Enabled = true;

        Assert.True(agent.OnSurface);
        Assert.Equal(0f, agent.Transform.Position.Y, 0.11f);
    }

    [Fact]
    public void Destination_gives_a_path_at_once_and_arrival_clears_it()
    {
        using HeadlessHost h = Host();
        NavAgent agent = Spawn(h, new Vector3(5f, 0f, 5f));

        agent.Destination = new Vector3(30f, 0f, 7f);

        // No frame has run yet: the path is found while the destination is being set.
        Assert.True(agent.HasPath);
        Assert.False(agent.PathPartial);
        // The straight line is √(25² + 2²) ≈ 25.08 long, and no route can be shorter than that.
        Assert.True(agent.RemainingDistance > 25f);
        RunUntilArrived(h, agent);
        Assert.False(agent.HasPath);
        Assert.Equal(0f, agent.RemainingDistance);
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(30f, 0f, 7f)) <= NavAgent.ArriveTolerance + 0.01f);
    }

    [Fact]
    public void Unreachable_destination_gives_a_partial_path_the_agent_walks_to_its_end()
    {
        using HeadlessHost h = Host();
        NavAgent agent = Spawn(h, new Vector3(30f, 0f, 5f));

        agent.Destination = new Vector3(53f, 0f, 3f);

        Assert.True(agent.HasPath);
        Assert.True(agent.PathPartial);
        // The end has to be read before walking, because arrival clears the path.
        Vector3 end = agent.PathCorners[^1];
        RunUntilArrived(h, agent);
        Assert.False(agent.HasPath);
        Assert.True(Vector3.Distance(end, agent.Transform.Position) <= NavAgent.ArriveTolerance + 0.001f);
        // The closest reachable point is on the high platform, reached by the stairs.
        Assert.Equal(39.3f, end.X, 0.05f);
        Assert.Equal(2.4f, end.Y, 0.11f);
    }

    [Fact]
    public void Stopped_agent_holds_still_and_keeps_its_path()
    {
        using HeadlessHost h = Host();
        NavAgent agent = Spawn(h, new Vector3(3f, 0f, 15f));
        agent.Destination = new Vector3(15f, 0f, 15f);
        // Lets the agent get moving, so that stopping has some speed to take away.
        h.StepSeconds(0.5f);
        Vector3 held = agent.Transform.Position;
        Quaternion facing = agent.Transform.Rotation;

        agent.Stopped = true;
        h.StepSeconds(1f);

        // Exact comparison on purpose: a stopped agent may neither coast nor go on turning, not
        // even by a rounding step.
        Assert.Equal(held, agent.Transform.Position);
        Assert.Equal(facing, agent.Transform.Rotation);
        Assert.True(agent.HasPath);
        // No new destination is set, so the agent must continue on the path it kept.
        agent.Stopped = false;
        RunUntilArrived(h, agent);
        Assert.Equal(15f, agent.Transform.Position.X, 0.02f);
    }

    [Theory]
    [InlineData(4f, 8f, 0f)]
    [InlineData(6f, 60f, 0.5f)]
    [InlineData(2f, 4f, 1f)]
    [InlineData(8f, 2f, 0f)] // never reaches top speed over 10 m: speeds up, then brakes
    public void Agent_arrives_within_its_stopping_distance_in_the_time_its_speed_and_acceleration_give(float speed, float accel, float stopping)
    {
        using HeadlessHost h = Host();
        NavAgent agent = Spawn(h, new Vector3(3f, 0f, 15f));
        agent.Speed = speed;
        agent.Acceleration = accel;
        agent.StoppingDistance = stopping;
        var goal = new Vector3(13f, 0f, 15f);

        agent.Destination = goal;
        float t = RunUntilArrived(h, agent);

        // Speeding up to v at a costs v/(2a) over the straight run, and braking as much again.
        float d = 10f - MathF.Max(stopping, NavAgent.ArriveTolerance);
        // Speeding up and braking take speed² ÷ (2 × accel) each, so top speed is reached only if
        // d is at least speed² ÷ accel. With 4 and 8 that is 2 units, and the trip takes about 10
        // ÷ 4 + 4 ÷ 8 = 3 seconds. With 8 and 2 it would need 32 units, so the time is about 2 ×
        // √(10 ÷ 2) ≈ 4.5 seconds.
        float expected = d >= speed * speed / accel ? d / speed + speed / accel : 2f * MathF.Sqrt(d / accel);
        // Motion advances in whole frames, so the time can be a few frames off the continuous
        // formula.
        Assert.InRange(t, expected - 2f * Frame, expected + 3f * Frame);
        float left = Vector3.Distance(agent.Transform.Position, goal);
        // The lower bound catches an agent that brakes too late and ends up closer than its
        // stopping distance.
        Assert.InRange(left, stopping - 0.02f, MathF.Max(stopping, NavAgent.ArriveTolerance) + 0.01f);
    }

    [Fact]
    public void Agent_turns_toward_its_travel_direction_at_its_angular_speed()
    {
        using HeadlessHost h = Host();
        NavAgent agent = Spawn(h, new Vector3(3f, 0f, 15f));
        agent.AngularSpeed = 180f;
        agent.Destination = new Vector3(15f, 0f, 15f); // along +x, a quarter turn from the start's +z

        // 180 degrees a second for a quarter of a second is 45 degrees, half of the turn.
        h.StepSeconds(0.25f);
        float yaw = MathEx.ToEuler(agent.Transform.Rotation).Y;
        Assert.Equal(45f, yaw, 3.5f);

        // By now the agent could have turned 135 degrees. Facing exactly +x shows that the turn
        // ends at the travel direction and does not swing past it.
        h.StepSeconds(0.5f);
        Vector3 f = agent.Transform.Forward;
        Assert.Equal(1f, f.X, 0.001f);
        Assert.Equal(0f, f.Y, 0.001f);
    }

    [Fact]
    public void Teleported_agent_goes_on_from_where_it_was_put()
    {
        using HeadlessHost h = Host();
        NavAgent agent = Spawn(h, new Vector3(3f, 0f, 5f));
        var goal = new Vector3(15f, 0f, 25f);
        agent.Destination = goal;
        h.StepSeconds(0.5f);

        var put = new Vector3(12f, 0f, 25f);
        agent.Transform.Position = put;
        h.Step();

        Assert.True(agent.HasPath);
        // The agent may be at most one frame of travel from where it was put: it must neither be
        // pulled back to the old route nor jump ahead.
        Assert.True(Vector3.Distance(agent.Transform.Position, put) <= agent.Speed * Frame + 0.01f);
        // From x = 12 to x = 15 the way is straight and 3 units long. A path still measured from
        // the old place would be longer.
        Assert.True(agent.RemainingDistance < 3.01f);
        float t = RunUntilArrived(h, agent);
        Assert.True(t < 1.5f);
        Assert.Equal(goal.X, agent.Transform.Position.X, 0.02f);
    }

    [Fact]
    public void Two_agents_sent_to_one_point_end_apart()
    {
        using HeadlessHost h = Host();
        NavAgent a = null!;
        NavAgent b = null!;
        h.LoadScene("pair", (w, _) =>
        {
            // The starts mirror each other around the goal's z, each about 10.3 units away. The
            // agents get there at the same time and compete for the spot.
            SceneObject oa = w.CreateObject("a");
            oa.Transform.Position = new Vector3(3f, 0f, 10f);
            a = oa.AddComponent<NavAgent>();
            SceneObject ob = w.CreateObject("b");
            ob.Transform.Position = new Vector3(3f, 0f, 20f);
            b = ob.AddComponent<NavAgent>();
        });
        var goal = new Vector3(12f, 0f, 15f);

        a.Destination = goal;
        b.Destination = goal;
        h.StepSeconds(8f);

        // Only one of them can stand on the goal, so the other has to give up its path nearby
        // instead of pushing on forever.
        Assert.False(a.HasPath);
        Assert.False(b.HasPath);
        // Measured on the ground plane, so a small difference in height cannot pass for distance.
        float apart = Vector2.Distance(new(a.Transform.Position.X, a.Transform.Position.Z), new(b.Transform.Position.X, b.Transform.Position.Z));
        Assert.True(apart >= a.Radius + b.Radius - 0.01f, $"apart {apart}");
        Assert.True(Vector3.Distance(a.Transform.Position, goal) < 1.5f && Vector3.Distance(b.Transform.Position, goal) < 1.5f);
    }

    [Fact]
    public void Moving_agents_allocate_nothing_per_frame()
    {
        using HeadlessHost h = Host();
        var agents = new List<NavAgent>();
        h.LoadScene("crowd", (w, _) =>
        {
            for (int i = 0; i < 20; i++)
            {
                SceneObject o = w.CreateObject("npc" + i);
                o.Transform.Position = new Vector3(2f + i * 0.8f, 0f, 3f);
                agents.Add(o.AddComponent<NavAgent>());
            }
        });
        for (int i = 0; i < agents.Count; i++)
        {
            agents[i].Destination = new Vector3(36f, 2.4f, 2f + i * 0.25f); // through the door and up the stairs
        }
        // Planning the paths and the first frames of movement are left out of the measurement.
        h.Step(120);
        // Still on their way when the measuring starts: the measure may take up to three windows of 600 frames.
        Assert.Contains(agents, a => a.HasPath);
        long allocated = Allocations.Least(600, _ => h.Step());

        // One allocation a frame would be at least 600 × 24 bytes; the runtime itself hands out a few bytes now
        // and then over hundreds of frames, which stays far below this bound.
        Assert.True(allocated < 1024, $"{allocated} bytes allocated over 600 frames");
    }

    [Fact]
    public void Agent_follows_the_ground_over_hills()
    {
        const int n = 65;
        var heights = new float[n * n];
        for (int j = 0; j < n; j++)
        {
            for (int i = 0; i < n; i++)
            {
                // The samples are stored row by row along x. 65 of them over 64 units puts one at
                // each whole unit, and the heights stay between 0 and 6.
                heights[j * n + i] = 3f * MathF.Sin(i * 0.15f) * MathF.Cos(j * 0.1f) + 3f;
            }
        }
        var grid = new NavHeightGrid(Vector3.Zero, 64f, 64f, n, n, heights);
        var input = new NavBuildInput();
        input.AddGrid(grid);
        using var h = new HeadlessHost();
        h.Host.GetSystem<NavigationSystem>().SetSurface(NavBaker.Bake(input, new NavBakeSettings()));
        NavAgent agent = Spawn(h, new Vector3(5f, grid.SampleHeight(5f, 5f), 5f));
        agent.Speed = 6f;
        agent.Destination = new Vector3(58f, grid.SampleHeight(58f, 50f), 50f);

        float worst = 0f;
        while (agent.HasPath)
        {
            h.Step();
            Vector3 p = agent.Transform.Position;
            // Keeps the largest gap over the whole walk, as an agent that cuts through a hill
            // would be back on the ground by the end.
            worst = MathF.Max(worst, MathF.Abs(p.Y - grid.SampleHeight(p.X, p.Z)));
        }

        Assert.True(worst < 0.1f, $"{worst} m off the ground");
        Assert.Equal(58f, agent.Transform.Position.X, 0.02f);
    }

    /// <summary>A floor with a bridge 3 m above it, reached by ramps at both ends.</summary>
    private static NavSurface Bridge()
    {
        var input = new NavBuildInput();
        input.AddBox(new Vector3(0f, -0.5f, 0f), new Vector3(40f, 0f, 20f));
        // The deck covers x from 10 to 30 and z from 8 to 12, with its top at 3 and its underside
        // at 2.8.
        input.AddBox(new Vector3(10f, 2.8f, 8f), new Vector3(30f, 3f, 12f));
        // Each ramp rises 3 over a run of 8, so the box has to be √73 ≈ 8.54 long.
        float angle = MathF.Atan2(3f, 8f);
        float length = MathF.Sqrt(64f + 9f);
        var half = new Vector3(length / 2f, 0.1f, 2f);
        // The top face, not the box's centre, must pass through (6, 1.5), so the centre is moved
        // half the thickness, 0.1, down along the tilted normal. The top then runs from (2, 0) to
        // (10, 3) and meets the floor and the deck. The matrices apply from left to right: tilt
        // first, then move.
        input.AddBox(half, Matrix4x4.CreateRotationZ(angle) * Matrix4x4.CreateTranslation(6f + 0.1f * MathF.Sin(angle), 1.5f - 0.1f * MathF.Cos(angle), 10f));
        // The mirrored ramp, falling from (30, 3) to (38, 0).
        input.AddBox(half, Matrix4x4.CreateRotationZ(-angle) * Matrix4x4.CreateTranslation(34f - 0.1f * MathF.Sin(angle), 1.5f - 0.1f * MathF.Cos(angle), 10f));
        return NavBaker.Bake(input, new NavBakeSettings());
    }

    [Theory]
    [InlineData(20f, 0f, 2f, 20f, 0f, 18f, 0f, 0f)] // under the bridge: on the floor all the way
    [InlineData(1f, 0f, 10f, 20f, 3f, 10f, 0f, 3f)] // up the ramp onto the bridge
    public void Agent_keeps_to_its_own_level_under_and_over_a_bridge(float x0, float y0, float z0, float x1, float y1, float z1, float low, float high)
    {
        using var h = new HeadlessHost();
        h.Host.GetSystem<NavigationSystem>().SetSurface(Bridge());
        NavAgent agent = Spawn(h, new Vector3(x0, y0, z0));
        agent.Destination = new Vector3(x1, y1, z1);
        Assert.False(agent.PathPartial);

        float lowest = float.MaxValue;
        float highest = float.MinValue;
        while (agent.HasPath)
        {
            h.Step();
            // Tracked in each frame, because the end position alone would hide an agent that
            // hopped onto the deck while passing below it and came down again.
            lowest = MathF.Min(lowest, agent.Transform.Position.Y);
            highest = MathF.Max(highest, agent.Transform.Position.Y);
        }

        Assert.Equal(low, lowest, 0.12f);
        Assert.Equal(high, highest, 0.12f);
        Assert.Equal(x1, agent.Transform.Position.X, 0.02f);
    }

    [Fact]
    public void A_crowd_squeezes_through_one_door_and_every_agent_arrives_apart()
    {
        using HeadlessHost h = Host();
        var agents = new List<NavAgent>();
        h.LoadScene("crowd", (w, _) =>
        {
            for (int i = 0; i < 10; i++)
            {
                SceneObject o = w.CreateObject("npc" + i);
                // Two rows of five: agent 7 starts at (9, 15.5) and is sent to (31, 22). The goals
                // lie 1.5 and 2 units apart, so each agent has room to stand at its own.
                o.Transform.Position = new Vector3(6f + i % 5 * 1.5f, 0f, 14f + i / 5 * 1.5f);
                agents.Add(o.AddComponent<NavAgent>());
            }
        });
        for (int i = 0; i < agents.Count; i++)
        {
            agents[i].Destination = new Vector3(28f + i % 5 * 1.5f, 0f, 20f + i / 5 * 2f);
        }

        float t = 0f;
        // A crowd jammed in the door stops at 40 seconds and then fails the check on the paths.
        while (agents.Exists(a => a.HasPath) && t < 40f)
        {
            h.Step();
            t += Frame;
        }

        Assert.DoesNotContain(agents, a => a.HasPath);
        for (int i = 0; i < agents.Count; i++)
        {
            Vector3 p = agents[i].Transform.Position;
            Assert.True(p.X > 21f, $"agent {i} stayed in the first room at {p}");
            for (int j = i + 1; j < agents.Count; j++)
            {
                Vector3 q = agents[j].Transform.Position;
                Assert.True(Vector2.Distance(new(p.X, p.Z), new(q.X, q.Z)) >= 0.95f, $"agents {i} and {j} overlap");
            }
        }
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void An_agent_whose_radius_is_not_finite_pushes_nobody_and_is_not_pushed(float radius)
    {
        using HeadlessHost h = Host();
        var agents = new NavAgent[3];
        h.LoadScene("three", (w, _) =>
        {
            for (int i = 0; i < 3; i++)
            {
                SceneObject o = w.CreateObject("npc" + i);
                // The agents start only 0.3 apart, so separation has to act on them from the first
                // frame.
                o.Transform.Position = new Vector3(5f + 0.3f * i, 0f, 5f);
                agents[i] = o.AddComponent<NavAgent>();
            }
        });
        (NavAgent odd, NavAgent other, NavAgent third) = (agents[0], agents[1], agents[2]);
        // Set after all three have been placed and before the first step, so that only the
        // separation sees this radius.
        odd.Radius = radius;

        h.Step(10);

        // Compared exactly: a single push computed with such a radius would move the agent or turn
        // its position into NaN.
        Assert.Equal(new Vector3(5f, 0f, 5f), odd.Transform.Position);
        // The other two still keep apart from each other.
        Assert.True(third.Transform.Position.X - other.Transform.Position.X >= other.Radius + third.Radius - 0.01f);
        // The middle agent is pushed by the third one alone, so it gives way towards the odd one.
        // A push from that side would have held it back.
        Assert.True(other.Transform.Position.X < 5.3f);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_destination_or_warp_that_is_not_finite_gives_no_path_and_keeps_the_agent(float bad)
    {
        using HeadlessHost h = Host();
        NavAgent a = Spawn(h, new Vector3(2f, 0f, 3f));
        // One frame lets the agent settle, so that the comparison below is not upset by its
        // placement.
        h.Step();
        Vector3 before = a.Transform.Position;
        a.Destination = new Vector3(bad, 0f, 3f);
        Assert.False(a.HasPath);
        Assert.False(a.Warp(new Vector3(2f, bad, 3f)));
        // Running on for 30 frames would bring out a bad value that had been stored and only later
        // reached the position.
        h.Step(30);
        Assert.Equal(before, a.Transform.Position);
        // The refused calls must leave the agent usable: a warp to where it stands and an ordinary
        // destination still give a path.
        a.Warp(before);
        a.Destination = new Vector3(6f, 0f, 3f);
        Assert.True(a.HasPath);
    }
}
