/*
 * Pins down the order of phases within a frame, what happens when a system throws, and that a
 * warmed-up frame allocates nothing. For the order, a component and a system write to one shared
 * Journal, so their lines interleave just as the host calls them. The allocation test loads a
 * scene full of busy components and counts bytes through Allocations.Least. Components and systems
 * have separate hooks, so a change to the frame loop usually shows up in the expected lists here.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Routines;
using Engine.Tests.Core;

namespace Engine.Tests.Hosting;

public sealed class FrameTests
{
    private sealed class Phases : Component
    {
        /// <summary>
        /// Settable so that a test can swap in the system's journal; this has to happen before the
        /// first step, or the early lines go to the wrong one.
        /// </summary>
        public Journal Journal { get; set; } = new();

        protected override void OnFirstFrame()
        {
            Journal.Add("first");
            StartRoutine(Ticks());
        }

        protected override void OnPhysicsStep() => Journal.Add("physics");

        protected override void OnFrame() => Journal.Add("frame");

        protected override void OnGui() => Journal.Add("gui");

        protected override void OnDestroy() => Journal.Add("destroy");

        private IEnumerator<Wait> Ticks()
        {
            // Runs as soon as the routine is started, up to the first yield, so this line lands
            // inside the first-frame hook. "routine" first appears one frame later, after the
            // frame hooks.
            Journal.Add("routine-start");
            while (true)
            {
                yield return Wait.Frame;
                Journal.Add("routine");
            }
        }
    }

    private sealed class SpySystem : EngineSystem
    {
        public Journal Journal { get; } = new();

        protected internal override void OnFrameStart() => Journal.Add("sys.start");

        protected internal override void OnFixedStep(float stepSeconds) => Journal.Add("sys.fixed");

        protected internal override void OnBeforeFrameHooks() => Journal.Add("sys.before");

        protected internal override void OnAfterRoutines() => Journal.Add("sys.after");

        protected internal override void OnRender() => Journal.Add("sys.render");

        protected internal override void OnEndFrame() => Journal.Add("sys.end");
    }

    [Fact]
    public void A_frame_runs_its_phases_in_order()
    {
        using var h = new HeadlessHost();
        SpySystem spy = h.Host.GetSystem<SpySystem>();
        Phases p = h.World.CreateObject("p").AddComponent<Phases>();
        p.Journal = spy.Journal;
        // A frame of 0.02 s contains exactly one physics step, so "physics" and "sys.fixed" each
        // appear once.
        h.Step(1, 0.02f);
        Assert.Equal(
            ["sys.start", "first", "routine-start", "physics", "sys.fixed", "sys.before", "frame", "sys.after", "gui", "sys.render", "sys.end"],
            spy.Journal.Lines);
        spy.Journal.Clear();
        // Destroying is deferred: the object still gets every hook of the next frame, and
        // "destroy" comes only after rendering, just before the end of the frame.
        p.Object.Destroy();
        h.Step(1, 0.02f);
        Assert.Equal(
            ["sys.start", "physics", "sys.fixed", "sys.before", "frame", "routine", "sys.after", "gui", "sys.render", "destroy", "sys.end"],
            spy.Journal.Lines);
    }

    [Fact]
    public void A_failing_system_phase_is_logged_and_the_frame_goes_on()
    {
        using var h = new HeadlessHost();
        h.Host.AddSystem(new FailingSystem());
        var p = h.World.CreateObject("p").AddComponent<Probe>();
        h.Step(2);
        Assert.Equal(2, h.Host.Time.Frame);
        Assert.Contains("p.frame", p.Journal.Lines);
        Assert.True(h.Log.Any(Diagnostics.LogLevel.Error));
    }

    private sealed class FailingSystem : EngineSystem
    {
        /// <summary>
        /// Throws in the very first phase of every frame, so an exception that got out would cost
        /// the frame all its later phases.
        /// </summary>
        protected internal override void OnFrameStart() => throw new InvalidOperationException("system failed");
    }

    private sealed class Busy : Component
    {
        private readonly Func<IEnumerator<Wait>> _body;
        private float _sum;

        public Busy() => _body = Body;

        public float Sum => _sum;

        protected override void OnFirstFrame()
        {
            StartRoutine(_body());
            // A second routine from the same body, this one with a name, so both ways of starting
            // are covered.
            StartRoutine(_body(), "named");
        }

        protected override void OnFrame() => _sum += Time.Delta * Transform.Forward.Z;

        protected override void OnPhysicsStep() => Transform.Position += new System.Numerics.Vector3(0, 0, Time.FixedDelta);

        protected override void OnGui() => _sum += 0f;

        private IEnumerator<Wait> Body()
        {
            // Never ends, and goes through three kinds of wait in turn so that each is exercised
            // while allocations are counted.
            while (true)
            {
                yield return Wait.Frame;
                yield return Wait.Seconds(0.05f);
                yield return Wait.RealSeconds(0.03f);
                Transform.TurnAboutUp(1f);
            }
        }
    }

    [Fact]
    public void Six_hundred_frames_of_hooks_and_routines_allocate_nothing_after_warm_up()
    {
        using var h = new HeadlessHost();
        h.LoadScene("busy", (w, _) =>
        {
            for (int i = 0; i < 200; i++)
            {
                SceneObject o = w.CreateObject("busy" + i);
                o.AddComponent<Busy>();
                w.CreateObject("child", o.Transform).AddComponent<Busy>();
            }
        });
        h.Step(120);
        Assert.Equal(0, Allocations.Least(600, _ => h.Step()));
        // 200 parents and 200 children with two routines each make 800. A lower count would mean
        // that routines had died and the zero above was measured on less work.
        Assert.Equal(800, h.World.Routines.ActiveCount);
    }
}
