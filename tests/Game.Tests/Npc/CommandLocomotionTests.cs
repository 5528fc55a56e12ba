/*
 * Gives a friendly NPC orders and checks how it answers in voice lines, speed, animation,
 * footsteps and turning. Friend builds the arena and lets it run for 2.5 s, so each test begins
 * with a settled NPC. Orders are issued between steps, and the tests then step the host by exact
 * amounts, because the gaps between uses decide whether an order toggles and whether it counts
 * toward the joke. Clips serve as markers: the sound log is counted by clip to tell which line or
 * step was played.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Hosting;
using Engine.Maths;
using Game.Npc;

namespace Game.Tests.Npc;

public sealed class CommandLocomotionTests
{
    private const float Frame = HeadlessHost.DefaultFrameSeconds;

    /// <summary>
    /// The player stands about 8.5 m away on the diagonal. The setup callback runs while the NPC is
    /// being made, before the first step, so clips and speeds are in place from the beginning.
    /// </summary>
    private static NpcArena Friend(out AI npc, Action<AI>? setup = null, bool childModel = false)
    {
        AI? made = null;
        var arena = new NpcArena(a => made = a.Npc("Buddy", Vector3.Zero, n =>
        {
            n.followOnUse = true;
            setup?.Invoke(n);
        }, childModel: childModel), playerAt: new Vector3(6f, 0f, 6f));
        npc = made!;
        arena.Host.StepSeconds(2.5f);
        return arena;
    }

    [Fact]
    public void Two_uses_a_third_of_a_second_apart_toggle_once_and_both_count_toward_the_joke()
    {
        // One clip fills both follow slots, so the count does not depend on which of them is
        // picked.
        AudioClip follow = NpcArena.Clip("follow");
        using NpcArena arena = Friend(out AI npc, n =>
        {
            n.followFx1 = follow;
            n.followFx2 = follow;
            n.jokeFx = NpcArena.Clip("joke", 2f);
        });
        // The second use comes 0.3 s after the first and is too early to toggle, yet it raises the
        // joke count to 2.
        npc.CommandNPC();
        arena.Host.StepSeconds(0.3f);
        npc.CommandNPC();
        arena.Host.Step();
        Assert.True(npc.followPlayer);
        Assert.Equal(2, npc.jokeCount);
        Assert.Single(arena.PlaysOf(follow));

        arena.Host.StepSeconds(0.6f);
        npc.CommandNPC();
        Assert.False(npc.followPlayer);
        // Ending the follow makes the present spot the NPC's new post.
        Assert.Equal(npc.Transform.Position, npc.startPosition);
        // The pause of 0.6 s ended the run: this use was not counted.
        Assert.Equal(0, npc.jokeCount);
    }

    [Fact]
    public void The_joke_plays_on_the_thirty_fourth_quick_use_and_silences_the_next_order_line()
    {
        AudioClip joke = NpcArena.Clip("joke", 3f);
        AudioClip stay = NpcArena.Clip("stay");
        AudioClip follow = NpcArena.Clip("follow");
        using NpcArena arena = Friend(out AI npc, n =>
        {
            n.jokeFx = joke;
            n.stayFx1 = stay;
            n.stayFx2 = stay;
            n.followFx1 = follow;
            n.followFx2 = follow;
        });
        // Each round takes 0.2 s, one step to let the sound show and the rest after the check, so
        // the run of quick uses is never broken.
        for (int i = 1; i <= 34; i++)
        {
            npc.CommandNPC();
            arena.Host.Step();
            Assert.Equal(i == 34 ? 1 : 0, arena.PlaysOf(joke).Count);
            arena.Host.StepSeconds(0.2f - Frame);
        }
        Assert.Equal(0, npc.jokeCount);
        // A baseline, as the number of order lines during the 34 uses does not matter here.
        int lines = arena.PlaysOf(stay).Count + arena.PlaysOf(follow).Count;

        arena.Host.StepSeconds(0.6f);
        npc.CommandNPC();
        arena.Host.Step();
        // About 0.8 s of the 3 s joke have passed, so the use adds no line. Three seconds later
        // the joke is over and the next use adds one.
        Assert.Equal(lines, arena.PlaysOf(stay).Count + arena.PlaysOf(follow).Count);
        arena.Host.StepSeconds(3f);
        npc.CommandNPC();
        arena.Host.Step();
        Assert.Equal(lines + 1, arena.PlaysOf(stay).Count + arena.PlaysOf(follow).Count);
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void The_speed_shows_as_animation_state_and_footstep_interval(bool run, int state)
    {
        AudioClip step = NpcArena.Clip("step", 0.1f);
        using NpcArena arena = Friend(out AI npc, n =>
        {
            n.footSteps.Add(step);
            n.walkSpeed = 2f;
            n.walkStepTime = 0.5f;
            n.runStepTime = 0.3f;
        });
        Assert.Equal(0, arena.AnimState(npc));
        // An interval of -1 stands for no footsteps while the NPC is at rest.
        Assert.Equal(-1f, npc.stepInterval);
        Assert.Empty(arena.PlaysOf(step));

        // Running to an ordered place, or walking to a watch post that was moved.
        npc.GoToPosition(new Vector3(-25f, 0f, -25f), run);
        arena.Host.StepSeconds(0.4f);
        Assert.Equal(state, arena.AnimState(npc));
        float interval = run ? 0.3f : 0.5f;
        Assert.Equal(interval, npc.stepInterval);
        double from = arena.Now;
        arena.Host.StepSeconds(3f);
        List<AudioPlayRecord> steps = arena.PlaysOf(step, from);
        // Three seconds hold 3 / 0.5 = 6 walking steps, and 5 to 7 are accepted because the window
        // opens at an arbitrary point between two steps.
        Assert.InRange(steps.Count, (int)(3f / interval) - 1, (int)(3f / interval) + 1);
        for (int i = 1; i < steps.Count; i++)
        {
            Assert.InRange(steps[i].GameTime - steps[i - 1].GameTime, interval - 0.001, interval + Frame + 0.001);
        }

        // An order to the place where it already stands brings the NPC to a halt.
        npc.GoToPosition(npc.Transform.Position, false);
        arena.Host.StepSeconds(0.4f);
        Assert.Equal(0, arena.AnimState(npc));
        Assert.Equal(-1f, npc.stepInterval);
        int heard = arena.PlaysOf(step).Count;
        arena.Host.StepSeconds(1f);
        Assert.Equal(heard, arena.PlaysOf(step).Count);
    }

    [Theory]
    [InlineData(0f, 10f, false)]  // exactly north
    [InlineData(10f, 0f, false)]  // exactly east
    [InlineData(-7f, -7f, true)]  // south-west
    public void A_turn_toward_a_point_exactly_north_or_east_ends_at_once(float dx, float dz, bool turns)
    {
        using NpcArena arena = Friend(out AI npc);
        // This heading faces none of the three points, so an unchanged rotation in the first two
        // cases means the turn was skipped and not that it was already done.
        var rotation = MathEx.AboutUp(135f);
        npc.Transform.Rotation = rotation;
        arena.Host.Step();
        Vector3 at = npc.Transform.Position;
        npc.StartRoutine(npc.RotateTowards(at + new Vector3(dx, 0f, dz), 10f, 2f, false), "RotateTowards");
        // Read before any step: the routine runs up to its first wait as it is started, so a turn
        // that ends at once has already lowered the flag.
        Assert.Equal(turns, npc.turning);
        Assert.True(npc.agent!.Stopped);
        arena.Host.StepSeconds(1f);
        Assert.Equal(turns, MathEx.Angle(rotation, npc.Transform.Rotation) > 10f);
        if (turns)
        {
            // The NPC must face the point within 2 degrees after one second, but the flag need
            // only be down by 2.1 s.
            Assert.InRange(MathEx.Angle(npc.Transform.Forward, new Vector3(dx, 0f, dz)), 0f, 2f);
            arena.Host.StepSeconds(1.1f);
            Assert.False(npc.turning);
        }
        // The turn leaves the agent stopped until the next travel order.
        Assert.True(npc.agent.Stopped);
    }

    [Fact]
    public void A_second_turn_by_name_replaces_a_running_one_and_a_move_order_cancels_it()
    {
        using NpcArena arena = Friend(out AI npc);
        Vector3 at = npc.Transform.Position;
        npc.StartRoutine(npc.RotateTowards(at + new Vector3(5f, 0f, 5f), 1f, 2f, false), "RotateTowards");
        // Stopping the routine by name has to clear the flag at once, without a step.
        npc.StopRoutine("RotateTowards");
        Assert.False(npc.turning);
        npc.StartRoutine(npc.RotateTowards(at + new Vector3(-5f, 0f, 5f), 1f, 2f, false), "RotateTowards");
        arena.Host.Step();
        Assert.True(npc.turning);
        // The target is the NPC's own position, so the order itself, and no real travel, is what
        // cancels the turn.
        npc.GoToPosition(at, false);
        arena.Host.Step();
        Assert.False(npc.turning);
        // The cancel request must be used up as well, not left standing after the turn has ended.
        Assert.False(npc.cancelRotate);
    }

    [Fact]
    public void The_child_model_swings_to_its_moving_yaw_over_a_sixth_of_a_second_and_back_when_standing()
    {
        using NpcArena arena = Friend(out AI npc, n => n.movingYaw = 30f, childModel: true);
        // Local rotation leaves out the NPC's own turning as it runs off, so only the model's
        // swing is measured.
        float Yaw() => MathEx.ToEuler(npc.objectWithAnims!.LocalRotation).Y;
        Assert.Equal(0f, Yaw(), 0.01f);

        npc.GoToPosition(new Vector3(-25f, 0f, -25f), true);
        Assert.True(arena.RunUntil(() => npc.stepInterval > 0f, 0.5f));
        // The swing is even, 3 degrees a step: 15 after five steps and the full 30 after ten.
        arena.Host.Step(5);
        Assert.Equal(15f, Yaw(), 0.01f);
        arena.Host.Step(5);
        Assert.Equal(30f, Yaw(), 0.01f);
        arena.Host.StepSeconds(0.5f);
        Assert.Equal(30f, Yaw(), 0.01f);

        npc.GoToPosition(npc.Transform.Position, false);
        Assert.True(arena.RunUntil(() => npc.stepInterval < 0f, 0.5f));
        arena.Host.Step(10);
        // A yaw just below zero may read as nearly 360; the shift folds it to between -180 and
        // 180, so 359.995 becomes -0.005 and passes.
        Assert.Equal(0f, MathEx.Repeat360(Yaw() + 180f) - 180f, 0.01f);
    }
}
