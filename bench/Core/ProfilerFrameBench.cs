using BenchmarkDotNet.Attributes;
using Engine.Animation;
using Engine.Audio;
using Engine.Content;
using Engine.Hosting;
using Engine.Input;
using Engine.Physics;
using Engine.Quality;
using Engine.Rendering;
using Engine.UI;

namespace Bench.Core;

/// <summary>
/// What the frame profiler costs: one host frame of a level from the game's content (the systems the window
/// attaches, with headless backends, physics on one thread so the figures hold still) and of an empty scene, each
/// with the profiler off and on.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 20)]
public class ProfilerFrameBench
{
    private HeadlessHost _level = null!;
    private HeadlessHost _empty = null!;

    [Params(false, true)]
    public bool Profiler { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _level = Host();
        _level.Host.GetSystem<ContentSystem>();
        if (!_level.Scenes.LoadNow("Level 5"))
        {
            throw new InvalidOperationException(string.Join("\n", _level.Log.Entries.Select(e => e.Text)));
        }
        _empty = Host();
        _empty.LoadScene("empty", static (_, _) => { });
        foreach (HeadlessHost h in (HeadlessHost[])[_level, _empty])
        {
            h.Host.Profiler.Enabled = Profiler;
            h.Step(120);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _level.Dispose();
        _empty.Dispose();
    }

    [Benchmark]
    public void LevelFrame() => _level.Host.RunFrame(1f / 60f);

    [Benchmark]
    public void EmptyFrame() => _empty.Host.RunFrame(1f / 60f);

    private static HeadlessHost Host()
    {
        var h = new HeadlessHost();
        h.Host.AddSystem(new ScreenSystem(new HeadlessScreenBackend()));
        h.Host.GetSystem<InputSystem>();
        h.Host.GetSystem<PhysicsWorld>();
        h.Host.GetSystem<AudioSystem>();
        h.Host.GetSystem<AnimationSystem>();
        h.Host.GetSystem<UiSystem>();
        h.Host.GetSystem<QualitySystem>();
        h.Host.GetSystem<TextureStore>();
        return h;
    }
}
