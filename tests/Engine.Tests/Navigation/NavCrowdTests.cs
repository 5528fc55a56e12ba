/*
 * Runs seeded crowds of agents through the baked indoor level and compares where they end with
 * recorded figures. Each test takes a host that already holds the surface, creates its agents in a
 * scene, gives them destinations and then steps the host a fixed number of times. The small crowd
 * is compared agent by agent, the large one by sums and counts. Positions, radii and destinations
 * come from one random sequence per test, so adding, removing or reordering a draw changes the
 * crowd and its outcome.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Maths;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

/// <summary>
/// Crowds whose outcome is pinned: the expected figures were recorded from a run in which every pair of agents was
/// tested for overlap each frame (the large crowd's last with the shortest-path search). Finding the pairs another way
/// must not change where anyone ends up.
/// </summary>
public sealed class NavCrowdTests
{
    /// <summary>
    /// Baked once, on first use, and handed to the host of each test in this class.
    /// </summary>
    private static readonly Lazy<NavSurface> Level = new(() => NavBaker.Bake(NavTestLevels.Indoor(), new NavBakeSettings()));

    /// <summary>
    /// Entry i belongs to the agent created i-th, so the order of this table must follow the
    /// creation loop.
    /// </summary>
    private static readonly (float X, float Y, float Z, bool HasPath)[] CrowdAfterEightSeconds =
    [
        (24.71076f, 0.00000f, 21.32051f, true),
        (28.17965f, 0.00000f, 21.80477f, true),
        (29.28893f, 0.00000f, 22.90165f, false),
        (30.49437f, 0.00000f, 22.03767f, false),
        (29.99754f, 0.00000f, 20.84529f, false),
        (19.00160f, 0.00000f, 21.00849f, true),
        (26.73511f, 0.00000f, 21.53960f, true),
        (28.97745f, 0.00000f, 22.22426f, false),
        (29.71573f, 0.00000f, 22.07114f, false),
        (29.13329f, 0.00000f, 21.20498f, false),
        (16.68274f, 0.00000f, 5.23893f, false),
        (10.51886f, 0.00000f, 19.89307f, false),
        (7.65036f, 0.00000f, 14.44130f, false),
        (3.61967f, 0.00000f, 27.54835f, false),
        (3.32170f, 0.00000f, 14.76912f, false),
        (14.09330f, 0.00000f, 10.79317f, false),
        (4.15731f, 0.00000f, 4.14845f, false),
        (15.65458f, 0.00000f, 5.46603f, false),
        (16.59257f, 0.00000f, 23.31856f, false),
        (2.90393f, 0.00000f, 7.68887f, false),
        (24.98823f, 0.00000f, 23.55721f, false),
        (19.20000f, 0.00000f, 20.14123f, true),
        (22.68506f, 0.00000f, 20.58493f, true),
        (22.08395f, 0.00000f, 24.97697f, false),
        (22.61256f, 0.00000f, 23.99014f, false),
        (23.77530f, 0.00000f, 17.29120f, true),
        (25.43317f, 0.00000f, 19.09868f, false),
        (24.31532f, 0.00000f, 22.42129f, false),
        (21.73982f, 0.00000f, 20.52784f, true),
        (20.00217f, 0.00000f, 21.12956f, true),
    ];

    /// <summary>
    /// The surface is set before any scene is loaded, so agents are created with it in place. The
    /// caller disposes the host.
    /// </summary>
    private static HeadlessHost Host()
    {
        var h = new HeadlessHost();
        h.Host.GetSystem<NavigationSystem>().SetSurface(Level.Value);
        return h;
    }

    [Fact]
    public void A_seeded_crowd_through_the_door_ends_where_it_always_has()
    {
        // 30 agents of mixed radii in the first room, two of them on one spot; ten are sent to one point behind the
        // door, ten elsewhere in the room, ten just behind the door; one is stopped for two seconds on the way.
        using HeadlessHost h = Host();
        var random = new EngineRandom(5);
        var agents = new List<NavAgent>();
        h.LoadScene("crowd", (w, _) =>
        {
            for (int i = 0; i < 30; i++)
            {
                SceneObject o = w.CreateObject("npc" + i);
                // Agent 1 copies agent 0's position and so takes no position draws, only one for
                // its radius. Drawing a position for it anyway would shift the numbers of every
                // later agent.
                o.Transform.Position = i == 1 ? agents[0].Transform.Position : new Vector3(random.Range(2f, 18f), 0f, random.Range(2f, 28f));
                var agent = o.AddComponent<NavAgent>();
                agent.Radius = random.Range(0.35f, 0.65f);
                agents.Add(agent);
            }
        });
        for (int i = 0; i < agents.Count; i++)
        {
            // The first ten take no draws and share one goal, which makes them crowd together
            // there. Agents 10 to 19 and 20 to 29 take two draws each, x before z.
            agents[i].Destination = i < 10 ? new Vector3(30f, 0f, 22f)
                : i < 20 ? new Vector3(random.Range(2f, 18f), 0f, random.Range(2f, 28f))
                : new Vector3(random.Range(22f, 27f), 0f, random.Range(17f, 25f));
        }

        // 480 steps stand for the eight seconds in the table's name, so 60 steps make one second.
        for (int f = 0; f < 480; f++)
        {
            // Set before the step so that it counts for that step. It holds for steps 60 to 179,
            // which is 120 steps or two seconds.
            agents[5].Stopped = f >= 60 && f < 180;
            h.Step();
        }

        for (int i = 0; i < agents.Count; i++)
        {
            (float x, float y, float z, bool hasPath) = CrowdAfterEightSeconds[i];
            Vector3 p = agents[i].Transform.Position;
            // Each axis may differ by less than a tenth of a millimetre, so even a slight change
            // in how agents are pushed apart shows up here.
            Assert.True(MathF.Abs(p.X - x) < 1e-4f && MathF.Abs(p.Y - y) < 1e-4f && MathF.Abs(p.Z - z) < 1e-4f, $"agent {i} at {p}, expected ({x}, {y}, {z})");
            Assert.Equal(hasPath, agents[i].HasPath);
        }
    }

    [Fact]
    public void A_seeded_crowd_of_200_across_both_rooms_ends_where_it_always_has()
    {
        using HeadlessHost h = Host();
        var random = new EngineRandom(9);
        var agents = new List<NavAgent>();
        h.LoadScene("big", (w, _) =>
        {
            for (int i = 0; i < 200; i++)
            {
                SceneObject o = w.CreateObject("npc" + i);
                // Drawn over both rooms without asking whether the spot is on the surface, unlike
                // a start picked by hand.
                o.Transform.Position = new Vector3(random.Range(1f, 39f), 0f, random.Range(1f, 29f));
                var agent = o.AddComponent<NavAgent>();
                agent.Radius = random.Range(0.3f, 0.6f);
                agents.Add(agent);
            }
        });
        foreach (NavAgent a in agents)
        {
            a.Destination = new Vector3(random.Range(1f, 39f), 0f, random.Range(1f, 29f));
        }

        h.Step(240);

        // One sum replaces a table of 200 rows. The 0.01 tolerance applies to the whole sum, so it
        // allows an average drift of only 0.00005 m per agent.
        Vector3 sum = Vector3.Zero;
        foreach (NavAgent a in agents)
        {
            sum += a.Transform.Position;
        }
        Assert.Equal(4204.6772f, sum.X, 0.01f);
        Assert.Equal(16.2942f, sum.Y, 0.01f);
        Assert.Equal(3309.0952f, sum.Z, 0.01f);
        Assert.Equal(140, agents.Count(a => a.HasPath));
        Assert.Equal(191, agents.Count(a => a.OnSurface));
    }
}
