using BenchmarkDotNet.Attributes;
using Desktop.Rendering;
using Desktop.Samples;
using Engine.Hosting;
using Raylib_cs;

namespace Bench.Rendering;

/// <summary>
/// The shared frame of the window benchmarks: the sample scene at 1280 × 720 in a raylib window (run under a screen:
/// xvfb-run -a), drawn by the scene renderer after <see cref="Configure"/> has set what the benchmark compares.
/// </summary>
public abstract class SampleSceneWindowBench
{
    private GameHost _host = null!;

    /// <summary>The window's title.</summary>
    protected abstract string Title { get; }

    /// <summary>Sets up the host's systems before the scene loads.</summary>
    protected abstract void Configure(GameHost host);

    [GlobalSetup]
    public void Setup()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(1280, 720, Title);
        Raylib.SetTargetFPS(0);
        _host = new GameHost(new HostOptions { Seed = 1 });
        _host.AddSystem(new SceneRenderer());
        Configure(_host);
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
