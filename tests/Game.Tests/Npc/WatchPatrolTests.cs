/*
 * Covers where an NPC walks when nobody is fighting: along waypoints, to a watch post, behind the
 * player, or to a place it was ordered to. The tests set the AI's fields in the arena's build
 * callback, let simulated time pass, and compare curWayPoint, startPosition, speedAmt and the
 * animation state, which reads 0 for standing, 1 for walking and 2 for running. A, B and C lie 10
 * units apart on the x axis, so at the walkSpeed of 4 set here a leg takes about 2.5 s.
 */
using System.Numerics;
using Engine.Core;
using Game.Npc;

namespace Game.Tests.Npc;

public sealed class WatchPatrolTests
{
    private static readonly Vector3 A = new(-10f, 0f, 0f);
    private static readonly Vector3 B = new(0f, 0f, 0f);
    private static readonly Vector3 C = new(10f, 0f, 0f);

    /// <summary>The waypoints an NPC heads for, in order, one entry per change, over the given seconds.</summary>
    private static List<string> Visits(NpcArena arena, AI npc, float seconds)
    {
        var visits = new List<string>();
        arena.RunUntil(() =>
        {
            string? now = npc.curWayPoint?.Object.Name;
            // Compares with the last entry only, so a waypoint counts again when the NPC returns
            // to it, while the frames spent heading for the same one add nothing. Frames without a
            // waypoint are skipped.
            if (now is not null && (visits.Count == 0 || visits[^1] != now))
            {
                visits.Add(now);
            }
            // The condition never comes true, which makes RunUntil watch for the full time.
            return false;
        }, seconds);
        return visits;
    }

    /// <summary>
    /// From x = -14 the NPC reaches A after about 1 s, B after 3.5, C after 6, B again after 8.5
    /// and A after 11. An entry is made when it sets out for a waypoint, so the sixth one, B,
    /// appears at about 11 s of the 16.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "A", "B", "C", "B", "A", "B" })]
    [InlineData(true, new[] { "A", "B", "C" })]
    public void Waypoints_are_walked_back_and_forth_or_once_to_the_last_where_the_npc_stands_watch(bool once, string[] expected)
    {
        AI? npc = null;
        using var arena = new NpcArena(a =>
        {
            var group = a.Waypoints(a.Point("A", A), a.Point("B", B), a.Point("C", C));
            npc = a.Npc("Patrol", new Vector3(-14f, 0f, 0f), n =>
            {
                n.waypointGroup = group;
                n.patrolOnce = once;
                n.walkSpeed = 4f;
            });
        });
        List<string> visits = Visits(arena, npc!, 16f);
        // Walking back and forth, the NPC may set out for a seventh waypoint before time is up, so
        // only the expected beginning is compared.
        Assert.Equal(expected, visits.Take(expected.Length));
        if (once)
        {
            // The prefix above would also match a walk that went on after C; the exact count rules
            // that out.
            Assert.Equal(3, visits.Count);
            // The last waypoint becomes the post that the NPC watches from then on.
            Assert.Equal(C, npc!.startPosition);
            Assert.True(Vector3.Distance(npc.Transform.Position, C) < npc.pickNextDestDist);
            Assert.Equal(0, arena.AnimState(npc));
        }
    }

    [Theory]
    [InlineData(true, 1)]  // stand watch though a group is set
    [InlineData(false, 5)] // a list position past the group's end
    [InlineData(false, 2)] // an empty entry
    public void An_npc_that_should_not_patrol_stands_watch_where_it_was_placed(bool standWatch, int first)
    {
        AI? npc = null;
        var placed = new Vector3(-14f, 0f, 4f);
        using var arena = new NpcArena(a =>
        {
            // firstWaypoint counts from 1, so 2 picks the null entry here and 5 lies outside the
            // range 1 to 3.
            var group = a.Waypoints(a.Point("A", A), null, a.Point("C", C));
            npc = a.Npc("Guard", placed, n =>
            {
                n.waypointGroup = group;
                n.standWatch = standWatch;
                n.firstWaypoint = first;
            });
        });
        arena.Host.StepSeconds(4f);
        Assert.Null(npc!.curWayPoint);
        Assert.Equal(placed.X, npc.Transform.Position.X, 0.05f);
        Assert.Equal(placed.Z, npc.Transform.Position.Z, 0.05f);
        // Compares two booleans: the warning must be there for position 5 and must be absent in
        // the other two cases.
        Assert.Equal(first == 5, arena.Host.Log.Contains(Engine.Diagnostics.LogLevel.Warning,
            "NPC 'Guard': firstWaypoint 5 is outside its waypoint group's 1 to 3; it stands watch instead."));
    }

