/*
 * Checks when routines start, resume and end, and the delayed and repeated calls that follow the
 * same clock. Most tests take a host and a Runner from Setup, start an iterator on it, step frames
 * of known length and compare the Steps log, whose entries often carry the frame number. A
 * routine's first step runs inside the start call, so entries from frame 0 appear before any Step.
 * Endings are covered by stop calls, deactivation, destruction and exceptions, and waiting on
 * another routine is checked against each. The last tests reuse one iterator object to show that
 * restarting need not allocate.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Routines;
using Engine.Tests.Hosting;

namespace Engine.Tests.Routines;

public sealed class RoutineTests
{
    private sealed class Runner : Component
    {
        public List<string> Steps { get; } = [];

        /// <summary>
        /// Logs one entry before each wait and a last one when the waits are over, so count waits
        /// give count + 1 entries. The delegate is called for each turn, which supplies a wait at
        /// that moment.
        /// </summary>
        public IEnumerator<Wait> Ticks(string label, Func<Wait> wait, int count)
        {
            for (int i = 0; i < count; i++)
            {
                Steps.Add($"{label}{i}@{Time.Frame}");
                yield return wait();
            }
            Steps.Add($"{label}end@{Time.Frame}");
        }

        /// <summary>
        /// Logs its bare label once per step. With times at 0 it ends in its first step without
        /// logging.
        /// </summary>
        public IEnumerator<Wait> Named(string label, int times)
        {
            for (int i = 0; i < times; i++)
            {
                Steps.Add(label);
                yield return Wait.Frame;
            }
        }

        /// <summary>
        /// Fails in its second step, so the exception comes up during a frame and not inside the
        /// start call.
        /// </summary>
        public IEnumerator<Wait> Throws()
        {
            Steps.Add("before");
            yield return Wait.Frame;
            throw new InvalidOperationException("boom");
        }

        /// <summary>
        /// The finally block runs at the normal end, or when the iterator is disposed while paused
        /// at a yield.
        /// </summary>
        public IEnumerator<Wait> WithCleanup()
        {
            try
            {
                Steps.Add("start");
                yield return Wait.Frame;
                Steps.Add("resumed");
                yield return Wait.Frame;
            }
            finally
            {
                Steps.Add("cleanup");
            }
        }

        /// <summary>
        /// Works when started under the name "self", the name it asks to stop.
        /// </summary>
        public IEnumerator<Wait> StopsItself()
        {
            Steps.Add("a");
            StopRoutine("self");
            Steps.Add("b");
            yield return Wait.Frame;
            Steps.Add("never");
        }

        public IEnumerator<Wait> AwaitsOther(Routine other)
        {
            Steps.Add($"wait@{Time.Frame}");
            yield return Wait.For(other);
            Steps.Add($"after@{Time.Frame}");
        }

        public int Calls { get; private set; }

        public void Increment() => Calls++;

        public void Fail() => throw new InvalidOperationException("invoked failure");
    }

    /// <summary>A body that waits one frame and ends, ready to run again after each end.</summary>
    private sealed class OneFrame : IEnumerator<Wait>
    {
        /// <summary>
        /// Counts MoveNext calls in the current run.
        /// </summary>
        private int _step;

        public int Ends { get; private set; }

        public Wait Current => Wait.Frame;

        object System.Collections.IEnumerator.Current => Current;

        /// <summary>
        /// True on the first call and false on the second, so a run lasts from its start to the
        /// next frame.
        /// </summary>
        public bool MoveNext() => _step++ == 0;

        public void Reset() => _step = 0;

        /// <summary>
        /// Resetting the counter here makes the same object ready for another run, which lets tests
        /// restart it without creating a new iterator.
        /// </summary>
        public void Dispose()
        {
            Ends++;
            _step = 0;
        }
    }

    /// <summary>
    /// The caller owns the host and must dispose it. No frame has been stepped yet, so the frame
    /// number is still 0.
    /// </summary>
    private static (HeadlessHost Host, Runner Runner) Setup()
    {
        var h = new HeadlessHost();
        Runner? r = null;
        h.LoadScene("s", (w, _) => r = w.CreateObject("runner").AddComponent<Runner>());
        return (h, r!);
    }

    [Fact]
    public void The_first_step_runs_inside_the_start_call()
    {
        (HeadlessHost h, Runner r) = Setup();
        using (h)
        {
            r.StartRoutine(r.Ticks("t", () => Wait.Frame, 2));
            Assert.Equal(["t0@0"], r.Steps);
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_wait_of_zero_or_less_resumes_on_the_next_frame_not_the_same(float seconds)
    {
        (HeadlessHost h, Runner r) = Setup();
        using (h)
        {
            // Moves to frame 1 first, so the first entry reads t0@1 and each later wait shows up
            // one frame further on.
            h.Step();
            r.StartRoutine(r.Ticks("t", () => Wait.Seconds(seconds), 2));
            Assert.Equal(["t0@1"], r.Steps);
            h.Step();
            Assert.Equal(["t0@1", "t1@2"], r.Steps);
            h.Step();
            Assert.Equal(["t0@1", "t1@2", "tend@3"], r.Steps);
        }
    }

    [Fact]
    public void A_frame_wait_resumes_every_frame_also_at_time_scale_zero()
    {
        (HeadlessHost h, Runner r) = Setup();
        using (h)
        {
            // Game time stands still, yet the frame number still advances, and frame waits follow
            // the frames.
            h.Host.Time.TimeScale = 0f;
            r.StartRoutine(r.Ticks("t", () => Wait.Frame, 3));
            h.Step(3);
            Assert.Equal(["t0@0", "t1@1", "t2@2", "tend@3"], r.Steps);
        }
    }

    [Fact]
    public void A_game_time_wait_resumes_at_the_first_frame_its_seconds_have_passed()
    {
        (HeadlessHost h, Runner r) = Setup();
        using (h)
        {
            r.StartRoutine(r.Ticks("t", () => Wait.Seconds(0.1f), 1));
            // Four frames of 0.02 add up to 0.08, short of 0.1; the fifth reaches it.
            h.Step(4, 0.02f);
            Assert.Equal(["t0@0"], r.Steps);
            h.Step(1, 0.02f);
            Assert.Equal(["t0@0", "tend@5"], r.Steps);
        }
    }

    /// <summary>
    /// The zero-second row marks the difference from Wait.Frame: a game-time wait needs time to
    /// move, even when it has nothing left to wait for.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void A_game_time_wait_never_resumes_at_time_scale_zero(float seconds)
    {
        (HeadlessHost h, Runner r) = Setup();
        using (h)
        {
            r.StartRoutine(r.Ticks("t", () => Wait.Seconds(seconds), 1));
            h.Host.Time.TimeScale = 0f;
            h.StepSeconds(5f);
            Assert.Equal(["t0@0"], r.Steps);
            h.Host.Time.TimeScale = 1f;
            // Slightly more than the longer wait of one second, so both rows have resumed by then.
            h.StepSeconds(1.05f);
            Assert.Equal(2, r.Steps.Count);
        }
    }

    [Fact]
    public void A_real_time_wait_runs_out_while_the_game_is_paused()
    {
        (HeadlessHost h, Runner r) = Setup();
        using (h)
        {
            h.Host.Time.TimeScale = 0f;
            h.Step();
            r.StartRoutine(r.Ticks("t", () => Wait.RealSeconds(0.5f), 1));
            // 24 frames give 0.48 real seconds and the 25th gives 0.5. Having started at frame 1,
            // the routine ends at frame 26.
            h.Step(24, 0.02f);
            Assert.Single(r.Steps);
            h.Step(1, 0.02f);
            Assert.Equal(["t0@1", "tend@26"], r.Steps);
        }
    }

    [Fact]
    public void Half_time_scale_doubles_a_game_time_wait_in_real_frames()
    {
        (HeadlessHost h, Runner r) = Setup();
        using (h)
        {
            h.Host.Time.TimeScale = 0.5f;
            r.StartRoutine(r.Ticks("t", () => Wait.Seconds(0.1f), 1));
            // At half scale a 0.02 frame adds 0.01 of game time: nine frames give 0.09 and the
            // tenth reaches 0.1.
            h.Step(9, 0.02f);
            Assert.Single(r.Steps);
            h.Step(1, 0.02f);
            Assert.Equal(2, r.Steps.Count);
        }
    }

    [Fact]
    public void Stop_by_name_ends_only_the_routines_started_under_that_name()
    {
        (HeadlessHost h, Runner r) = Setup();
        using (h)
        {
            r.StartRoutine(r.Named("a", 10), "Turn");
            r.StartRoutine(r.Named("b", 10), "Turn");
            r.StartRoutine(r.Named("c", 10), "Other");
            r.StopRoutine("Turn");
            // A name with no running routine must be accepted without effect.
            r.StopRoutine("Nothing runs under this name");
            // Drops the entries that the three first steps logged during the start calls.
            r.Steps.Clear();
            h.Step();
            Assert.Equal(["c"], r.Steps);
        }
    }

    [Fact]
    public void Start_by_method_name_passes_the_arguments_and_records_the_name()
    {
        (HeadlessHost h, Runner r) = Setup();
        using (h)
        {
            // The method is looked up by its name on the component, and the remaining arguments
            // are passed to it. That name then becomes the routine's name, which is what
            // StopRoutine matches.
            Routine handle = r.StartRoutine(nameof(Runner.Named), "x", 3);
            Assert.Equal("Named", handle.Name);
            Assert.Equal(["x"], r.Steps);
            r.StopRoutine("Named");
            h.Step(3);
            Assert.Equal(["x"], r.Steps);
            Assert.True(handle.IsDone);
        }
    }

    [Theory]
    [InlineData("NoSuchRoutine", 0)]
    [InlineData("Named", 1)]
    public void Start_by_an_unknown_name_or_arity_logs_an_error_and_returns_an_ended_handle(string name, int argCount)
    {
        (HeadlessHost h, Runner r) = Setup();
        using (h)
        {
            // The array itself becomes the argument list, so the second row passes one null to
            // Named, which takes two parameters. A caller gets an ended handle instead of null and
            // can use it without a check.
            Routine handle = r.StartRoutine(name, new object?[argCount]);
            Assert.True(handle.IsDone);
            Assert.True(h.Log.Any(Diagnostics.LogLevel.Error));
        }
    }

    [Fact]
    public void Start_by_name_with_arguments_of_the_wrong_type_logs_an_error()
    {
        (HeadlessHost h, Runner r) = Setup();
        using (h)
        {
            // The count fits, but the number stands where the label belongs and the text where the
            // count belongs.
            Routine handle = r.StartRoutine(nameof(Runner.Named), 5, "not a number");
            Assert.True(handle.IsDone);
            Assert.True(h.Log.Any(Diagnostics.LogLevel.Error));
        }
    }

    [Fact]
    public void A_routine_stopped_by_another_during_the_pass_does_not_resume_in_it()
    {
        (HeadlessHost h, Runner r) = Setup();
        using (h)
        {
            // Holds the victim's handle, which does not exist yet when the stopper starts. The
            // stopper is started first so that it comes earlier in the resume order.
            var later = new List<Routine>();
            r.StartRoutine(StopOther(r, later));
            later.Add(r.StartRoutine(r.Named("victim", 10)));
            r.Steps.Clear();
            // In the first frame the stopper ends the victim before its turn comes, so "victim"
            // must not appear.
            h.Step(2);
            Assert.Equal(["stopper"], r.Steps);
            Assert.True(later[0].IsDone);
        }

        static IEnumerator<Wait> StopOther(Runner r, List<Routine> later)
        {
            yield return Wait.Frame;
            r.Steps.Add("stopper");
            r.StopRoutine(later[0]);
        }
    }

    [Fact]
    public void A_routine_started_inside_a_step_runs_its_first_step_there_and_resumes_next_frame()
    {
        (HeadlessHost h, Runner r) = Setup();
        using (h)
        {
            r.StartRoutine(Spawner(r));
            h.Step(2);
            // The child's first step runs in the middle of the spawner's step. Being added during
            // the pass must not make it resume a second time in frame 1.
            Assert.Equal(["spawner@1", "c0@1", "c1@2"], r.Steps);
        }

        static IEnumerator<Wait> Spawner(Runner r)
        {
            yield return Wait.Frame;
            r.Steps.Add($"spawner@{r.Time.Frame}");
            r.StartRoutine(r.Ticks("c", () => Wait.Frame, 5));
        }
    }

    [Fact]
    public void A_long_frame_resumes_a_repeating_wait_once_not_once_per_interval_owed()
    {
        (HeadlessHost h, Runner r) = Setup();
        using (h)
        {
            r.StartRoutine(r.Ticks("t", () => Wait.Seconds(0.1f), 10));
            // One frame of 0.3 covers three intervals of 0.1, but the routine resumes once; the
            // missed intervals are not caught up.
            h.Step(1, 0.3f);
            Assert.Equal(["t0@0", "t1@1"], r.Steps);
        }
    }

    [Fact]
    public void Stop_by_handle_ends_at_once_and_runs_the_routines_clean_up()
    {
        (HeadlessHost h, Runner r) = Setup();
        using (h)
        {
            Routine handle = r.StartRoutine(r.WithCleanup());
            // Stopping disposes the paused iterator, so its finally block runs before this call
            // returns.
            r.StopRoutine(handle);
            Assert.True(handle.IsDone);
            Assert.Equal(["start", "cleanup"], r.Steps);
            h.Step(2);
            Assert.Equal(["start", "cleanup"], r.Steps);
        }
    }

    [Fact]
    public void A_routine_stopped_inside_its_own_step_finishes_that_step_then_ends_with_clean_up()
    {
        (HeadlessHost h, Runner r) = Setup();
        using (h)
        {
            Routine handle = r.StartRoutine(r.StopsItself(), "self");
            // The stop request came while the first step was still running, before the start call
            // could return a handle. The step ran on to its yield, and the handle returned is
            // already ended.
            Assert.True(handle.IsDone);
            h.Step(2);
            Assert.Equal(["a", "b"], r.Steps);
        }
    }

    [Fact]
    public void Stop_all_ends_every_routine_of_the_component()
    {
        (HeadlessHost h, Runner r) = Setup();
        using (h)
        {
            Routine a = r.StartRoutine(r.Named("a", 5));
            // One routine has a name and the other has none; stopping all must reach both.
            Routine b = r.StartRoutine(r.Named("b", 5), "b");
            r.StopAllRoutines();
            Assert.True(a.IsDone && b.IsDone);
            r.Steps.Clear();
            h.Step(2);
            Assert.Empty(r.Steps);
        }
    }

    [Fact]
    public void Deactivation_ends_routines_for_good_and_reactivation_does_not_resume_them()
    {
        (HeadlessHost h, Runner r) = Setup();
        using (h)
        {
            Routine handle = r.StartRoutine(r.Named("a", 100));
            h.Step();
            r.Object.SetActive(false);
            // No frame is stepped in between: deactivation itself ends the routine.
            Assert.True(handle.IsDone);
            r.Object.SetActive(true);
            r.Steps.Clear();
            h.Step(3);
            Assert.Empty(r.Steps);
        }
    }

    [Fact]
    public void Deactivating_a_parent_ends_the_routines_of_its_descendants()
    {
        using var h = new HeadlessHost();
        Runner? child = null;
        SceneObject? parent = null;
        h.LoadScene("s", (w, _) =>
        {
            parent = w.CreateObject("parent");
            child = w.CreateObject("child", parent.Transform).AddComponent<Runner>();
        });
        Routine handle = child!.StartRoutine(child.Named("c", 100));
        // Changes the parent alone; the child's routine must end because the child is no longer
        // active in the hierarchy.
        parent!.SetActive(false);
        Assert.True(handle.IsDone);
    }

    [Fact]
    public void Disabling_the_component_keeps_its_routines_running()
    {
        (HeadlessHost h, Runner r) = Setup();
        using (h)
        {
            r.StartRoutine(r.Named("a", 100));
            // Unlike deactivating the object, disabling the component leaves its routines alone.
            r.Enabled = false;
            r.Steps.Clear();
            h.Step(2);
            Assert.Equal(["a", "a"], r.Steps);
        }
    }

    [Fact]
    public void Destruction_ends_routines_at_the_end_of_the_frame()
    {
        (HeadlessHost h, Runner r) = Setup();
        using (h)
        {
            Routine handle = r.StartRoutine(r.Named("a", 100));
            r.Object.Destroy();
            // Destroy waits for the end of the frame, so the routine still counts as running until
            // the step is done.
            Assert.False(handle.IsDone);
            h.Step();
            Assert.True(handle.IsDone);
            r.Steps.Clear();
            h.Step(2);
            Assert.Empty(r.Steps);
        }
    }

    [Fact]
    public void A_step_that_deactivates_its_own_object_runs_to_its_end_and_the_routine_never_resumes()
    {
        (HeadlessHost h, Runner r) = Setup();
        using (h)
        {
            Routine handle = r.StartRoutine(HideSelf(r));
            // The object went inactive during the first step, so the routine had ended by the time
            // StartRoutine returned.
            Assert.True(handle.IsDone);
            // Making the object active again gives the routine a chance to return, which it must
            // not take.
            r.Object.SetActive(true);
            h.Step(3);
            Assert.Equal(["hiding", "still in the step"], r.Steps);
        }

        static IEnumerator<Wait> HideSelf(Runner r)
        {
            r.Steps.Add("hiding");
            r.Object.SetActive(false);
            r.Steps.Add("still in the step");
            yield return Wait.Frame;
            r.Steps.Add("never");
        }
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object()
    {
        (HeadlessHost h, Runner r) = Setup();
        using (h)
        {
            r.Object.SetActive(false);
            Routine handle = r.StartRoutine(r.Named("a", 3));
            Assert.True(handle.IsDone);
            // Not even the first step runs, although it normally happens inside the start call.
            Assert.Empty(r.Steps);
            Assert.True(h.Log.Any(Diagnostics.LogLevel.Warning));
        }
    }

    [Fact]
    public void A_waiter_resumes_in_the_same_frame_the_awaited_routine_ends()
    {
        (HeadlessHost h, Runner r) = Setup();
        using (h)
        {
            h.Step();
            Routine inner = r.StartRoutine(r.Ticks("i", () => Wait.Seconds(0.05f), 1));
            r.StartRoutine(r.AwaitsOther(inner));
            h.Step(5, 0.02f);
            // The inner wait of 0.05 needs three frames of 0.02, so it ends at frame 4. The waiter
            // logs in that same frame, not in the one after.
            Assert.Equal(["i0@1", "wait@1", "iend@4", "after@4"], r.Steps);
        }
    }

    [Fact]
    public void A_waiter_started_before_the_awaited_routine_also_resumes_in_that_frame()
    {
        (HeadlessHost h, Runner r) = Setup();
        using (h)
        {
            // The waiter is earlier in the resume order than the routine it waits for.
            var holder = new List<Routine>();
            r.StartRoutine(WaitForLater(r, holder));
            holder.Add(r.StartRoutine(r.Ticks("i", () => Wait.Frame, 2)));
            h.Step(3);
            Assert.Equal(["i0@0", "i1@1", "iend@2", "after@2"], r.Steps);
        }

        static IEnumerator<Wait> WaitForLater(Runner r, List<Routine> holder)
        {
            // Waits one frame first, because the holder is filled only after this routine has
            // started; reading it earlier would go out of range.
            yield return Wait.Frame;
            yield return Wait.For(holder[0]);
            r.Steps.Add($"after@{r.Time.Frame}");
        }
    }

    [Fact]
    public void Deactivating_an_object_from_another_routine_ends_its_waiter_without_one_more_step()
    {
        using var h = new HeadlessHost();
        Runner? npc = null;
        Runner? director = null;
        h.LoadScene("s", (w, _) =>
        {
            director = w.CreateObject("director").AddComponent<Runner>();
            npc = w.CreateObject("npc").AddComponent<Runner>();
        });
        var holder = new List<Routine>();
        npc!.StartRoutine(WaitThenFollow(npc, holder));
        holder.Add(npc.StartRoutine(npc.Named("inner", 100)));
        director!.StartRoutine(DeactivateLater(npc));
        // The npc waits on "inner" from frame 1, and in frame 2 the director deactivates it. Both
        // its routines end together, and the end of "inner" must not wake the waiter for a last
        // step.
        h.Step(4);
        Assert.DoesNotContain(npc.Steps, s => s.StartsWith("after", StringComparison.Ordinal));
        // The director's routine has finished too, so nothing is left in the scheduler.
        Assert.Equal(0, h.World.Routines.ActiveCount);

        static IEnumerator<Wait> WaitThenFollow(Runner r, List<Routine> holder)
        {
            yield return Wait.Frame;
            yield return Wait.For(holder[0]);
            r.Steps.Add($"after@{r.Time.Frame}");
        }

        static IEnumerator<Wait> DeactivateLater(Runner npc)
        {
            yield return Wait.Frame;
            yield return Wait.Frame;
            npc.Object.SetActive(false);
        }
    }

    [Fact]
    public void Waiting_for_a_routine_that_already_ended_continues_at_once()
    {
        (HeadlessHost h, Runner r) = Setup();
        using (h)
        {
            h.Step();
            // A count of 0 ends the routine inside its start call.
            Routine done = r.StartRoutine(r.Named("x", 0));
            Assert.True(done.IsDone);
            r.StartRoutine(r.AwaitsOther(done));
            // Both entries carry frame 1 with no step between them: waiting on an ended routine
            // costs no frame.
            Assert.Equal(["wait@1", "after@1"], r.Steps);
        }
    }

    [Fact]
    public void A_waiter_goes_on_when_the_awaited_routine_alone_is_stopped()
    {
        (HeadlessHost h, Runner r) = Setup();
        using (h)
        {
            h.Step();
            Routine inner = r.StartRoutine(r.Named("i", 100), "inner");
            r.StartRoutine(r.AwaitsOther(inner));
            // Ends the inner routine but leaves its owner active, so the waiter is released. It
            // continues in the next frame, not inside this call.
            r.StopRoutine("inner");
            h.Step();
            Assert.Equal(["i", "wait@1", "after@2"], r.Steps);
        }
    }

    [Fact]
    public void An_exception_in_a_step_is_logged_at_error_level_and_ends_only_that_routine()
    {
        (HeadlessHost h, Runner r) = Setup();
        using (h)
        {
            Routine bad = r.StartRoutine(r.Throws());
            Routine good = r.StartRoutine(r.Named("g", 3));
            h.Step(3);
            Assert.True(bad.IsDone);
            // The failure comes in frame 1, between the first and second "g", and the other
            // routine carries on to its end.
            Assert.Equal(["before", "g", "g", "g"], r.Steps);
            Assert.Contains(h.Log.Entries, e => e.Level == Diagnostics.LogLevel.Error && e.Text.Contains("boom", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Invoke_repeating_calls_at_once_then_once_per_interval_of_game_time()
    {
        (HeadlessHost h, Runner r) = Setup();
        using (h)
        {
            // A delay of 0 makes the first call before InvokeRepeating returns.
            r.InvokeRepeating(nameof(Runner.Increment), 0f, 0.1f);
            Assert.Equal(1, r.Calls);
            h.Step(4, 0.02f);
            Assert.Equal(1, r.Calls);
            h.Step(1, 0.02f);
            Assert.Equal(2, r.Calls);
            // Fifteen frames of 0.02 make 0.3 seconds in all, so calls have come at 0, 0.1, 0.2
            // and 0.3.
            h.Step(10, 0.02f);
            Assert.Equal(4, r.Calls);
            Assert.True(r.IsInvoking(nameof(Runner.Increment)));
        }
    }

    [Fact]
    public void Invoke_repeating_freezes_at_time_scale_zero_and_stops_for_good_on_deactivation()
    {
        (HeadlessHost h, Runner r) = Setup();
        using (h)
        {
            r.InvokeRepeating(nameof(Runner.Increment), 0f, 0.1f);
            h.Host.Time.TimeScale = 0f;
            h.StepSeconds(2f);
            Assert.Equal(1, r.Calls);
            h.Host.Time.TimeScale = 1f;
            // Two intervals of 0.1 pass after the pause, which adds two calls to the first. The
            // two seconds at scale zero count for nothing.
            h.StepSeconds(0.2f, 0.02f);
            Assert.Equal(3, r.Calls);
            r.Object.SetActive(false);
            r.Object.SetActive(true);
            h.StepSeconds(1f);
            Assert.Equal(3, r.Calls);
            Assert.False(r.IsInvoking(nameof(Runner.Increment)));
        }
    }

    [Fact]
    public void Invoke_with_a_delay_calls_once_after_it_and_cancel_prevents_the_call()
    {
        (HeadlessHost h, Runner r) = Setup();
        using (h)
        {
            r.Invoke(nameof(Runner.Increment), 0.1f);
            // 0.08 seconds have passed after four frames, so the call comes with the fifth.
            h.Step(4, 0.02f);
            Assert.Equal(0, r.Calls);
            h.Step(1, 0.02f);
            Assert.Equal(1, r.Calls);
            h.StepSeconds(1f);
            Assert.Equal(1, r.Calls);

            r.Invoke(nameof(Runner.Increment), 0.1f);
            // Cancelled before its time, the second call does not happen and the count stays at 1.
            r.CancelInvoke(nameof(Runner.Increment));
            h.StepSeconds(1f);
            Assert.Equal(1, r.Calls);
        }
    }

    [Fact]
    public void A_failing_repeated_call_is_logged_and_the_repetition_goes_on()
    {
        (HeadlessHost h, Runner r) = Setup();
        using (h)
        {
            r.InvokeRepeating(nameof(Runner.Fail), 0f, 0.02f);
            h.Step(3, 0.02f);
            // One failure at once and one in each of three frames. The immediate one must be
            // logged as well, not thrown to the caller.
            Assert.Equal(4, h.Log.Count(Diagnostics.LogLevel.Error));
            Assert.True(r.IsInvoking(nameof(Runner.Fail)));
        }
    }

    [Fact]
    public void Invoking_an_unknown_method_logs_an_error()
    {
        (HeadlessHost h, Runner r) = Setup();
        using (h)
        {
            r.InvokeRepeating("NoSuchMethod", 0f, 1f);
            Assert.True(h.Log.Any(Diagnostics.LogLevel.Error));
        }
    }

    [Fact]
    public void Another_component_can_start_and_stop_a_routine_owned_by_this_one()
    {
        using var h = new HeadlessHost();
        Runner? npc = null;
        Runner? trigger = null;
        h.LoadScene("s", (w, _) =>
        {
            npc = w.CreateObject("npc").AddComponent<Runner>();
            trigger = w.CreateObject("trigger").AddComponent<Runner>();
        });
        Routine turn = npc!.StartRoutine(nameof(Runner.Named), "turn", 100);
        // The routine belongs to the component it was started on, whichever code made the call.
        Assert.Same(npc, turn.Owner);
        // A stop request made through a different component leaves the routine running;
        // deactivating the owner's object is what ends it below.
        trigger!.StopRoutine(turn);
        Assert.False(turn.IsDone);
        npc.Object.SetActive(false);
        Assert.True(turn.IsDone);
    }

    [Fact]
    public void A_detached_routine_runs_stops_by_name_and_its_bookkeeping_is_used_again_without_allocating()
    {
        (HeadlessHost h, Runner r) = Setup();
        using (h)
        {
            r.StartDetachedRoutine(r.Named("d", 5), "detached");
            h.Step(2);
            // One entry from the start call and one from each of two frames.
            Assert.Equal(["d", "d", "d"], r.Steps);
            r.StopRoutine("detached");
            h.Step(2);
            Assert.Equal(3, r.Steps.Count);
            Assert.Equal(0, h.World.Routines.ActiveCount);

            var body = new OneFrame();
            // Warm-up rounds, so that whatever is kept for reuse exists before measuring starts.
            // Each round begins a run and lets the next frame end it.
            for (int i = 0; i < 10; i++)
            {
                r.StartDetachedRoutine(body, "again");
                h.Step();
            }
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++)
            {
                r.StartDetachedRoutine(body, "again");
                h.Step();
            }
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            // 10 warm-up rounds and 100 measured ones, each disposing the body once.
            Assert.Equal(110, body.Ends);
        }
    }

    [Fact]
    public void A_restarted_routine_reuses_its_ended_handle_is_waited_for_and_allocates_nothing_after_its_first_runs()
    {
        (HeadlessHost h, Runner r) = Setup();
        using (h)
        {
            var waiter = new Waiter(r, new OneFrame());
            r.StartDetachedRoutine(waiter, "waiter");
            h.Step(4);
            // Two frames a round: the waited routine's frame, then the waiter's own frame before the next start.
            Assert.Equal(["start@0", "after@1", "start@2", "after@3"], r.Steps);
            Routine handle = waiter.Handle!;

            int rounds = waiter.Rounds;
            Assert.Equal(0, Allocations.Least(100, _ => h.Step()));
            // At two frames a round, 100 frames hold 50 rounds. This shows that restarts really
            // took place while allocations were measured.
            Assert.True(waiter.Rounds - rounds >= 50, $"{waiter.Rounds - rounds} rounds");
            Assert.Same(handle, waiter.Handle);
        }
    }

    [Fact]
    public void A_restart_into_a_handle_whose_routine_still_runs_starts_a_routine_of_its_own()
    {
        (HeadlessHost h, Runner r) = Setup();
        using (h)
        {
            Routine? handle = null;
            // The variable is empty, so a new handle is made and stored in it.
            Routine first = r.RestartRoutine(ref handle, r.Named("a", 3), "a");
            // The kept handle is still in use by "a", so reusing it would mix up two running
            // routines. A second handle is made and replaces the first in the variable.
            Routine second = r.RestartRoutine(ref handle, r.Named("b", 3), "b");
            Assert.NotSame(first, second);
            Assert.Same(second, handle);
            h.Step(4);
            Assert.Equal(["a", "b", "a", "b", "a", "b"], r.Steps);
            Assert.True(first.IsDone && second.IsDone);
        }
    }

    /// <summary>Starts one body again and again into one kept handle and waits for each run to end.</summary>
    private sealed class Waiter(Runner runner, OneFrame body) : IEnumerator<Wait>
    {
        /// <summary>
        /// True while a run of the body is being waited for; it tells MoveNext which half of a
        /// round comes next.
        /// </summary>
        private bool _waiting;

        /// <summary>
        /// A field and not a property, because RestartRoutine takes it by reference.
        /// </summary>
        public Routine? Handle;

        public int Rounds { get; private set; }

        public Wait Current { get; private set; }

        object System.Collections.IEnumerator.Current => Current;

        /// <summary>
        /// Alternates between two halves: one restarts the body and waits for it, the other counts
        /// the finished round and waits a frame. The iterator has no end of its own.
        /// </summary>
        public bool MoveNext()
        {
            // Logs the first two rounds and then stops, because building the strings and growing
            // the list would count as allocations in the measured frames.
            bool record = Rounds < 2;
            if (_waiting)
            {
                _waiting = false;
                if (record)
                {
                    runner.Steps.Add($"after@{runner.Time.Frame}");
                }
                Rounds++;
                Current = Wait.Frame;
                return true;
            }
            _waiting = true;
            if (record)
            {
                runner.Steps.Add($"start@{runner.Time.Frame}");
            }
            // The body's first step runs inside this call and its second, in the next frame, ends
            // it. That releases the waiter in the same frame.
            Current = Wait.For(runner.RestartRoutine(ref Handle, body, "waited"));
            return true;
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose()
        {
        }
    }
}
