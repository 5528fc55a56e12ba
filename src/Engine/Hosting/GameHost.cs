using Engine.Core;
using Engine.Diagnostics;
using Engine.Maths;
using Engine.Scenes;
using Engine.Storage;
using Engine.Timing;

namespace Engine.Hosting;

/// <summary>
/// Owns the world, the scene manager, time, routines, the engine systems and the backends, and runs frames.
/// The desktop program drives it from the window's loop; tests drive it with a manual clock.
/// </summary>
public sealed class GameHost : IDisposable
{
    private readonly List<EngineSystem> _systems = [];
    private readonly Dictionary<Type, EngineSystem> _systemsByType = [];
    private readonly FileLogSink? _fileLog;
    private EngineSystem[] _ordered = [];
    private bool _disposed;

    public GameHost(HostOptions? options = null)
    {
        Options = options ?? new HostOptions();
        Log = new Log();
        if (Options.LogToConsole)
        {
            Log.AddSink(new ConsoleLogSink());
        }
        if (Options.LogFilePath is not null)
        {
            _fileLog = new FileLogSink(Options.LogFilePath);
            Log.AddSink(_fileLog);
        }
        Time = new GameTime();
        Random = Options.Seed is int seed ? new EngineRandom(seed) : EngineRandom.FromClock();
        Prefs = new Prefs(Options.PrefsPath, Log);
        App = new Application(Log, Options.UrlOpener ?? new SystemUrlOpener());
        World = new World(this);
        Scenes = new SceneManager(World, Log, Time);
        CodeScenes = new CodeSceneSource(World);
        Scenes.AddSource(CodeScenes);
    }

    public HostOptions Options { get; }

    public Log Log { get; }

    public GameTime Time { get; }

    public EngineRandom Random { get; }

    public Prefs Prefs { get; }

    public Application App { get; }

    public World World { get; }

    public SceneManager Scenes { get; }

    /// <summary>Scenes built in code, by name.</summary>
    public CodeSceneSource CodeScenes { get; }

    public DebugDraw Debug { get; } = new();

    /// <summary>True until a quit was asked for and the frame that asked ended.</summary>
    public bool IsRunning { get; private set; } = true;

    /// <summary>The system of the type, created and attached on first use.</summary>
    public T GetSystem<T>() where T : EngineSystem, new()
    {
        if (_systemsByType.TryGetValue(typeof(T), out EngineSystem? s))
        {
            return (T)s;
        }
        var created = new T();
        AddSystem(created);
        return created;
    }

    /// <summary>The system of the type if it was created, else null.</summary>
    public T? FindSystem<T>() where T : EngineSystem =>
        _systemsByType.TryGetValue(typeof(T), out EngineSystem? s) ? (T)s : null;

    /// <summary>Attaches a system made by the caller (one with backends to set up, say).</summary>
    public void AddSystem(EngineSystem system)
    {
        if (_systemsByType.ContainsKey(system.GetType()))
        {
            throw new InvalidOperationException($"{system.GetType().Name} is already attached.");
        }
        system.Host = this;
        _systems.Add(system);
        _systemsByType[system.GetType()] = system;
        _ordered = [.. _systems.OrderBy(x => x.Order)];
        system.OnAttach();
    }

    /// <summary>Runs one frame of the given real duration in seconds.</summary>
    public void RunFrame(float realDelta)
    {
        Time.BeginFrame(realDelta);
        Debug.Clear();
        EngineSystem[] systems = _ordered;
        foreach (EngineSystem s in systems)
        {
            Guard(s, static x => x.OnFrameStart());
        }
        World.RunFirstFrameHooks();

        int steps = Time.TakeFixedSteps();
        for (int i = 0; i < steps; i++)
        {
            World.RunHooks(World.PhysicsStepHooks, HookKind.PhysicsStep);
            foreach (EngineSystem s in systems)
            {
                try
                {
                    s.OnFixedStep(GameTime.FixedStepSeconds);
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"{s.GetType().Name} fixed step");
                }
            }
        }

        foreach (EngineSystem s in systems)
        {
            Guard(s, static x => x.OnBeforeFrameHooks());
        }
        World.RunHooks(World.FrameHooks, HookKind.Frame);
        World.Routines.RunPass();
        foreach (EngineSystem s in systems)
        {
            Guard(s, static x => x.OnAfterRoutines());
        }
        World.RunHooks(World.GuiHooks, HookKind.Gui);
        if (Debug.Enabled)
        {
            World.RunDebugDraw(Debug);
        }
        foreach (EngineSystem s in systems)
        {
            Guard(s, static x => x.OnRender());
        }

        World.FlushDestroyed();
        Scenes.ApplyPending();
        World.FlushDestroyed();
        World.Compact();
        if (Prefs.IsDirty)
        {
            Prefs.Save();
        }
        foreach (EngineSystem s in systems)
        {
            Guard(s, static x => x.OnEndFrame());
        }
        if (App.QuitRequested)
        {
            IsRunning = false;
        }
    }

    /// <summary>Saves the preferences and lets every system release what it holds.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        Prefs.Save();
        foreach (EngineSystem s in _ordered)
        {
            Guard(s, static x => x.OnShutdown());
        }
        _fileLog?.Dispose();
    }

    private void Guard(EngineSystem s, Action<EngineSystem> phase)
    {
        try
        {
            phase(s);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{s.GetType().Name}");
        }
    }
}
