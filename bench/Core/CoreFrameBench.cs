using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Hosting;
using Engine.Routines;

namespace Bench.Core;

/// <summary>
/// The core's per-frame costs: one frame of 10,000 objects with a frame hook each, and one frame in which 10,000
/// routines waiting on game-time seconds all resume. Each figure is per hook call or per resume.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class CoreFrameBench
{
    private const int Count = 10_000;
    private HeadlessHost _hooks = null!;
    private HeadlessHost _routines = null!;

    [GlobalSetup]
    public void Setup()
    {
        _hooks = new HeadlessHost();
        _hooks.LoadScene("hooks", static (w, _) =>
        {
            for (int i = 0; i < Count; i++)
            {
                w.CreateObject("hooked").AddComponent<Ticker>();
            }
        });
        _hooks.Step(10);

        _routines = new HeadlessHost();
        _routines.LoadScene("routines", static (w, _) =>
        {
            for (int i = 0; i < Count; i++)
            {
                w.CreateObject("waiting").AddComponent<Waiter>();
            }
        });
        _routines.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _hooks.Dispose();
        _routines.Dispose();
    }

    /// <summary>One whole frame; divided by 10,000 it is the cost of one frame-hook call.</summary>
    [Benchmark(OperationsPerInvoke = Count)]
    public void FrameHookCall() => _hooks.Host.RunFrame(1f / 60f);

    /// <summary>One whole frame in which every routine's game-time wait is over; divided by 10,000 it is one resume.</summary>
    [Benchmark(OperationsPerInvoke = Count)]
    public void RoutineResume() => _routines.Host.RunFrame(1f / 60f);

    private sealed class Ticker : Component
    {
        public int Frames;

        protected override void OnFrame() => Frames++;
    }

    private sealed class Waiter : Component
    {
        public int Resumes;

        protected override void OnCreate() => StartRoutine(Loop());

        private IEnumerator<Wait> Loop()
        {
            while (true)
            {
                // Shorter than a frame, so every routine resumes in every frame.
                yield return Wait.Seconds(0.001f);
                Resumes++;
            }
        }
    }
}
