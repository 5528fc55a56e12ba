/*
 * Checks which target the registry picks for an NPC, by distance, stance, faction, list order and
 * whether the candidate is in play. Each test places a seeker with its brain disabled, so its
 * target fields change only through the search under test or the test's own code. Search then
 * hands the registry the seeker's own position, range and faction. The answer comes back in the
 * seeker's fields: target holds the transform, and TargetAIComponent holds the other brain or null
 * for the player.
 */
using System.Numerics;
using Engine.Input;
using Game.Kit.Npc;
using Game.Npc;

namespace Game.Tests.Kit.Npc;

public sealed class RegistryTests
{
    public enum Stance
    {
        Standing,
        Crouched,
        Prone,
    }

    /// <summary>
    /// The rows close in on each limit from both sides: between 29 and 31 m standing, 11.5 and 12.5
    /// m crouched, 8.5 and 9.5 m prone. A player who was heard is picked at 20 m in either low
    /// stance, so hearing lifts the cut.
    /// </summary>
    [Theory]
    [InlineData(Stance.Standing, 20f, false, true)]
    [InlineData(Stance.Standing, 29f, false, true)]
    [InlineData(Stance.Standing, 31f, false, false)]
    [InlineData(Stance.Crouched, 20f, false, false)]
    [InlineData(Stance.Crouched, 11.5f, false, true)]
    [InlineData(Stance.Crouched, 12.5f, false, false)]
    [InlineData(Stance.Crouched, 20f, true, true)]
    [InlineData(Stance.Prone, 8.5f, false, true)]
    [InlineData(Stance.Prone, 9.5f, false, false)]
    [InlineData(Stance.Prone, 11.5f, false, false)]
    [InlineData(Stance.Prone, 20f, true, true)]
    public void A_sneaking_player_is_picked_only_within_the_cut_range_unless_heard(Stance stance, float distance, bool heard, bool picked)
    {
        AI npc = null!;
        using var s = new NpcScene((s, _) => npc = s.Npc("Soldier", new Vector3(0f, 0f, distance), 2));
        if (stance == Stance.Crouched)
        {
            s.Rig.Tap(Key.C);
        }
        else if (stance == Stance.Prone)
        {
            s.Rig.Tap(Key.B);
        }
        // Both flags are checked in each row, so a key tap that failed to change the stance isn't
        // mistaken for a wrong range.
        Assert.Equal(stance == Stance.Crouched, s.Rig.Body.crouched);
        Assert.Equal(stance == Stance.Prone, s.Rig.Body.prone);
        npc.heardPlayer = heard;
        Search(s, npc);
        Assert.Equal(picked, ReferenceEquals(npc.target, s.Rig.Player.Transform));
        if (picked)
        {
            Assert.Null(npc.TargetAIComponent);
            // The capsule's height is read after the change of stance, so the expected aim height
            // is a quarter of whatever the player's body measures now.
            Assert.Equal(0.25f * s.Rig.Body.capsule!.Height, npc.targetEyeHeight);
        }
        else
        {
            Assert.Null(npc.target);
        }
    }

    /// <summary>
    /// A hunter takes the player even at 40 m with a hostile 5 m away, and at 200 m, where a seeker
    /// that isn't hunting would find the player out of range.
    /// </summary>
    [Theory]
    // player distance, hostile NPC distance (0 = none), hunting → the player is picked
    [InlineData(10f, 5f, false, false)]
    [InlineData(5f, 10f, false, true)]
    [InlineData(10f, 0f, false, true)]
    [InlineData(40f, 5f, true, true)]
    [InlineData(200f, 0f, true, true)]
    public void The_player_is_picked_when_nearer_than_any_hostile_or_always_by_a_hunter(float player, float hostile, bool hunting, bool picked)
    {
        AI npc = null!;
        AI? other = null;
        using var s = new NpcScene((s, _) =>
        {
            npc = s.Npc("Soldier", new Vector3(0f, 0f, player), 2);
            if (hostile > 0f)
            {
                // Set off sideways at the seeker's own z, so its distance from the seeker is
                // exactly the hostile value.
                other = s.Npc("Friend", new Vector3(hostile, 0f, player), 1);
            }
        });
        npc.huntPlayer = hunting;
        Search(s, npc);
        Assert.Same(picked ? s.Rig.Player.Transform : other?.Transform, npc.target);
        Assert.Same(picked ? null : other, npc.TargetAIComponent);
    }

    /// <summary>
    /// Hostility need not run both ways: faction 3 picks 7, but 7 doesn't pick 3. No faction listed
    /// here picks its own.
    /// </summary>
    [Theory]
    [InlineData(1, 2, true)]
    [InlineData(1, 3, true)]
    [InlineData(1, 1, false)]
    [InlineData(1, 7, false)]
    [InlineData(2, 1, true)]
    [InlineData(2, 3, true)]
    [InlineData(2, 2, false)]
    [InlineData(2, 7, false)]
    [InlineData(3, 1, true)]
    [InlineData(3, 2, true)]
    [InlineData(3, 7, true)]
    [InlineData(3, 3, false)]
    [InlineData(7, 1, false)]
    [InlineData(7, 3, false)]
    public void Factions_pick_only_hostile_NPCs(int faction, int otherFaction, bool picked)
    {
        AI npc = null!;
        AI other = null!;
        using var s = new NpcScene((s, _) =>
        {
            // Far from the player, so only the other NPC is within range.
            npc = s.Npc("Seeker", new Vector3(0f, 0f, 80f), faction);
            other = s.Npc("Other", new Vector3(4f, 0f, 80f), otherFaction);
        });
        // A height set by hand shows that it is the target's eyes that are aimed at: 1.5 above its
        // position of (4, 0, 80) gives the point (4, 1.5, 80).
        other.eyeHeight = 1.5f;
        Search(s, npc);
        if (picked)
        {
            Assert.Same(other.Transform, npc.target);
            Assert.Same(other, npc.TargetAIComponent);
            Assert.Equal(1.5f, npc.targetEyeHeight);
            Assert.Equal(new Vector3(4f, 1.5f, 80f), npc.lastVisibleTargetPosition);
        }
        else
        {
            Assert.Null(npc.target);
            Assert.Null(npc.TargetAIComponent);
        }
    }

