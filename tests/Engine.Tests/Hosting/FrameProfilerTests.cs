/*
 * Tests the profiler that times the parts of a frame, using components and systems that burn a
 * known amount of time or do nothing. Each test sets up a HeadlessHost, switches the profiler on,
 * steps frames and then reads the sections by name and parent. LastMilliseconds and LastCalls are
 * read straight after stepping, while the median and maximum are read after Summarise. The
 * measured count comes out one lower than the frames stepped since switching on, which explains
 * the odd step counts. Timing checks rest mainly on lower bounds, since a busy machine can only
 * make a section longer.
 */
using System.Diagnostics;
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Physics;
using Engine.Routines;
using Engine.Tests.Physics;

namespace Engine.Tests.Hosting;

public sealed class FrameProfilerTests
{
    /// <summary>
    /// Busy-waits instead of sleeping, so at least the given time passes on the same clock that
    /// Stopwatch uses. With a frequency of 10,000,000 ticks a second, 3.0 ms becomes 30,000 ticks.
    /// </summary>
    private static void Spin(double milliseconds)
    {
        long end = Stopwatch.GetTimestamp() + (long)(milliseconds * Stopwatch.Frequency / 1000.0);
        while (Stopwatch.GetTimestamp() < end)
        {
        }
    }

    /// <summary>Burns the given milliseconds in its frame hook on every <see cref="Every"/>-th frame.</summary>
    private sealed class Burner : Component
    {
        public double Milliseconds;
        public int Every = 1;
        private int _frames;

        protected override void OnFrame()
        {
            // The count is taken before it is raised, so the first frame burns: with Every = 4 the
            // calls 0, 4, 8 and so on do. Every must not be 0, or the remainder throws.
            if (_frames++ % Every == 0)
            {
                Spin(Milliseconds);
            }
        }
    }

    /// <summary>
    /// Takes part in two phases with different burn times, so a time booked under the wrong phase
    /// shows up in the checks.
    /// </summary>
    private sealed class LateSystem : EngineSystem
    {
        public override int Order => 500;

        protected internal override void OnAfterRoutines() => Spin(1.0);

        protected internal override void OnRender() => Spin(2.0);
    }

    /// <summary>
    /// Its one override is empty, yet overriding is enough to be listed under that phase and no
    /// other.
    /// </summary>
    private sealed class EarlySystem : EngineSystem
    {
        public override int Order => -500;

        protected internal override void OnAfterRoutines()
        {
        }
    }

    /// <summary>
    /// Single throws unless exactly one section matches, so the parent has to be given when a name
    /// such as "LateSystem" occurs under several parts.
    /// </summary>
    private static ProfilerSection Section(GameHost host, string name, string? parent = null) =>
        host.Profiler.Sections.Single(s => s.Name == name && (parent is null || s.Parent?.Name == parent));

    [Fact]
    public void Each_system_is_timed_under_the_parts_of_the_frame_it_takes_part_in_in_its_order()
    {
        using var h = new HeadlessHost();
        // Added in the reverse of their Order values, so the listing below can only come out right
        // if it is sorted by Order.
        h.Host.AddSystem(new LateSystem());
        h.Host.AddSystem(new EarlySystem());
        h.Host.Profiler.Enabled = true;
        h.Step(4);

        string[] afterRoutines = [.. h.Host.Profiler.Sections.Where(s => s.Parent?.Name == "After routines").Select(s => s.Name)];
        Assert.Equal(["EarlySystem", "LateSystem"], afterRoutines);
        Assert.Equal(["LateSystem"], h.Host.Profiler.Sections.Where(s => s.Parent?.Name == "Render").Select(s => s.Name));
        Assert.DoesNotContain(h.Host.Profiler.Sections, s => s.Name == "EarlySystem" && s.Parent?.Name != "After routines");
        Assert.True(Section(h.Host, "LateSystem", "After routines").LastMilliseconds >= 1.0);
        Assert.True(Section(h.Host, "LateSystem", "Render").LastMilliseconds >= 2.0);
        Assert.True(Section(h.Host, "Render").LastMilliseconds >= 2.0);
        // The game's logic is the frame without its render phase.
        ProfilerSection logic = Section(h.Host, "Game logic (all but render)");
        // The lower bound is the 1 ms burnt after the routines; the upper bound takes the 2 ms
        // render burn off the whole frame, so render time leaking into logic fails here.
        Assert.InRange(logic.LastMilliseconds, 1.0, h.Host.Profiler.Frame.LastMilliseconds - 2.0);
    }

