/*
 * Puts NPCs into awkward situations: a doubled spawn, a switch-off in mid-turn or mid-shot, a
 * waypoint removed during the walk, a player that appears late. Each test builds an NpcArena whose
 * callback creates the NPC and hands it out through a captured local, then steps the arena's host
 * and checks the AI's own fields, its transform or the log of played clips. RunUntil takes a
 * condition and a limit in seconds, and its result tells whether the condition came true in time.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Input;
using Engine.Maths;
using Game.Npc;

namespace Game.Tests.Npc;

/// <summary>Situations in which the NPC keeps behaving sensibly where a literal reading would break it.</summary>
public sealed class RobustnessTests
{
    [Fact]
    public void A_second_spawn_routine_leaves_one_behaviour_one_footstep_beat_and_one_model_swing()
    {
        AudioClip step = NpcArena.Clip("step", 0.05f);
        AI? npc = null;
        using var arena = new NpcArena(a => npc = a.Npc("Twice", Vector3.Zero, n =>
        {
            n.footSteps.Add(step);
            n.walkStepTime = 0.5f;
            n.movingYaw = 90f;
        }, childModel: true));
        // A spawner's spawn on top of the enable hook's.
        npc!.StartRoutine(npc.SpawnNPC());
        arena.Host.StepSeconds(1f);
        npc.GoToPosition(new Vector3(-30f, 0f, -30f), false);
        // A positive stepInterval marks that the walk has begun, so the frames counted next start
        // near the beginning of the swing and not at the order.
        Assert.True(arena.RunUntil(() => npc.stepInterval > 0f, 0.5f));
        arena.Host.Step(15);
        // 180° a second: a quarter second gives 45°, not 90°.
        Assert.Equal(45f, MathEx.ToEuler(npc.objectWithAnims!.LocalRotation).Y, 0.01f);
        double from = arena.Now;
        arena.Host.StepSeconds(3f);
        // At a beat each 0.5 s, three seconds hold about 6 plays; 5 to 7 leaves one for where the
        // window falls, while a second beat would bring about 12.
        Assert.InRange(arena.PlaysOf(step, from).Count, 5, 7);
    }

    [Fact]
    public void An_npc_switched_off_in_the_middle_of_a_turn_turns_again_when_switched_on()
    {
        AI? npc = null;
        using var arena = new NpcArena(a => npc = a.Npc("Buddy", Vector3.Zero, n => n.followOnUse = true),
            playerAt: new Vector3(8f, 0f, 5f));
        arena.Host.StepSeconds(2.5f);
        npc!.CommandNPC();
        Assert.True(npc.turning);
        npc.Object.SetActive(false);
        // No frame runs between off and on, so the turn has to be cleared by the switching itself
        // and not by a later update.
        npc.Object.SetActive(true);
        Assert.False(npc.turning);
        arena.Host.StepSeconds(1f);
        npc.CommandNPC();
        Assert.True(npc.turning);
    }

    [Fact]
    public void An_npc_switched_off_in_the_middle_of_a_shot_takes_orders_again_when_switched_on()
    {
        AI? npc = null;
        using var arena = new NpcArena(a => npc = a.Npc("Soldier", Vector3.Zero, n => n.factionNum = 2),
            playerAt: new Vector3(0f, 0f, 10f), manager: true);
        Assert.True(arena.RunUntil(() => !npc!.attackFinished, 3f));
        npc!.Object.SetActive(false);
        // The player goes from 10 to about 46 units away while the NPC is off, which keeps the
        // fight from competing with the order below.
        arena.PlacePlayer(new Vector3(30f, 0f, 35f));
        npc.Object.SetActive(true);
        Assert.True(npc.attackFinished);
        arena.Host.StepSeconds(1f);
        var place = new Vector3(-20f, 0f, -20f);
        npc.GoToPosition(place, true);
        // The place is about 28 units from the origin, so arriving in six seconds takes an average
        // of nearly 4.7 units a second.
        arena.Host.StepSeconds(6f);
        Assert.True(Vector3.Distance(npc.Transform.Position, place) < npc.pickNextDestDist);
    }

    [Fact]
    public void A_waypoint_taken_out_of_the_group_while_walking_back_starts_the_walk_again_at_the_first()
    {
        AI? npc = null;
        Transform? b = null;
        using var arena = new NpcArena(a =>
        {
            b = a.Point("B", new Vector3(0f, 0f, 0f));
            var group = a.Waypoints(a.Point("A", new Vector3(-10f, 0f, 0f)), b, a.Point("C", new Vector3(10f, 0f, 0f)));
            npc = a.Npc("Patrol", new Vector3(-12f, 0f, 0f), n =>
            {
                n.waypointGroup = group;
                n.walkSpeed = 4f;
            });
        });
        // A, B, C, then back toward B, which leaves the group on the way.
        Assert.True(arena.RunUntil(() => npc!.countBackwards && npc.curWayPoint == b, 12f));
        npc!.waypointGroup!.wayPoints.Remove(b);
        Assert.True(arena.RunUntil(() => npc.curWayPoint?.Object.Name == "A", 6f));
        Assert.False(npc.countBackwards);
        // With B gone, C follows A directly: 20 units at 4 a second take about 5 s of the 8
        // allowed.
        Assert.True(arena.RunUntil(() => npc.curWayPoint?.Object.Name == "C", 8f));
    }

    [Fact]
    public void Npcs_enabled_before_the_camera_still_find_the_player_and_hear_its_shots()
    {
        AI? npc = null;
        using var arena = new NpcArena(a => npc = a.Npc("Early", Vector3.Zero, n => n.factionNum = 2, yaw: 180f),
            playerAt: new Vector3(0f, 0f, 20f), manager: true, playerLast: true);
        arena.Host.StepSeconds(2f);
        Assert.Same(arena.PlayerTransform, npc!.playerTransform);
        Assert.Same(arena.Body, npc.FPSWalker);
        Assert.Same(arena.Weapons, npc.PlayerWeaponsComponent);
        HeadlessInputBackend keys = arena.Host.Host.GetSystem<InputSystem>().Headless!;
        keys.Press(Key.LeftControl);
        arena.Host.Step();
        keys.Release(Key.LeftControl);
        // The NPC is turned away from the player, so it has to notice the single shot by hearing
        // it.
        Assert.True(arena.RunUntil(() => npc.heardPlayer, 1f));
    }
}
