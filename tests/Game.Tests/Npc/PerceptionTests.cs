/*
 * Tests what an NPC sees and hears: gunshots, a player behind it, a longer range after a hit,
 * leaning, blocked views and targets that are switched off. Each test places the NPCs and the
 * player in an `NpcArena`, drives the player through the headless keyboard or by moving it, and
 * steps frames until the brain's fields change. Waits matter throughout, because an NPC is deaf in
 * its first second and looks for targets only now and then. Most arenas have the manager, since an
 * NPC searches for no targets without its registry.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Game.Kit.FirstPerson;
using Game.Kit.Npc;
using Game.Npc;

namespace Game.Tests.Npc;

public sealed class PerceptionTests
{
    private static HeadlessInputBackend Keys(NpcArena a) => a.Host.Host.GetSystem<InputSystem>().Headless!;

    /// <summary>
    /// Takes two frames, one with the key down and one with it up. Without the step in between, no
    /// frame would see the key pressed.
    /// </summary>
    private static void Tap(NpcArena a, Key key)
    {
        Keys(a).Press(key);
        a.Host.Step();
        Keys(a).Release(key);
        a.Host.Step();
    }

    /// <summary>A solid wall (on the default layer), blocking sight and the way.</summary>
    private static void Wall(World w, Vector3 centre, Vector3 size)
    {
        SceneObject o = w.CreateObject("Wall");
        o.Transform.Position = centre;
        o.Transform.LocalScale = size;
        o.AddComponent<ColliderBox>();
    }

    [Theory]
    [InlineData(25f, 0, false, true)]  // an unsilenced pistol within hearing range
    [InlineData(31f, 0, false, false)] // beyond the 30 of hearing range
    [InlineData(25f, 1, false, false)] // the silenced pistol
    [InlineData(25f, 0, true, false)]  // just after the player dropped something
    public void A_hostile_npc_hears_a_gunshot_within_range_without_seeing_the_shooter(float distance, int slot, bool dropped, bool heard)
    {
        AI? npc = null;
        // The NPC looks south; the player stands behind it, out of sight, and shoots away from it.
        using var arena = new NpcArena(a => npc = a.Npc("Guard", Vector3.Zero, n => n.factionNum = 2, yaw: 180f),
            playerAt: new Vector3(0f, 0f, distance), manager: true);
        // Slot 0 gives the key 1 and slot 1 the key 2, so this relies on the digit keys having
        // consecutive values.
        Tap(arena, Key.Digit1 + slot);
        arena.Host.StepSeconds(2f);
        // Must hold before the shot, or a detection afterwards might come from sight and not from
        // hearing.
        Assert.False(npc!.targetVisible);
        if (dropped)
        {
            // Set right before the shot, so the drop is still fresh when the NPC judges the sound.
            arena.Body.dropTime = arena.Now;
        }
        Tap(arena, Key.LeftControl);
        float shot = arena.Weapons.currentWeapon!.lastShotTime;
        // Proves that the weapon really fired. Without it, the rows that expect silence would also
        // pass if no shot had been made.
        Assert.True(shot > arena.Now - 0.1f);

        bool gotIt = arena.RunUntil(() => npc.heardPlayer, 1f);
        Assert.Equal(heard, gotIt);
        if (heard)
        {
            Assert.Same(arena.PlayerTransform, npc.target);
            // The timeout lies six seconds ahead, and the extra 0.35 s allows for the delay until
            // the NPC notices the shot.
            Assert.InRange(npc.timeout, shot + 6f, shot + 6.35f);
        }
    }

    [Fact]
    public void Nothing_is_heard_in_the_first_second_after_the_spawn()
    {
        AI? npc = null;
        using var arena = new NpcArena(a => npc = a.Npc("Guard", Vector3.Zero, n => n.factionNum = 2, yaw: 180f),
            playerAt: new Vector3(0f, 0f, 10f), manager: true);
        // The spawn routine finishes 0.1 s after the load; the pistol is ready 0.4 s after the rig starts.
        arena.Host.StepSeconds(0.5f);
        Tap(arena, Key.LeftControl);
        // Runs only the time left until 0.95 s after the spawn. With a spawn time of 0.1 and a
        // clock at 0.55, that is 0.5 s.
        Assert.False(arena.RunUntil(() => npc!.heardPlayer, npc!.spawnTime + 0.95f - arena.Now));
        // No second shot is fired: the same one is heard once the first second is over, so it was
        // held back and not lost.
        Assert.True(arena.RunUntil(() => npc.heardPlayer, 0.5f));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_player_behind_a_calm_npc_is_seen_only_sprinting(bool sprint, bool seen)
    {
        AI? npc = null;
        // The NPC looks south; the player starts 5 units behind it and moves away north.
        using var arena = new NpcArena(a => npc = a.Npc("Guard", Vector3.Zero, n => n.factionNum = 2, yaw: 180f),
            playerAt: new Vector3(0f, 0f, 5f), manager: true);
        arena.Host.StepSeconds(1.5f);
        // The player is already the target while still unseen, so the test is about sight alone
        // and not about choosing a target.
        Assert.Same(arena.PlayerTransform, npc!.target);
        Assert.True(npc.playerIsBehind);
        // The player walks away in both rows, so sprinting is the only difference and moving alone
        // must not give the player away.
        Keys(arena).Press(Key.W);
        if (sprint)
        {
            Keys(arena).Press(Key.LeftShift);
        }
        Assert.Equal(seen, arena.RunUntil(() => npc.targetVisible, 1.2f));
        // Confirms that the key press led to a real sprint, and that the other row had none.
        Assert.Equal(sprint, arena.Body.sprintActive);
        Assert.Equal(!seen, npc.playerIsBehind);
    }

    [Fact]
    public void Within_six_seconds_of_a_hit_the_range_is_six_times_as_long()
    {
        AI? hostile = null;
        AI? friend = null;
        using var arena = new NpcArena(a =>
        {
            hostile = a.Npc("Hostile", new Vector3(-10f, 0f, -20f), n => n.factionNum = 2);
            // Far from everyone, with a short range of its own.
            friend = a.Npc("Friend", new Vector3(35f, 0f, -38f), n => n.attackRange = 5f);
        }, playerAt: new Vector3(-10f, 0f, 25f), manager: true);
        arena.Host.StepSeconds(2f);
        // 45 units ahead: beyond the range of 30.
        Assert.Null(hostile!.target);
        Assert.False(hostile.targetVisible);

        float hit = arena.Now;
        foreach (AI npc in new[] { hostile, friend! })
        {
            // Both are hurt at the same moment, so one clock reading serves for the hostile NPC
            // and for the friend.
            npc.GetComponent<FpkCharacterDamage>()!.ApplyDamage(new FpkDamage(10f, npc.Transform.Position, Vector3.UnitZ, null, FpkDamageKind.Explosion));
        }
        Assert.True(arena.RunUntil(() => hostile.targetVisible, 1f));
        Assert.Same(arena.PlayerTransform, hostile.target);
        // Six times the normal range of 30. The player at 45 units is now well inside it.
        Assert.Equal(180f, hostile.attackRangeAmt);

        // Subtracts the time already used up by the wait above, so the check falls two seconds
        // after the hit however long that wait took.
        arena.Host.StepSeconds(hit + 2f - arena.Now);
        Assert.Equal(30f, friend!.attackRangeAmt);
        // The 0.4 s beyond the six seconds leaves time for the next look, which is when the range
        // goes back from 30 to 5.
        arena.Host.StepSeconds(hit + 6.4f - arena.Now);
        Assert.Equal(5f, friend.attackRangeAmt);
        Assert.Null(friend.target);
    }

    [Theory]
    [InlineData(10f, true)]
    [InlineData(1.5f, false)]
    public void A_leaning_player_that_was_heard_becomes_the_lean_point_target_beyond_two_units(float distance, bool onLean)
    {
        AI? npc = null;
        using var arena = new NpcArena(a => npc = a.Npc("Guard", Vector3.Zero, n =>
        {
            n.factionNum = 2;
            n.shootAngle = -1f; // aims and follows the lean but never fires
        }), playerAt: new Vector3(0f, 0f, distance), manager: true);
        arena.Host.StepSeconds(1.5f);
        Tap(arena, Key.LeftControl);
        // The player has to be heard before leaning, since the lean point is taken only for a
        // player who was heard.
        Assert.True(arena.RunUntil(() => npc!.heardPlayer, 1f));
        Transform lean = arena.Body.leanPoint!;

        Keys(arena).Press(Key.X);
        arena.Host.StepSeconds(1f);
        // Makes sure the body really leans, so the near row cannot pass merely because the key did
        // nothing.
        Assert.True(MathF.Abs(arena.Body.leanAmt) > 0.1f);
        Assert.Same(onLean ? lean : arena.PlayerTransform, npc!.target);
        // The lean point is aimed at directly, so it needs no offset. The body is aimed at a
        // quarter of its capsule height above its position.
        Assert.Equal(onLean ? 0f : 0.25f * arena.Body.capsule!.Height, npc.targetEyeHeight);

        Keys(arena).Release(Key.X);
        arena.Host.StepSeconds(1f);
        Assert.Same(arena.PlayerTransform, npc.target);
        Assert.Equal(0.25f * arena.Body.capsule!.Height, npc.targetEyeHeight);
    }

    [Fact]
    public void The_player_standing_between_a_friendly_npc_and_its_target_blocks_the_view()
    {
        AI? friend = null;
        AI? foe = null;
        using var arena = new NpcArena(a =>
        {
            friend = a.Npc("Friend", new Vector3(0f, 0f, -6f));
            // The foe looks away, so it neither sees the player behind it nor shoots.
            foe = a.Npc("Foe", new Vector3(0f, 0f, 6f), n => n.factionNum = 2);
        }, playerAt: Vector3.Zero, manager: true);
        arena.Host.StepSeconds(2f);
        // The foe is chosen as target although the player hides it, so choosing a target and
        // having a clear view are separate results.
        Assert.Same(foe!.Transform, friend!.target);
        Assert.False(friend.targetVisible);
        Assert.True(friend.sightBlocked);

        // Five units to the side clears the line between the two NPCs, and nothing else in the
        // arena changes.
        arena.PlacePlayer(new Vector3(5f, 0f, 0f));
        Assert.True(arena.RunUntil(() => friend.targetVisible, 1f));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_target_npc_that_is_switched_off_is_dropped_and_a_ray_that_hits_nothing_is_a_clear_view(bool deactivate)
    {
        AI? friend = null;
        AI? foe = null;
        using var arena = new NpcArena(a =>
        {
            friend = a.Npc("Friend", new Vector3(0f, 0f, -10f), n => n.shootAngle = -1f);
            // On a layer the sight ray does not test: the ray from the friend finds nothing at all.
            foe = a.Npc("Foe", new Vector3(0f, 0f, 10f), n => n.factionNum = 2, yaw: 180f);
        }, playerAt: new Vector3(30f, 0f, -30f), manager: true);
        // Changed after the build because `Npc` puts each object on the NPC layer, and before the
        // first step so that no look finds the foe there.
        foe!.Object.Layer = 5;
        arena.Host.StepSeconds(2f);
        Assert.Same(foe.Transform, friend!.target);
        Assert.True(friend.targetVisible);
        // No hit was recorded, so the clear view above comes from the empty result and not from a
        // ray that reached the foe.
        Assert.Empty(friend.hits);

        if (deactivate)
        {
            foe.Object.SetActive(false);
        }
        else
        {
            // Here the object stays active and only its brain is off, which must make the friend
            // drop it just the same.
            foe.Enabled = false;
        }
        // The registry still lists the foe and offers it again every tick; perception drops it at every look.
        arena.Host.StepSeconds(0.4f);
        // The wait before this lets a look that had already begun run out. After that, the foe may
        // not count as a visible target in any frame for a second.
        Assert.False(arena.RunUntil(() => friend.targetVisible && friend.TargetAIComponent == foe, 1f));
        // Called directly so that the fields are read straight after a look, before the registry
        // can offer the foe again.
        friend.CanSeeTarget();
        Assert.Null(friend.target);
        Assert.Null(friend.TargetAIComponent);
        Assert.False(friend.targetVisible);
        Assert.False(friend.heardTarget);
    }
}
