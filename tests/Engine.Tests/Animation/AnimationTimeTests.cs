/*
 * Tests how state time is measured: which clock moves it, how length and speed set its scale, and
 * when exit times and cross-fades end. Scene defines one controller with four states, and each
 * test starts a state, steps the host and compares the reported normalised time or state name.
 * Normalised time is elapsed time divided by the state's length, and the host moves in frames of
 * 1/60 s, which some expected values include.
 */
using Engine.Animation;

namespace Engine.Tests.Animation;

public sealed class AnimationTimeTests
{
    /// <summary>
    /// Idle is listed first and no default is named, so a new controller starts there. Fast plays
    /// the two-second clip at speed 2 and so lasts one second.
    /// </summary>
    private static AnimationScene Scene() => new AnimationScene()
        .Clip("two-seconds", """{"length": 2}""")
        .Clip("half-loop", """{"length": 0.5, "loop": true}""")
        .Controller("panel", """
            {
              "parameters": [{"name": "show", "type": "bool"}],
              "layers": [{
                "states": [
                  {"name": "Idle", "clip": "half-loop"},
                  {"name": "Show", "clip": "two-seconds", "transitions": [{"to": "Idle", "exitTime": 1}]},
                  {"name": "Fast", "clip": "two-seconds", "speed": 2},
                  {"name": "Fade", "clip": "half-loop", "transitions": [{"to": "Show", "conditions": [{"parameter": "show", "mode": "if"}], "duration": 0.5}]}
                ]
              }]
            }
            """);

    /// <summary>
    /// The expected value is 0.5 s times the scale, divided by the length of 2 s: a scale of 0.5
    /// gives 0.25 / 2 = 0.125. In real-time mode the scale has no effect, so both rows give 0.25.
    /// </summary>
    [Theory]
    [InlineData(AnimationUpdateMode.GameTime, 1f, 0.25f)]
    [InlineData(AnimationUpdateMode.GameTime, 0.5f, 0.125f)]
    [InlineData(AnimationUpdateMode.GameTime, 0f, 0f)]
    [InlineData(AnimationUpdateMode.RealTime, 0f, 0.25f)]
    [InlineData(AnimationUpdateMode.RealTime, 1f, 0.25f)]
    public void A_played_state_reports_its_length_and_a_normalised_time_that_grows_with_its_clock(AnimationUpdateMode mode, float timeScale, float expectedAfterHalfASecond)
    {
        using AnimationScene s = Scene();
        AnimationController c = s.Spawn("panel", mode);
        s.Host.Step();
        s.Host.Host.Time.TimeScale = timeScale;
        c.Play("Show", 0, 0f);

        // Read before any step: Play takes effect at once and starts at the normalised time it was
        // given.
        AnimationStateInfo now = c.GetCurrentState();
        Assert.Equal("Show", now.Name);
        Assert.Equal(2f, now.Length);
        Assert.Equal(0f, now.NormalizedTime);

        s.Host.StepSeconds(0.5f);
        Assert.Equal("Show", c.GetCurrentState().Name);
        Assert.Equal(expectedAfterHalfASecond, c.GetCurrentState().NormalizedTime, 3);
    }

    [Fact]
    public void Normalised_time_keeps_counting_past_one()
    {
        using AnimationScene s = Scene();
        AnimationController c = s.Spawn("panel");
        s.Host.Step();
        s.Host.StepSeconds(1.25f);
        Assert.Equal("Idle", c.GetCurrentState().Name);
        // Idle lasts 0.5 s, so 1.25 s is 2.5 lengths, and the single step before it adds (1/60) /
        // 0.5 = 1/30. Looping does not wrap the value back to zero.
        Assert.Equal(2.5f + 1f / 30f, c.GetCurrentState().NormalizedTime, 3);

        c.Play("Fast", 0, 0.5f);
        // The reported length already includes the speed: 2 s at speed 2 is 1 s. Starting at 0.5,
        // one more second therefore ends at 1.5.
        Assert.Equal(1f, c.GetCurrentState().Length);
        Assert.Equal(0.5f, c.GetCurrentState().NormalizedTime);
        s.Host.StepSeconds(1f);
        Assert.Equal(1.5f, c.GetCurrentState().NormalizedTime, 3);
    }

    [Fact]
    public void Playing_the_current_state_restarts_it()
    {
        using AnimationScene s = Scene();
        AnimationController c = s.Spawn("panel");
        c.Play("Fast");
        s.Host.StepSeconds(0.5f);
        c.Play("Fast");
        // Playing the state that is already running is not ignored; its time returns to zero
        // without waiting for a step.
        Assert.Equal(0f, c.GetCurrentState().NormalizedTime);
    }

    [Fact]
    public void An_exit_time_transition_fires_when_the_state_has_run_its_length()
    {
        using AnimationScene s = Scene();
        AnimationController c = s.Spawn("panel");
        c.Play("Show");
        // An exit time of 1 means one full length, here 2 s. After 1.9 s the state is at 0.95 and
        // stays; at 2.1 s in total it has passed 1 and moves to Idle.
        s.Host.StepSeconds(1.9f);
        Assert.Equal("Show", c.GetCurrentState().Name);
        s.Host.StepSeconds(0.2f);
        Assert.Equal("Idle", c.GetCurrentState().Name);
    }

    [Fact]
    public void A_cross_fade_reports_the_new_state_at_once_and_lasts_its_duration()
    {
        using AnimationScene s = Scene();
        AnimationController c = s.Spawn("panel");
        c.Play("Fade");
        s.Host.Step();
        c.SetBool("show", true);
        s.Host.Step();
        // The target is reported as the current state from the start of the fade, not from its
        // end.
        Assert.Equal("Show", c.GetCurrentState().Name);
        Assert.True(c.IsInTransition());
        // The duration counts in seconds. As a fraction of the 0.5 s source it would be over after
        // 0.25 s, yet the fade is still running after 0.4 s and has ended after 0.6 s.
        s.Host.StepSeconds(0.4f);
        Assert.True(c.IsInTransition());
        s.Host.StepSeconds(0.2f);
        Assert.False(c.IsInTransition());
    }
}
