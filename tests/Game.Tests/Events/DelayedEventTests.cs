/*
 * Checks when a `DelayedEvent` fires: after a restart, while paused, when started by the scene and
 * when its wait is cut short. Tests set it up through `Start`, step frames of a chosen length and
 * compare the recorder's frames or call counts. The event fires one frame after the first frame at
 * which the wait is over, which the expected numbers include.
 */
using Engine.Core;
using Game.Events;

namespace Game.Tests.Events;

public sealed class DelayedEventTests
{
    /// <summary>
    /// `configure` runs while the scene loads, before any frame, so settings read at start-up are
    /// already in place. The caller owns the returned host and has to dispose it.
    /// </summary>
    private static (GameTestHost Host, DelayedEvent Delayed, Recorder Log) Start(Action<DelayedEvent> configure)
    {
        var h = new GameTestHost();
        DelayedEvent d = null!;
        Recorder rec = null!;
        h.Load("delay", (w, _) =>
        {
            SceneObject o = w.CreateObject("delayed");
            rec = o.AddComponent<Recorder>();
            d = o.AddComponent<DelayedEvent>();
            d.AfterDelay.Calls.Add(GameTestHost.Call(o, "Recorder", "Ping"));
            configure(d);
        });
        return (h, d, rec);
    }

    // Frames of exactly representable lengths, so "the first frame at or after t" is a whole frame number.
    [Theory]
    [InlineData(0.25f, true, 3.5f)]
    [InlineData(0.25f, false, 2f)]
    [InlineData(1f / 64f, true, 3.5f)]
    [InlineData(1f / 64f, false, 2f)]
    public void A_second_start_at_1_5_s_fires_once_one_frame_after_the_wait_that_counts(float frame, bool retriggerable, float waitOver)
    {
        var (h, d, rec) = Start(x =>
        {
            x.delay = 2f;
            x.retriggerable = retriggerable;
        });
        using (h)
        {
            d.startEventdelay();
            Assert.True(d.timerActive);
            h.Step((int)(1.5f / frame), frame);
            Assert.Equal(1.5f, h.Now);
            // A retriggerable event begins its 2 s wait anew and ends at 1.5 + 2 = 3.5 s.
            // Otherwise this call is ignored and the first wait ends at 2 s.
            d.startEventdelay();
            h.Step((int)(6f / frame), frame);
            // With frames of 0.25 s, a wait over at 3.5 s is frame 14 and fires in frame 15; one
            // over at 2 s fires in frame 9.
            long expected = (long)(waitOver / frame) + 1;
            Assert.Equal([expected], rec.Frames);
            Assert.False(d.timerActive);
        }
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void While_paused_only_a_real_time_delay_runs_out(bool unscaledTime, int firedWhilePaused)
    {
        var (h, d, rec) = Start(x =>
        {
            x.delay = 1f;
            x.unscaledTime = unscaledTime;
        });
        using (h)
        {
            h.Host.Time.TimeScale = 0f;
            d.startEventdelay();
            // Twenty frames of 0.25 s are 5 s of real time, far more than the 1 s delay, while
            // scaled time stands still.
            h.Step(20, 0.25f);
            Assert.Equal(firedWhilePaused, rec.Calls.Count);
            h.Host.Time.TimeScale = 1f;
            h.Step(6, 0.25f);
            // Both cases end at one call: the real-time delay must not fire again, and the scaled
            // one now gets 1.5 s, enough for its delay and the extra frame.
            Assert.Single(rec.Calls);
        }
    }

    [Fact]
    public void Start_on_start_begins_at_the_first_frame()
    {
        var (h, d, rec) = Start(x =>
        {
            x.delay = 0.5f;
            x.startOnStart = true;
        });
        using (h)
        {
            h.Step(1, 0.25f);
            Assert.True(d.timerActive);
            h.Step(3, 0.25f);
            // Began at frame 1 (0.25 s), wait over at 0.75 s (frame 3), fired one frame later.
            Assert.Equal([4L], rec.Frames);
        }
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void A_wait_cut_by_deactivation_leaves_the_timer_set_and_blocks_only_the_non_retriggerable(bool retriggerable, int firesAfterReactivation)
    {
        var (h, d, rec) = Start(x =>
        {
            x.delay = 1f;
            x.retriggerable = retriggerable;
        });
        using (h)
        {
            d.startEventdelay();
            h.Step(2, 0.25f);
            // Half of the wait has passed. Deactivation stops it for good, but `timerActive` stays
            // set, so a later start is refused unless the event may be retriggered.
            d.Object.SetActive(false);
            h.Step(8, 0.25f);
            Assert.Empty(rec.Calls);
            Assert.True(d.timerActive);
            d.Object.SetActive(true);
            d.startEventdelay();
            h.Step(8, 0.25f);
            Assert.Equal(firesAfterReactivation, rec.Calls.Count);
        }
    }
}
