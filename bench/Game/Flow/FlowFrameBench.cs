using BenchmarkDotNet.Attributes;
using Engine.Animation;
using Engine.Audio;
using Engine.Content;
using Engine.Hosting;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Game.Flow;

namespace Bench.Game.Flow;

/// <summary>
/// One headless frame of the demo walker's level from its data file: playing (the walker walks and turns, the
/// mouse look eases, the frame-rate display counts) and paused (panel and pages animating in real time, the
/// overlay held at its alpha, the walker frozen). Both must allocate nothing.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class FlowFrameBench
{
    private HeadlessHost _playing = null!;
    private HeadlessHost _paused = null!;

    [GlobalSetup]
    public void Setup()
    {
        _playing = Level();
        HeadlessInputBackend input = _playing.Host.GetSystem<InputSystem>().Headless!;
        input.Press(Key.W);
        input.Press(Key.D);
        _playing.Step(120);
        _paused = Level();
    }

    private static HeadlessHost Level()
    {
        var host = new HeadlessHost();
        host.Host.GetSystem<PhysicsWorld>();
        host.Host.GetSystem<AudioSystem>();
        host.Host.GetSystem<AnimationSystem>();
        host.Host.GetSystem<UiSystem>();
        host.Host.GetSystem<TextureStore>();
        host.Host.GetSystem<ContentSystem>();
        host.Scenes.LoadNow("Demo Walker");
        host.Step(60);
        return host;
    }

    /// <summary>A playing frame: walking, turning, mouse look, frame-rate display, pause menu idle.</summary>
    [Benchmark]
    public void PlayingFrame()
    {
        kx_PauseMenu.m_Pause = false;
        _playing.Step();
    }

    /// <summary>A paused frame with the options page open: real-time animation and overlay, everything else frozen.</summary>
    [Benchmark]
    public void PausedFrame()
    {
        if (!kx_PauseMenu.m_Pause)
        {
            kx_PauseMenu menu = _paused.World.FindComponent<kx_PauseMenu>()!;
            menu.DoPause();
            menu.DoOptions();
            _paused.Step(60);
        }
        _paused.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _playing.Dispose();
        _paused.Dispose();
    }
}