    [Fact]
    public void Sections_are_listed_parent_first_in_frame_order()
    {
        using var h = new HeadlessHost();
        string[] parts = [.. h.Host.Profiler.Sections.Where(s => s.Depth == 1).Select(s => s.Name)];
        Assert.Equal(
            ["Frame start", "First-frame hooks", "Physics steps", "Before frame hooks", "Frame hooks", "Routines", "After routines",
             "GUI hooks", "Debug drawing", "Render", "End of frame"],
            parts);
        List<ProfilerSection> all = [.. h.Host.Profiler.Sections];
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i].Parent is ProfilerSection parent)
            {
                Assert.True(all.IndexOf(parent) < i, $"{all[i].Name} is listed before its part {parent.Name}");
            }
        }
    }

    [Fact]
    public void The_median_and_the_maximum_cover_the_recent_frames()
    {
        using var h = new HeadlessHost();
        h.LoadScene("burn", (w, _) =>
        {
            Burner b = w.CreateObject("burner").AddComponent<Burner>();
            b.Milliseconds = 3.0;
            b.Every = 4;
        });
        h.Host.Profiler.Enabled = true;
        // Of 41 frames, those numbered 0, 4, ... 40 burn 3 ms. About a quarter of the 40 measured
        // are slow, which lifts the maximum but leaves the median on a quiet frame.
        h.Step(41);
        h.Host.Profiler.Summarise();

        ProfilerSection hooks = Section(h.Host, "Frame hooks");
        Assert.Equal(40, h.Host.Profiler.FramesMeasured);
        Assert.True(hooks.MaxMilliseconds >= 3.0);
        Assert.True(hooks.MedianMilliseconds < 1.0, $"median {hooks.MedianMilliseconds} ms");
        Assert.True(h.Host.Profiler.Frame.MaxMilliseconds >= hooks.MaxMilliseconds);
    }

    [Fact]
    public void The_window_holds_the_last_few_hundred_frames_only()
    {
        using var h = new HeadlessHost();
        Burner burner = null!;
        h.LoadScene("burn", (w, _) =>
        {
            burner = w.CreateObject("burner").AddComponent<Burner>();
            burner.Milliseconds = 3.0;
        });
        h.Host.Profiler.Enabled = true;
        h.Step(3);
        burner.Enabled = false;
        // Enough quiet frames to push the three burning ones out of the window. The extra step
        // makes up for the one frame by which the measured count trails the steps.
        h.Step(FrameProfiler.WindowFrames + 1);
        h.Host.Profiler.Summarise();

        Assert.Equal(FrameProfiler.WindowFrames, h.Host.Profiler.FramesMeasured);
        Assert.True(Section(h.Host, "Frame hooks").MaxMilliseconds < 1.0);
    }

    [Fact]
    public void Switched_off_it_measures_nothing_and_switched_on_again_it_starts_a_new_window()
    {
        using var h = new HeadlessHost();
        h.LoadScene("burn", (w, _) => w.CreateObject("burner").AddComponent<Burner>().Milliseconds = 1.0);
        h.Step(5);
        Assert.Equal(0, h.Host.Profiler.FramesMeasured);
        Assert.Equal(0, Section(h.Host, "Frame hooks").LastMilliseconds);

        h.Host.Profiler.Enabled = true;
        h.Step(11);
        Assert.Equal(10, h.Host.Profiler.FramesMeasured);
        h.Host.Profiler.Enabled = false;
        h.Step(5);
        h.Host.Profiler.Enabled = true;
        h.Step(3);
        // Three steps give 2 measured frames; 12 would mean that the 10 from before the pause had
        // been kept.
        Assert.Equal(2, h.Host.Profiler.FramesMeasured);
        Assert.True(Section(h.Host, "Frame hooks").LastMilliseconds >= 1.0);
    }

    [Fact]
    public void Each_physics_step_of_a_frame_counts_towards_its_physics_time()
    {
        using var h = new HeadlessHost();
        h.LoadScene("balls", (w, _) =>
        {
            PhysicsScene.Floor(w);
            PhysicsScene.Ball(w, "ball", new Vector3(0f, 3f, 0f));
        });
        h.Host.Profiler.Enabled = true;
        // LastCalls covers a single frame: a frame of 0.1 s holds five physics steps of 0.02 s,
        // and a sum over both frames would give more than 5.
        h.Step(2, 0.1f);

        Assert.Equal(5, Section(h.Host, "Physics-step hooks").LastCalls);
        Assert.Equal(5, Section(h.Host, "PhysicsWorld", "Physics steps").LastCalls);
    }

    private sealed class Busy : Component
    {
        /// <summary>
        /// Bound once in the constructor, so calling it creates an enumerator but no further
        /// delegate.
        /// </summary>
        private readonly Func<IEnumerator<Wait>> _body;

        public Busy() => _body = Body;

        protected override void OnFirstFrame() => StartRoutine(_body());

        protected override void OnPhysicsStep() => Transform.Position += new Vector3(0f, 0f, Time.FixedDelta * 0.01f);

        protected override void OnFrame() => Transform.TurnAboutUp(0.1f);

        /// <summary>
        /// Undoes the turn made in OnFrame, so the heading stays about the same however many frames
        /// run.
        /// </summary>
        protected override void OnGui() => Transform.TurnAboutUp(-0.1f);

        /// <summary>
        /// Loops for ever, so the one enumerator made on the first frame serves the whole run and
        /// no routine is restarted while allocations are counted.
        /// </summary>
        private IEnumerator<Wait> Body()
        {
            while (true)
            {
                yield return Wait.Frame;
                yield return Wait.Seconds(0.05f);
            }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_steady_frame_allocates_nothing_with_the_profiler_off_or_on(bool on)
    {
        using var h = new HeadlessHost();
        h.LoadScene("steady", (w, _) =>
        {
            PhysicsScene.Floor(w);
            for (int i = 0; i < 20; i++)
            {
                PhysicsScene.Ball(w, "ball" + i, new Vector3(i * 1.5f - 15f, 0.5f, 0f)).Object.AddComponent<Busy>();
            }
        });
        h.Host.AddSystem(new LateSystemQuiet());
        h.Host.Profiler.Enabled = on;
        // Lets first-frame hooks, routine starts and growing buffers get their allocations done
        // before counting begins.
        h.Step(120);

        // The delegate and what it captures are created before Least takes its first reading, so
        // they don't count. Summarise runs on calls 0, 60, 120 and so on, ten times in each window
        // of 600, which puts it under the same zero limit.
        long allocated = Allocations.Least(600, i =>
        {
            h.Step();
            if (i % 60 == 0)
            {
                h.Host.Profiler.Summarise();
            }
        });

        Assert.Equal(0, allocated);
        // Guards against an empty pass: with the profiler on, a frame time must really have been
        // taken, and with it off there must be none.
        Assert.Equal(on, h.Host.Profiler.Frame.LastMilliseconds > 0);
    }

    /// <summary>
    /// Gives the profiler system sections to time in two phases, while the empty bodies add no
    /// allocations of their own.
    /// </summary>
    private sealed class LateSystemQuiet : EngineSystem
    {
        protected internal override void OnFixedStep(float stepSeconds)
        {
        }

        protected internal override void OnRender()
        {
        }
    }
}
