/*
 * Runs hostile NPCs against a player in a small simulated arena and checks the timing and visible
 * state of shooting, chasing, searching, taunting and hunting. Most tests build the scene through
 * Ahead, step the host until a condition holds, note the arena's clock and compare later events
 * with that time. An event shows only after the step that caused it, so the time windows carry a
 * frame or more of slack. Nothing is shared between tests, as each one creates and disposes its
 * own arena.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;
using Game.Kit.Npc;
using Game.Npc;

namespace Game.Tests.Npc;

public sealed class AttackTests
{
    private const float Frame = HeadlessHost.DefaultFrameSeconds;

    /// <summary>A hostile NPC at the origin looking north, the player straight ahead, looking away.</summary>
    private static NpcArena Ahead(float distance, out AI npc, Action<AI>? setup = null, Action<NpcArena, AI>? more = null)
    {
        // A lambda cannot capture an out parameter, so the NPC passes through this local. The
        // setup callback runs after the faction is set and may override it; the second callback
        // runs once the NPC exists, while the arena is still being built.
        AI? made = null;
        var arena = new NpcArena(a =>
        {
            made = a.Npc("Soldier", Vector3.Zero, n =>
            {
                n.factionNum = 2;
                setup?.Invoke(n);
            });
            more?.Invoke(a, made!);
        }, playerAt: new Vector3(0f, 0f, distance), manager: true);
        npc = made!;
        return arena;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void A_shot_shows_state_3_fires_after_the_wind_up_and_recovers_to_idle(float shotDuration)
    {
        using NpcArena arena = Ahead(10f, out AI npc, n => n.shotDuration = shotDuration);
        FpkNpcAttack gun = npc.GetComponent<FpkNpcAttack>()!;
        Assert.True(arena.RunUntil(() => arena.AnimState(npc) == 3, 3f));
        // Animation state 3 marks the beginning of the wind-up, and the delay to the shot is
        // measured from here.
        float start = arena.Now;
        Assert.False(npc.attackFinished);
        Assert.True(npc.agent!.Stopped);
        Assert.Equal("Shoot", npc.AnimatorComponent!.GetCurrentState().Name);

        // A travel order during the shot is ignored.
        Vector3 destination = npc.agent.Destination;
        // The order points behind the NPC, so obeying it would plainly change the destination.
        npc.TravelToPoint(new Vector3(20f, 0f, -20f));
        Assert.Equal(destination, npc.agent.Destination);
        Assert.True(npc.agent.Stopped);

        Assert.True(arena.RunUntil(() => gun.shotsFired > 0, 1f));
        float fired = arena.Now;
        // The wind-up lasts 0.35 s and the shot may come one frame late; the extra millisecond
        // absorbs float rounding.
        Assert.InRange(fired - start, 0.35f - 0.001f, 0.35f + Frame + 0.001f);
        Assert.Equal(fired + 2f, npc.attackTime, 0.02f);
        Assert.Equal(3, arena.AnimState(npc));

        Assert.True(arena.RunUntil(() => npc.attackFinished, 3f));
        float recovered = arena.Now - fired;
        // Recovery takes at least 0.35 s plus the shot duration and at most 0.75 s and a frame
        // more: 1.35 to about 2.1 s for a duration of 1.
        Assert.InRange(recovered, 0.35f + shotDuration - 0.001f, 0.35f + shotDuration + 0.75f + Frame + 0.001f);
        Assert.Equal(0, arena.AnimState(npc));
        Assert.True(arena.Player.hitPoints < 100f);
    }

    [Fact]
    public void A_visible_target_beyond_shooting_range_is_chased_at_a_run()
    {
        using NpcArena arena = Ahead(25f, out AI npc);
        Assert.True(arena.RunUntil(() => npc.targetVisible, 3f));
        // Leaves time after the sighting for the speed, animation and destination to follow it.
        arena.Host.StepSeconds(0.4f);
        Assert.Equal(npc.runSpeed, npc.speedAmt);
        Assert.Equal(2, arena.AnimState(npc));
        Assert.Equal(25f, npc.agent!.Destination.Z, 0.5f);
        Assert.True(arena.RunUntil(() => npc.Transform.Position.Z > 9f, 3f));
        // The NPC has just passed 9 m and the player was placed at 25 m, so about 16 m still part
        // them and no shot may have been fired.
        Assert.Equal(0, npc.GetComponent<FpkNpcAttack>()!.shotsFired);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_target_lost_from_sight_is_searched_for_six_seconds_then_the_npc_goes_back_to_its_watch_or_patrol(bool patrolling)
    {
        // The middle of the pen built below, whose walls stand 3 m away on each side.
        var hideout = new Vector3(0f, 0f, 24f);
        using NpcArena arena = Ahead(12f, out AI npc, more: (a, soldier) =>
        {
            if (patrolling)
            {
                soldier.waypointGroup = a.Waypoints(a.Point("West", new Vector3(-6f, 0f, 0f)), a.Point("East", new Vector3(6f, 0f, 0f)));
            }
            // A closed pen of tall walls: seen from outside, whoever is inside is out of sight and out of reach.
            World w = a.Host.World;
            foreach ((Vector3 at, Vector3 size) in new[]
            {
                (new Vector3(0f, 1.5f, 21f), new Vector3(6f, 3f, 0.4f)),
                (new Vector3(0f, 1.5f, 27f), new Vector3(6f, 3f, 0.4f)),
                (new Vector3(-3f, 1.5f, 24f), new Vector3(0.4f, 3f, 6f)),
                (new Vector3(3f, 1.5f, 24f), new Vector3(0.4f, 3f, 6f)),
            })
            {
                SceneObject wall = w.CreateObject("Pen");
                wall.Transform.Position = at;
                wall.Transform.LocalScale = size;
                wall.AddComponent<ColliderBox>();
            }
        });
        Assert.True(arena.RunUntil(() => npc.targetVisible, 3f));
        // Each tick that sees the target renews the search time; the last renewal is the last sighting.
        float lastSeen = arena.Now;
        // A change of this value is the test's only sign that the NPC has seen its target again.
        float timeout = npc.timeout;
        float hidden = float.PositiveInfinity;
        // Walking speed marks the end of the search. The 9 s limit counts from the last sighting,
        // so a search that never ends still leaves the loop and fails the range check below.
        while (npc.speedAmt != npc.walkSpeed && arena.Now < lastSeen + 9f)
        {
            // The player is moved once, in the first gap of more than half a second between
            // sightings; infinity means not yet hidden.
            if (float.IsPositiveInfinity(hidden) && arena.Now > lastSeen + 0.5f)
            {
                arena.PlacePlayer(hideout);
                hidden = arena.Now;
            }
            arena.Host.Step();
            if (npc.timeout != timeout)
            {
                timeout = npc.timeout;
                lastSeen = arena.Now;
            }
        }
        // At most a tick already under way may see the player after the move, so the last sighting
        // must fall within 0.35 s of it.
        Assert.True(lastSeen < hidden + 0.35f);
        // The search ends at the first tick past the 6 s; a patrol then waits one tick before it walks on.
        Assert.InRange(arena.Now - lastSeen, 6f - 0.001f, 6f + 0.35f + (patrolling ? 0.3f : 0f));
        Assert.False(npc.heardPlayer);
        Assert.False(npc.alertTaunt);
        // The player first stood at 12 m, so the NPC went past that spot while searching.
        Assert.True(npc.Transform.Position.Z > 12f);
        // A patrol heads for its current waypoint, a guard for the origin where it was placed.
        Vector3 back = patrolling ? npc.curWayPoint!.Position : Vector3.Zero;
        Assert.Equal(back, npc.agent!.Destination with { Y = 0f });
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_alert_line_opens_the_engagement_and_taunts_follow_no_sooner_than_the_taunt_delay(bool alerts)
    {
        AudioClip alert = NpcArena.Clip("alert");
        AudioClip taunt = NpcArena.Clip("taunt");
        using NpcArena arena = Ahead(10f, out AI npc, n =>
        {
            if (alerts)
            {
                n.alertSnds.Add(alert);
            }
            n.tauntSnds.Add(taunt);
            // A chance of 1 takes luck out of the taunts, leaving the delay to space them.
            n.tauntChance = 1f;
            n.tauntDelay = 0.5f;
            n.tauntVol = 0.4f;
            n.alertVol = 0.9f;
        });
        Assert.True(arena.RunUntil(() => npc.targetVisible, 3f));
        float engaged = arena.Now;
        // The two volumes differ so that this value tells which line opened the engagement;
        // without an alert clip a taunt does.
        Assert.Equal(alerts ? 0.9f : 0.4f, npc.vocalFx!.Volume);
        arena.Host.StepSeconds(7f);

        List<AudioPlayRecord> lines = arena.Sound.Plays.Where(p => p.Clip == alert || p.Clip == taunt).ToList();
        Assert.Equal(alerts ? alert : taunt, lines[0].Clip);
        Assert.InRange(lines[0].GameTime, engaged - 0.001, engaged + 0.001);
        Assert.Equal(alerts ? 1 : 0, lines.Count(p => p.Clip == alert));
        List<AudioPlayRecord> taunts = lines.Where(p => p.Clip == taunt).ToList();
        Assert.True(taunts.Count >= 2);
        // Neighbours are compared across both clips, so the first taunt must also keep its
        // distance from the alert.
        for (int i = 1; i < lines.Count; i++)
        {
            Assert.True(lines[i].GameTime - lines[i - 1].GameTime > npc.tauntDelay);
        }
        Assert.All(lines, p => Assert.InRange(p.Pitch, 0.94f, 1f));
    }

    [Fact]
    public void A_hunter_turns_hostile_targets_the_player_at_once_and_runs_at_it_from_afar()
    {
        AI? npc = null;
        // The faction is left unset here, so the hostile value checked below must come from the
        // hunting flag. The two stand about 85 m apart.
        using var arena = new NpcArena(a => npc = a.Npc("Hunter", new Vector3(-30f, 0f, -30f), n => n.huntPlayer = true),
            playerAt: new Vector3(30f, 0f, 30f), manager: true);
        arena.Host.StepSeconds(0.5f);
        Assert.Equal(2, npc!.factionNum);
        Assert.Same(arena.PlayerTransform, npc.target);
        Assert.Equal(2048f, npc.attackRange);
        Assert.Equal(0.25f * arena.Body.capsule!.Height, npc.targetEyeHeight);
        // The position is filled in within half a second, with the eye height added to the
        // player's own position.
        Assert.Equal(arena.PlayerTransform.Position + Vector3.UnitY * npc.targetEyeHeight, npc.lastVisibleTargetPosition);
        Vector3 before = npc.Transform.Position;

        arena.Host.StepSeconds(2f);
        Assert.Equal(npc.runSpeed, npc.speedAmt);
        Assert.Equal(2, arena.AnimState(npc));
        // Closing by more than 5 m in two seconds needs an average above 2.5 m/s.
        Assert.True(Vector3.Distance(npc.Transform.Position, arena.PlayerTransform.Position)
            < Vector3.Distance(before, arena.PlayerTransform.Position) - 5f);
    }
}
