using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Quality;

namespace Bench.Rendering;

/// <summary>
/// One whole frame of the sample scene at 1280 × 720 (run under a screen: xvfb-run -a) without the sun's shadows
/// (0 cascades) and with 2 and 4 cascades: what the shadow pass and the shadow lookups cost a frame, and that a
/// steady frame with them allocates nothing.
/// </summary>
[MemoryDiagnoser]
// Frames under software GL on a shared machine vary a lot: more iterations than a short job.
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 15)]
public class ShadowPassBench : SampleSceneWindowBench
{
    [Params(0, 2, 4)]
    public int Cascades { get; set; }

    protected override string Title => "shadow pass benchmark";

    protected override void Configure(GameHost host)
    {
        host.GetSystem<QualitySystem>().ShadowCascades = Cascades;
    }
}