    [Fact]
    public void A_single_waypoint_is_walked_to_and_watched()
    {
        AI? npc = null;
        using var arena = new NpcArena(a =>
        {
            var group = a.Waypoints(a.Point("A", A));
            npc = a.Npc("Guard", new Vector3(-18f, 0f, 0f), n =>
            {
                n.waypointGroup = group;
                n.walkSpeed = 4f;
            });
        });
        // The 8 units from x = -18 to A take about 2 s, so the NPC has arrived well before this
        // ends.
        arena.Host.StepSeconds(5f);
        Assert.Equal(A, npc!.startPosition);
        Assert.True(Vector3.Distance(npc.Transform.Position, A) < npc.pickNextDestDist);
        // More time shows that it stays at its only waypoint and does not wander off again.
        arena.Host.StepSeconds(3f);
        Assert.True(Vector3.Distance(npc.Transform.Position, A) < npc.pickNextDestDist);
    }

    [Fact]
    public void A_follower_walks_at_four_units_runs_at_six_for_at_least_two_seconds_and_waits_beside_the_player()
    {
        AI? npc = null;
        using var arena = new NpcArena(a => npc = a.Npc("Buddy", Vector3.Zero, n => n.followOnUse = true), playerAt: new Vector3(0f, 0f, -20f));
        // Past the first 2 s of the level, which count as "just ran" for a follower that never ran.
        arena.Host.StepSeconds(2.5f);
        // Keep the player some units ahead of the follower; 4 is a walk.
        void Lead(float distance) => arena.PlacePlayer(npc!.Transform.Position + new Vector3(0f, 0f, distance));
        Lead(4f);
        npc!.CommandNPC();
        Assert.True(npc.followPlayer);
        arena.Host.StepSeconds(0.4f);
        Assert.Equal(npc.walkSpeed, npc.speedAmt);
        Assert.Equal(1, arena.AnimState(npc));

        Lead(6f);
        arena.RunUntil(() => npc.speedAmt == npc.runSpeed, 0.4f);
        float ran = arena.Now;
        Assert.Equal(2, arena.AnimState(npc));
        // A lead of 4 units asks for a walk, as shown above, so only the minimum running time can
        // keep the NPC at runSpeed here. The loop stops at 1.9 s, just short of the two seconds,
        // and puts the player back each 0.1 s because the follower closes the gap.
        while (arena.Now < ran + 1.9f)
        {
            Lead(4f);
            arena.Host.StepSeconds(0.1f);
            Assert.Equal(npc.runSpeed, npc.speedAmt);
        }
        Lead(4f);
        // About 2.5 s after the run began the minimum is over, and the same 4 units now give a
        // walk.
        arena.Host.StepSeconds(0.6f);
        Assert.Equal(npc.walkSpeed, npc.speedAmt);

        // Two units are close enough to wait beside the player.
        Lead(2f);
        arena.Host.StepSeconds(0.4f);
        Assert.Equal(0f, npc.speedAmt);
        Assert.Equal(0, arena.AnimState(npc));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_ordered_move_runs_to_the_place_which_becomes_the_watch_post(bool patrolling)
    {
        AI? npc = null;
        var place = new Vector3(-20f, 0f, 15f);
        using var arena = new NpcArena(a =>
        {
            var group = a.Waypoints(a.Point("A", A), a.Point("C", C));
            npc = a.Npc("Buddy", new Vector3(-5f, 0f, -5f), n =>
            {
                // Without a group the NPC stands where it was placed; with one, the order has to
                // interrupt a patrol.
                if (patrolling)
                {
                    n.waypointGroup = group;
                }
            });
        });
        arena.Host.StepSeconds(1.5f);
        npc!.GoToPosition(place, true);
        arena.Host.StepSeconds(0.4f);
        Assert.Equal(npc.runSpeed, npc.speedAmt);
        Assert.Equal(2, arena.AnimState(npc));
        arena.Host.StepSeconds(6f);
        // From the starting place the way is 25 units (15 along x, 20 along z), which running
        // covers in the 6.4 s given.
        Assert.True(Vector3.Distance(npc.Transform.Position, place) < npc.pickNextDestDist);
        Assert.Equal(place, npc.startPosition);
        // The extra seconds would let a patrolling NPC drift back to its waypoints if the order
        // had not replaced them.
        arena.Host.StepSeconds(3f);
        Assert.True(Vector3.Distance(npc.Transform.Position, place) < npc.pickNextDestDist);
    }
}
