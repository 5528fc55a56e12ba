/*
 * Checks when clip events call methods on a component of the animated object, and what happens
 * when a call fails. Scene defines three clips, each behind a state of one controller, and a test
 * plays a state by name and steps the host. The Receiver notes each successful call with the game
 * time, and failures are read from the log.
 */
using Engine.Animation;
using Engine.Core;
using Engine.Diagnostics;

namespace Engine.Tests.Animation;

public sealed class AnimationEventTests
{
    /// <summary>
    /// The clips name these methods as text, so they have to keep their names. The time is recorded
    /// with each call so that a test can check when it came, not just that it came.
    /// </summary>
    private sealed class Receiver : Component
    {
        public List<(string Call, double At)> Calls { get; } = [];

        public void Ping() => Calls.Add(("Ping", Time.NowPrecise));

        public void Named(string text) => Calls.Add(("Named " + text, Time.NowPrecise));

        public void Fail() => throw new InvalidOperationException("broken receiver");
    }

    /// <summary>
    /// In "faulty" the throwing event and a good one share the time 0.1, with the throwing one
    /// listed first, so the good one runs only if the exception is contained.
    /// </summary>
    private static AnimationScene Scene() => new AnimationScene()
        .Clip("pinger", """{"length": 1, "events": [{"time": 0.5, "method": "Ping"}]}""")
        .Clip("looper", """{"length": 0.25, "loop": true, "events": [{"time": 0, "method": "Named", "argument": "start"}]}""")
        .Clip("faulty", """{"length": 1, "events": [{"time": 0.1, "method": "Fail"}, {"time": 0.1, "method": "Ping"}, {"time": 0.2, "method": "Nobody"}]}""")
        .Controller("events", """
            {"layers": [{"states": [{"name": "Once", "clip": "pinger"}, {"name": "Loop", "clip": "looper"}, {"name": "Faulty", "clip": "faulty"}]}]}
            """);

    [Fact]
    public void An_animation_event_calls_its_method_at_its_time()
    {
        using AnimationScene s = Scene();
        Receiver r = null!;
        AnimationController c = s.Spawn("events", build: o => r = o.AddComponent<Receiver>());
        s.Host.Step();
        c.Play("Once");
        // Taken after Play and before the next step, so that the difference below measures time
        // within the clip.
        double start = s.Host.Host.Time.NowPrecise;
        s.Host.StepSeconds(0.45f);
        Assert.Empty(r.Calls);
        s.Host.StepSeconds(0.1f);
        (string call, double at) = Assert.Single(r.Calls);
        Assert.Equal("Ping", call);
        // Events run in a frame update, so the call comes in the first frame that reaches 0.5 s:
        // up to one frame of 1/60 s late, plus a little for rounding.
        Assert.InRange(at - start, 0.5, 0.5 + 1.0 / 60.0 + 1e-6);
        // The clip does not loop, so running far past its end must neither repeat the event nor
        // leave the state.
        s.Host.StepSeconds(2f);
        Assert.Single(r.Calls);
        Assert.Equal("Once", c.GetCurrentState().Name);
    }

    [Fact]
    public void A_looping_clip_fires_its_events_on_every_pass_including_the_first_instant()
    {
        using AnimationScene s = Scene();
        Receiver r = null!;
        AnimationController c = s.Spawn("events", build: o => r = o.AddComponent<Receiver>());
        c.Play("Loop");
        s.Host.Step();
        Assert.Equal(["Named start"], r.Calls.Select(x => x.Call));
        s.Host.StepSeconds(1f);
        // The first step gave one call for time 0. One more second holds four passes of 0.25 s,
        // which makes 1 + 4 = 5; that first frame also carries the clock just past the last wrap.
        Assert.Equal(5, r.Calls.Count);
    }

    [Fact]
    public void A_failing_receiver_is_logged_and_the_other_events_still_run()
    {
        using AnimationScene s = Scene();
        Receiver r = null!;
        AnimationController c = s.Spawn("events", build: o => r = o.AddComponent<Receiver>());
        c.Play("Faulty");
        s.Host.StepSeconds(0.5f);
        Assert.Equal(["Ping"], r.Calls.Select(x => x.Call));
        Assert.Contains(s.Host.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("broken receiver", StringComparison.Ordinal));
        // A method that no component has is a warning, while an exception thrown by a receiver is
        // an error.
        Assert.Contains(s.Host.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("'Nobody'", StringComparison.Ordinal));
    }
}
