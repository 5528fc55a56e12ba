using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Input;
using Engine.Quality;
using Engine.UI;
using Game.Kit.Ads;

namespace Game.Tests.Ads;

/// <summary>A headless host with a 1280 × 720 screen, the UI and input, reading its content from the given folder.</summary>
internal sealed class AdsHost : IDisposable
{
    private int _scenes;

    public AdsHost(string contentRoot)
    {
        GameStatics.Reset();
        Headless = new HeadlessHost(contentRoot: contentRoot);
        Host.AddSystem(new ScreenSystem(new HeadlessScreenBackend()));
        Host.GetSystem<UiSystem>();
        Host.GetSystem<InputSystem>();
    }

    public HeadlessHost Headless { get; }

    public GameHost Host => Headless.Host;

    public World World => Headless.World;

    public AdvertService Ads => Host.GetSystem<AdvertService>();

    public HeadlessInputBackend Input => Host.GetSystem<InputSystem>().Headless!;

    public LogCapture Log => Headless.Log;

    public IEnumerable<LogEntry> Warnings => Log.Entries.Where(e => e.Level >= LogLevel.Warning);

    /// <summary>Loads a new scene built by <paramref name="build"/>; it runs from the next frame.</summary>
    public void Scene(Action<World> build) => Headless.LoadScene("Scene " + _scenes++, (w, _) => build(w));

    public void Step(int frames = 1) => Headless.Step(frames);

    /// <summary>Waits (real time) until the worker thread has read every advert; the next frame takes them in.</summary>
    public void WaitForAdverts() =>
        Assert.True(SpinWait.SpinUntil(() => Ads.IsInitialized && !Ads.IsLoading, TimeSpan.FromSeconds(10)), "the adverts never loaded");

    /// <summary>A left click at a point of the screen: pressed one frame, released the next.</summary>
    public void Click(Vector2 at)
    {
        Input.MoveTo(at);
        Input.Press(MouseButton.Left);
        Step();
        Input.Release(MouseButton.Left);
        Step();
    }

    public void Dispose()
    {
        Headless.Dispose();
        GameStatics.Reset();
    }
}
