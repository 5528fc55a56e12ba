using Desktop.Audio;
using Desktop.Input;
using Desktop.Rendering;
using Desktop.Samples;
using Desktop.Scripting;
using Desktop.Windowing;
using Engine.Audio;
using Engine.Content;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Input;
using Engine.Quality;
using Engine.Rendering;
using Engine.Storage;
using Game.Flow;
using Game.Settings;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// The program: opens the window, builds the host and its window-side systems, loads the start scene and runs
/// frames until the game quits or the window is closed; then saves the preferences and closes everything.
/// </summary>
internal sealed class DesktopApp : IDisposable
{
    public const string GameFolder = "first-person-action";

    private readonly DesktopOptions _options;
    private readonly DeviceInput _input = new();
    private GameHost _host = null!;
    private GameWindow _window = null!;
    private QualitySystem? _quality;
    private RaylibAudioBackend? _audio;
    private ScriptRunner? _script;
    private FrameStats? _stats;
    private ProfilerOverlay _overlay = null!;
    private ProfilerSection _windowInput = null!;
    private ProfilerSection _overlayDrawing = null!;
    private ProfilerSection _present = null!;

    private DesktopApp(DesktopOptions options) => _options = options;

    /// <summary>Runs the program; returns the process exit code (1 without a screen, 2 for a script with a mistake).</summary>
    public static int Run(DesktopOptions options)
    {
        using var app = new DesktopApp(options);
        return app.Start();
    }

    private int Start()
    {
        _host = new GameHost(new HostOptions
        {
            PrefsPath = Prefs.DefaultPath(GameFolder),
            LogFilePath = FileLogSink.DefaultPath(GameFolder),
            LogToConsole = true,
        });
        Log log = _host.Log;
        if (_options.ScriptPath is not null && !LoadScript(_options.ScriptPath))
        {
            return 2;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The player's stored graphics settings are in force before the window is made, so its creation flags
        // (multisampling, vertical sync) are the ones every level puts in force, run after run.
        var qualityBackend = new RaylibQualityBackend(log);
        _quality = new QualitySystem(qualityBackend);
        _host.AddSystem(_quality);
        QormStoredQuality.Apply(_host.Prefs, _quality);
        GameWindow? window = GameWindow.Open(_options.WindowWidth, _options.WindowHeight, _options.FullScreen ? true : null, _host.Prefs, log,
            _quality.AntiAliasing, _quality.VSyncCount);
        if (window is null)
        {
            return 1;
        }
        _window = window;
        var renderer = new SceneRenderer();
        _host.AddSystem(renderer);
        qualityBackend.WindowOpened(renderer.Textures, _window.HasMultisampling);
        _host.AddSystem(new InputSystem(new RaylibInputBackend(_input)));
        // The player's stored bindings and look options are in force from the first frame.
        _host.GetSystem<InputBindings>();
        _host.GetSystem<LookSettings>();
        _host.AddSystem(new ScreenSystem(new RaylibScreenBackend(_window)));
        _audio = new RaylibAudioBackend(log);
        _host.AddSystem(new AudioSystem(_options.LogSounds ? new LoggedAudioBackend(_audio, log, _host.Time) : _audio));
        _host.GetSystem<TextureStore>();
        _host.GetSystem<ContentSystem>();
        FrameProfiler profiler = _host.Profiler;
        _overlayDrawing = profiler.Add("Profiler overlay", profiler.Frame, 1);
        _present = profiler.Add("Present", profiler.Frame, 1);
        _windowInput = profiler.Add("Window input", profiler.Frame, 1);
        _overlay = new ProfilerOverlay(profiler, new TextPainter(renderer.Fonts));
        if (_options.Stats)
        {
            _stats = new FrameStats(log, renderer, profiler);
            profiler.Enabled = true;
        }
        SampleScene.Register(_host.CodeScenes);
        LoadStartScene();
        RunLoop();
        return 0;
    }

    private bool LoadScript(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _host.Log.Error($"Script '{path}' could not be read: {e.Message}");
            return false;
        }
        var errors = new List<string>();
        List<ScriptStep> steps = Script.Parse(text, errors);
        foreach (string e in errors)
        {
            _host.Log.Error(e);
        }
        if (errors.Count > 0)
        {
            return false;
        }
        _script = new ScriptRunner(steps, _input, _host);
        return true;
    }