    /// <summary>
    /// The player stands 10 m away, well within range, so only the faction can decide. Faction 7
    /// leaves NPCs of factions 1 and 3 alone in the test above, yet it does pick the player.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(7, true)]
    public void Only_a_friendly_NPC_never_picks_the_player(int faction, bool picked)
    {
        AI npc = null!;
        using var s = new NpcScene((s, _) => npc = s.Npc("Someone", new Vector3(0f, 0f, 10f), faction));
        Search(s, npc);
        Assert.Equal(picked, ReferenceEquals(npc.target, s.Rig.Player.Transform));
    }

    /// <summary>
    /// Both stand 5 m from the seeker and both are hostile to faction 2. The later of two equal
    /// distances must not displace the earlier, so changing the list order changes the answer.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Equally_near_hostiles_leave_the_earlier_one_in_the_list_picked(bool leftFirst)
    {
        AI npc = null!;
        AI left = null!;
        AI right = null!;
        using var s = new NpcScene((s, _) =>
        {
            npc = s.Npc("Seeker", new Vector3(0f, 0f, 80f), 2);
            left = s.Npc("Left", new Vector3(-5f, 0f, 80f), 1);
            right = s.Npc("Right", new Vector3(5f, 0f, 80f), 3);
        });
        if (!leftFirst)
        {
            // Removing and adding again puts left at the end of the list, behind right.
            s.Registry.npcs.Remove(left);
            s.Registry.npcs.Add(left);
        }
        Search(s, npc);
        Assert.Same(leftFirst ? left : right, npc.TargetAIComponent);
    }

    /// <summary>
    /// The hostile is 40 m off and the player 80 m, both out of range. The target set beforehand is
    /// 220 m away, so the search could not have picked it: it can only have been left untouched.
    /// </summary>
    [Fact]
    public void With_nothing_in_range_the_target_stays_as_it_was()
    {
        AI npc = null!;
        AI far = null!;
        AI earlier = null!;
        using var s = new NpcScene((s, _) =>
        {
            npc = s.Npc("Seeker", new Vector3(0f, 0f, 80f), 2);
            far = s.Npc("Far", new Vector3(0f, 0f, 120f), 1);
            earlier = s.Npc("Earlier", new Vector3(0f, 0f, 300f), 1);
        });
        NpcScene.TargetNpc(npc, earlier);
        Search(s, npc);
        Assert.Same(earlier, npc.TargetAIComponent);
        Assert.Same(earlier.Transform, npc.target);
    }

    /// <summary>
    /// Two ways for an NPC to leave play while its brain remains in the registry's list.
    /// </summary>
    public enum Absence
    {
        Destroyed,
        Deactivated,
    }

    // A pooled NPC is deactivated but stays registered; picking it would hold its seeker on a target that perception
    // drops at once, tick after tick, while a live hostile stands beside it.
    [Theory]
    [InlineData(Absence.Destroyed)]
    [InlineData(Absence.Deactivated)]
    public void An_NPC_still_in_the_list_but_not_in_play_is_passed_over(Absence absence)
    {
        AI npc = null!;
        AI gone = null!;
        AI next = null!;
        using var s = new NpcScene((s, _) =>
        {
            npc = s.Npc("Seeker", new Vector3(0f, 0f, 80f), 2);
            // At 1 m it is nearer than Next at 3 m, so it would win if the search went by distance
            // alone.
            gone = s.Npc("Gone", new Vector3(1f, 0f, 80f), 1);
            next = s.Npc("Next", new Vector3(3f, 0f, 80f), 1);
        });
        switch (absence)
        {
            case Absence.Destroyed:
                gone.Object.Destroy();
                break;
            case Absence.Deactivated:
                gone.Object.SetActive(false);
                break;
        }
        s.Rig.Host.Step();
        // Makes sure the case is a real one: had the NPC been taken off the list, the search would
        // pass it over for that reason alone.
        Assert.Contains(gone, s.Registry.npcs);
        Search(s, npc);
        Assert.Same(next, npc.TargetAIComponent);
    }

    /// <summary>
    /// Runs one search with the seeker's own values. Nothing is returned, so callers read the
    /// seeker's target fields afterwards, and fields such as huntPlayer and heardPlayer must be set
    /// before the call.
    /// </summary>
    private static void Search(NpcScene s, AI npc) =>
        s.Registry.FindClosestTarget(npc.Object, npc, npc.Transform.Position, npc.attackRangeAmt, npc.factionNum);
}
