using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Quality;

namespace Bench.Rendering;

/// <summary>
/// One whole frame of the sample scene at 1280 × 720 (run under a screen: xvfb-run -a) without and with soft
/// vegetation, the grass and plants on its terrain (no shadows in either): what the vegetation pass costs a frame,
/// and that a steady frame with it allocates nothing.
/// </summary>
[MemoryDiagnoser]
// Frames under software GL on a shared machine vary a lot: more iterations than a short job.
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 15)]
public class VegetationPassBench : SampleSceneWindowBench
{
    [Params(false, true)]
    public bool SoftVegetation { get; set; }

    protected override string Title => "vegetation pass benchmark";

    protected override void Configure(GameHost host)
    {
        QualitySystem quality = host.GetSystem<QualitySystem>();
        quality.ShadowCascades = 0;
        quality.SoftVegetation = SoftVegetation;
    }
}
