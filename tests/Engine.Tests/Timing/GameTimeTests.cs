/*
 * Pins down how real frame durations become game time, fixed physics steps and a smoothed frame
 * time. Tests drive a HeadlessHost with chosen frame lengths and read its GameTime, or read what a
 * small probe component recorded in its own hooks. The probes matter where the order inside a
 * frame counts, such as the clock having moved before OnFrame runs. Setup hands the host to the
 * caller, who must dispose it.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Timing;

namespace Engine.Tests.Timing;

public sealed class GameTimeTests
{
    private sealed class StepCounter : Component
    {
        public int Steps { get; private set; }

        public List<float> FrameDeltas { get; } = [];

        /// <summary>
        /// Starts at -1, which no game time reaches, so the first OnFrame can tell that nothing is
        /// stored yet.
        /// </summary>
        public float FirstFrameNow { get; private set; } = -1f;

        protected override void OnPhysicsStep() => Steps++;

        protected override void OnFrame()
        {
            if (FirstFrameNow < 0f)
            {
                FirstFrameNow = Time.Now;
            }
            FrameDeltas.Add(Time.Delta);
        }
    }

    private static (HeadlessHost, StepCounter) Setup()
    {
        var h = new HeadlessHost();
        StepCounter c = h.World.CreateObject("c").AddComponent<StepCounter>();
        return (h, c);
    }

    /// <summary>
    /// Time left over carries to the next frame: 0.05 s runs 2 steps and keeps 0.01, then 0.06 runs
    /// 3, making 5. One third of a second would be due 16 steps but gets 5, and three frames of 2 s
    /// get 5 each.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1, 1)]
    [InlineData(0.02f, 10, 10)]
    [InlineData(0.01f, 10, 5)]
    [InlineData(1f / 60f, 60, 50)]
    [InlineData(0.05f, 2, 5)]
    [InlineData(0.1f, 1, 5)]
    [InlineData(1f / 3f, 1, 5)]
    [InlineData(2f, 3, 15)]
    public void Fixed_steps_are_0_02_seconds_of_game_time_at_most_5_a_frame(float frameSeconds, int frames, int expectedSteps)
    {
        (HeadlessHost h, StepCounter c) = Setup();
        using (h)
        {
            h.Step(frames, frameSeconds);
            Assert.Equal(expectedSteps, c.Steps);
            Assert.Equal(0.02f, h.Host.Time.FixedDelta);
        }
    }

    [Fact]
    public void A_dropped_backlog_is_not_caught_up_later()
    {
        (HeadlessHost h, StepCounter c) = Setup();
        using (h)
        {
            // 0.3 s is due 15 steps; 5 run and 10 are dropped. The next frame of 0.02 s then adds
            // just one, where a kept backlog would have added 5.
            h.Step(1, 0.3f);
            Assert.Equal(5, c.Steps);
            h.Step(1, 0.02f);
            Assert.Equal(6, c.Steps);
        }
    }

    [Fact]
    public void No_fixed_step_runs_at_time_scale_zero()
    {
        (HeadlessHost h, StepCounter c) = Setup();
        using (h)
        {
            h.Host.Time.TimeScale = 0f;
            h.StepSeconds(2f);
            Assert.Equal(0, c.Steps);
            h.Host.Time.TimeScale = 0.5f;
            // 10 * 0.02 * 0.5 = 0.1 s of game time, or 5 steps. The 2 s spent at scale zero add
            // nothing to them.
            h.Step(10, 0.02f);
            Assert.Equal(5, c.Steps);
        }
    }

    [Fact]
    public void Frame_time_is_0_at_time_scale_zero_while_unscaled_time_keeps_running()
    {
        using var h = new HeadlessHost();
        GameTime t = h.Host.Time;
        h.Step(3, 0.02f);
        float now = t.Now;
        t.TimeScale = 0f;
        h.Step(5, 0.02f);
        Assert.Equal(0f, t.Delta);
        Assert.Equal(0f, t.SmoothDelta);
        Assert.Equal(0.02f, t.UnscaledDelta);
        Assert.Equal(now, t.Now);
        // Real time counts all 8 frames: 8 * 0.02 = 0.16.
        Assert.Equal(0.16f, t.RealNow, 5);
    }

    [Fact]
    public void A_time_scale_change_takes_effect_for_the_next_frame()
    {
        using var h = new HeadlessHost();
        GameTime t = h.Host.Time;
        var c = h.World.CreateObject("c").AddComponent<ScaleSetter>();
        h.Step(2, 0.02f);
        // The first frame's delta is settled before OnFrame sets the scale, so it stays 0.02 and
        // only the second is halved.
        Assert.Equal([0.02f, 0.01f], c.Deltas);
    }

    private sealed class ScaleSetter : Component
    {
        public List<float> Deltas { get; } = [];

        protected override void OnFrame()
        {
            Deltas.Add(Time.Delta);
            Time.TimeScale = 0.5f;
        }
    }

    [Fact]
    public void The_first_frame_already_has_game_time_above_zero()
    {
        (HeadlessHost h, StepCounter c) = Setup();
        using (h)
        {
            h.Step(1, 0.02f);
            Assert.Equal(0.02f, c.FirstFrameNow, 6);
        }
    }

    /// <summary>
    /// RunFrame is called directly to feed in raw durations. Negative and NaN values become 0, so
    /// they can't turn the clock back or poison its sums.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f / 3f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void A_long_stall_is_clamped_to_a_third_of_a_second_and_a_bad_delta_counts_as_none(float realDelta, float expected)
    {
        using var h = new HeadlessHost();
        h.Host.RunFrame(realDelta);
        Assert.Equal(expected, h.Host.Time.UnscaledDelta, 6);
        Assert.Equal(expected, h.Host.Time.Delta, 6);
    }

    [Fact]
    public void The_smoothed_frame_time_is_the_mean_of_the_last_ten_frames_times_the_scale()
    {
        using var h = new HeadlessHost();
        GameTime t = h.Host.Time;
        h.Step(1, 0.01f);
        Assert.Equal(0.01f, t.SmoothDelta, 6);
        // Only frames run so far are averaged: (0.01 + 0.03) / 2 = 0.02. The ten frames that
        // follow push both out of the window.
        h.Step(1, 0.03f);
        Assert.Equal(0.02f, t.SmoothDelta, 6);
        h.Step(10, 0.05f);
        Assert.Equal(0.05f, t.SmoothDelta, 6);
        t.TimeScale = 0.5f;
        h.Step(1, 0.05f);
        // The mean is taken over unscaled times and then multiplied by the current scale: 0.05 *
        // 0.5 = 0.025. Averaging scaled times would give 0.0475.
        Assert.Equal(0.025f, t.SmoothDelta, 6);
    }

    [Fact]
    public void Game_time_is_scaled_and_real_time_is_not()
    {
        using var h = new HeadlessHost();
        GameTime t = h.Host.Time;
        t.TimeScale = 2f;
        h.Step(10, 0.02f);
        Assert.Equal(0.4f, t.Now, 5);
        Assert.Equal(0.2f, t.RealNow, 5);
        Assert.Equal(0.04f, t.Delta, 6);
    }

    /// <summary>
    /// The setter itself cuts the value, as it is read back before a frame runs. NaN goes to 0 and
    /// infinity to the maximum, which keeps Now finite after the step.
    /// </summary>
    [Theory]
    [InlineData(-3f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, GameTime.MaxTimeScale)]
    [InlineData(250f, GameTime.MaxTimeScale)]
    [InlineData(2.5f, 2.5f)]
    public void A_time_scale_outside_the_sane_range_is_cut_into_it(float set, float expected)
    {
        using var h = new HeadlessHost();
        h.Host.Time.TimeScale = set;
        Assert.Equal(expected, h.Host.Time.TimeScale);
        h.Step();
        Assert.True(float.IsFinite(h.Host.Time.Now));
    }
}