    /// <summary>
    /// The scene from the command line when it is in the build order or is the sample scene built in code, else
    /// build index 0, else the sample scene.
    /// </summary>
    private void LoadStartScene()
    {
        var scenes = _host.Scenes;
        if (_options.Scene is string name && IsStartable(name) && LoadStart(name))
        {
            return;
        }
        if (scenes.BuildOrder.Count > 0 && LoadStart(scenes.BuildOrder[0]))
        {
            return;
        }
        LoadStart(SampleScene.Name);
    }

    // A scene file left out of the build order is not part of the game, whatever the command line asks.
    private bool IsStartable(string name)
    {
        if (name == SampleScene.Name || _host.Scenes.IndexOf(name) >= 0)
        {
            return true;
        }
        _host.Log.Error($"Scene '{name}' couldn't be loaded because it has not been added to the build order.");
        return false;
    }

    private bool LoadStart(string name)
    {
        if (!_host.Scenes.LoadNow(name))
        {
            return false;
        }
        _host.Log.Info($"Started in scene '{name}'.");
        return true;
    }

    private void RunLoop()
    {
        FrameProfiler profiler = _host.Profiler;
        while (_host.IsRunning && !Raylib.WindowShouldClose())
        {
            // Measured frames run from one host frame to the next: the window's input is the last part of each.
            long t = profiler.Start();
            _input.BeginFrame();
            _script?.Update(Raylib.GetTime());
            bool screenshotKey = HandleWindowKeys();
            profiler.Stop(_windowInput, t);

            Raylib.BeginDrawing();
            _host.RunFrame(_script?.FrameSeconds(Raylib.GetFrameTime()) ?? Raylib.GetFrameTime());
            t = profiler.Start();
            _overlay.Draw(Raylib.GetTime());
            t = profiler.Lap(_overlayDrawing, t);
            if (_script?.ScreenshotPath is string path)
            {
                ScreenCapture.Save(path, _host.Log);
                _script.ScreenshotPath = null;
            }
            if (screenshotKey)
            {
                ScreenCapture.Save(ScreenCapture.PicturesPath(), _host.Log);
            }
            ScreenCapture.EndDrawing();
            profiler.Stop(_present, t);
            _stats?.Add(Raylib.GetFrameTime());
        }
    }

    /// <summary>
    /// F11 and Alt+Enter switch full screen, F3 debug drawing, F4 the profiler overlay (the profiler runs while it is
    /// shown, and always with --stats); returns true when F12 asks for a screenshot.
    /// </summary>
    private bool HandleWindowKeys()
    {
        if (_input.IsKeyPressed(KeyboardKey.F4))
        {
            _overlay.Visible = !_overlay.Visible;
            _host.Profiler.Enabled = _overlay.Visible || _stats is not null;
            _host.Log.Info($"Profiler overlay {(_overlay.Visible ? "on" : "off")}.");
        }
        if (_input.IsKeyPressed(KeyboardKey.F3))
        {
            _host.Debug.Enabled = !_host.Debug.Enabled;
            _host.Log.Info($"Debug drawing {(_host.Debug.Enabled ? "on" : "off")}.");
        }
        bool alt = _input.IsKeyDown(KeyboardKey.LeftAlt) || _input.IsKeyDown(KeyboardKey.RightAlt);
        if (_input.IsKeyPressed(KeyboardKey.F11) || (alt && _input.IsKeyPressed(KeyboardKey.Enter)))
        {
            _window.ToggleFullScreen();
        }
        return _input.IsKeyPressed(KeyboardKey.F12);
    }

    public void Dispose()
    {
        if (_window is not null)
        {
            _window.SavePreferences(_host.Prefs);
            if (_quality is not null)
            {
                _host.Log.Info($"Closing with anti-aliasing {_quality.AntiAliasing} and vsync count {_quality.VSyncCount} in force.");
            }
        }
        _host?.Dispose();
        _overlay?.Dispose();
        _audio?.Dispose();
        _window?.Dispose();
        ScreenCapture.RemoveScratch();
    }
}
