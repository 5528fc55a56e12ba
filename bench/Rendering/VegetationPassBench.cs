using BenchmarkDotNet.Attributes;
using Desktop.Rendering;
using Desktop.Samples;
using Engine.Hosting;
using Engine.Quality;
using Raylib_cs;

namespace Bench.Rendering;

/// <summary>
/// One whole frame of the sample scene at 1280 × 720 (run under a screen: xvfb-run -a) without and with soft
/// vegetation, the grass and plants on its terrain (no shadows in either): what the vegetation pass costs a frame,
/// and that a steady frame with it allocates nothing.
/// </summary>
[MemoryDiagnoser]
// Frames under software GL on a shared machine vary a lot: more iterations than a short job.
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 15)]
public class VegetationPassBench
{
    private GameHost _host = null!;

    [Params(false, true)]
    public bool SoftVegetation { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(1280, 720, "vegetation pass benchmark");
        Raylib.SetTargetFPS(0);
        _host = new GameHost(new HostOptions { Seed = 1 });
        _host.AddSystem(new SceneRenderer());
        QualitySystem quality = _host.GetSystem<QualitySystem>();
        quality.ShadowCascades = 0;
        quality.SoftVegetation = SoftVegetation;
        SampleScene.Register(_host.CodeScenes);
        _host.Scenes.LoadNow(SampleScene.Name);
        for (int i = 0; i < 20; i++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        Raylib.CloseWindow();
    }

    [Benchmark]
    public void Frame()
    {
        Raylib.BeginDrawing();
        _host.RunFrame(1f / 60f);
        Raylib.EndDrawing();
    }
}
