using Engine.Core;
using Engine.Diagnostics;
using Engine.Scenes;

namespace Engine.Hosting;

/// <summary>
/// A host without a window for tests and benchmarks: a fixed seed, preferences in memory unless a path is given,
/// every log line captured, and a manual clock stepped by the caller.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultFrameSeconds = 1f / 60f;

    public HeadlessHost(int seed = 12345, string? prefsPath = null, string? contentRoot = null, bool deterministic = true)
    {
        Host = new GameHost(new HostOptions
        {
            Seed = seed,
            PrefsPath = prefsPath,
            UrlOpener = Opener,
            Deterministic = deterministic,
            ContentRoot = contentRoot ?? Path.Combine(AppContext.BaseDirectory, "content"),
        });
        Host.Log.AddSink(Log);
    }

    public GameHost Host { get; }

    public LogCapture Log { get; } = new();

    public RecordingUrlOpener Opener { get; } = new();

    public World World => Host.World;

    public SceneManager Scenes => Host.Scenes;

    /// <summary>Runs frames of the given real duration.</summary>
    public void Step(int frames = 1, float frameSeconds = DefaultFrameSeconds)
    {
        for (int i = 0; i < frames; i++)
        {
            Host.RunFrame(frameSeconds);
        }
    }

    /// <summary>Runs as many frames of the given duration as fit in the seconds (at least one).</summary>
    public void StepSeconds(float seconds, float frameSeconds = DefaultFrameSeconds)
    {
        int frames = Math.Max(1, (int)MathF.Round(seconds / frameSeconds));
        Step(frames, frameSeconds);
    }

    /// <summary>Registers a scene built in code, adds it to the build order if needed, and loads it now.</summary>
    public Scene LoadScene(string name, Action<World, Scene> build)
    {
        Host.CodeScenes.Add(name, build);
        if (Scenes.IndexOf(name) < 0)
        {
            Scenes.SetBuildOrder([.. Scenes.BuildOrder, name]);
        }
        Scenes.LoadNow(name);
        return Scenes.ActiveScene;
    }

    public void Dispose() => Host.Dispose();
}
