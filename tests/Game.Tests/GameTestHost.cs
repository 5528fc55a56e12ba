using Engine.Core;
using Engine.Diagnostics;
using Engine.Events;
using Engine.Hosting;
using Engine.Scenes;
using Game.Events;

namespace Game.Tests;

/// <summary>
/// A headless host for game tests. The message-bus manager is static for the whole run, so the host starts
/// without one and destroys its own at the end, as the end of a run would.
/// </summary>
public sealed class GameTestHost : IDisposable
{
    public GameTestHost(int seed = 12345, string? prefsPath = null)
    {
        // A manager, pause or sensitivity left by a host that is gone belongs to no running world.
        GameStatics.Reset();
        Headless = new HeadlessHost(seed, prefsPath);
    }

    public HeadlessHost Headless { get; }

    public World World => Headless.World;

    public GameHost Host => Headless.Host;

    public LogCapture Log => Headless.Log;

    public float Now => Host.Time.Now;

    public long Frame => Host.Time.Frame;

    public Scene Load(string name, Action<World, Scene> build) => Headless.LoadScene(name, build);

    public void Step(int frames = 1, float frameSeconds = HeadlessHost.DefaultFrameSeconds) => Headless.Step(frames, frameSeconds);

    public void StepSeconds(float seconds, float frameSeconds = HeadlessHost.DefaultFrameSeconds) =>
        Headless.StepSeconds(seconds, frameSeconds);

    /// <summary>A scene call to a method of a component class on the target, with an optional fixed argument.</summary>
    public static SceneCall Call(SceneObject target, string component, string method, object? arg = null) =>
        new() { Target = target, ComponentType = component, Method = method, Argument = arg, HasArgument = arg is not null };

    public void Dispose()
    {
        GlobalMessageEventManager? manager = GlobalMessageEventManager.instance;
        if (manager is not null && ReferenceEquals(manager.World, World))
        {
            manager.Object.Destroy();
            Step();
        }
        Headless.Dispose();
        GameStatics.Reset();
    }
}
