using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Input;

namespace Bench.Rendering;

/// <summary>
/// One whole frame of the sample scene at 1280 × 720 (run under a screen: xvfb-run -a): terrain chunks with blended
/// layers, an instanced row, a loaded model, lit shapes, a UI text in a TrueType font and input. It shows what a
/// frame costs and that a steady frame allocates nothing.
/// </summary>
[MemoryDiagnoser]
// Frames under software GL on a shared machine vary a lot: more iterations than a short job.
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 15)]
public class SampleSceneFrameBench : SampleSceneWindowBench
{
    protected override string Title => "sample scene benchmark";

    protected override void Configure(GameHost host)
    {
        host.GetSystem<InputSystem>();
    }
}
