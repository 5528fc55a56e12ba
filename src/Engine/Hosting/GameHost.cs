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
    private readonly FrameSections _sections;
    private EngineSystem[] _ordered = [];
    private SystemPhases _phases = new();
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
        _sections = new FrameSections(Profiler);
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

    /// <summary>Times each part of the frame and each system's phases while switched on (off by default).</summary>
    public FrameProfiler Profiler { get; } = new();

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

    /// <summary>
    /// The profiler section that times the system in the phase, for a system that times parts of its own work
    /// beneath it.
    /// </summary>
    public ProfilerSection ProfilerSectionOf(EngineSystem system, SystemPhase phase) => _sections.For(system, phase);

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
        _phases = new SystemPhases(_ordered, _sections.For);
        system.OnAttach();
    }

    /// <summary>Runs one frame of the given real duration in seconds.</summary>
    public void RunFrame(float realDelta)
    {
        FrameProfiler p = Profiler;
        p.BeginFrame();
        SystemPhases phases = _phases;
        long logic = p.Start();

        long t = logic;
        Time.BeginFrame(realDelta);
        Debug.Clear();
        RunSystems(phases, SystemPhase.FrameStart);
        t = p.Lap(_sections.FrameStart, t);
        World.RunFirstFrameHooks();
        t = p.Lap(_sections.FirstFrameHooks, t);

        int steps = Time.TakeFixedSteps();
        for (int i = 0; i < steps; i++)
        {
            long hooks = p.Start();
            World.RunHooks(World.PhysicsStepHooks, HookKind.PhysicsStep);
            p.Stop(_sections.PhysicsStepHooks, hooks);
            RunSystems(phases, SystemPhase.FixedStep);
        }
        t = p.Lap(_sections.Physics, t);

        RunSystems(phases, SystemPhase.BeforeFrameHooks);
        t = p.Lap(_sections.BeforeFrameHooks, t);
        World.RunHooks(World.FrameHooks, HookKind.Frame);
        t = p.Lap(_sections.FrameHooks, t);
        World.Routines.RunPass();
        t = p.Lap(_sections.Routines, t);
        RunSystems(phases, SystemPhase.AfterRoutines);
        t = p.Lap(_sections.AfterRoutines, t);
        World.RunHooks(World.GuiHooks, HookKind.Gui);
        t = p.Lap(_sections.GuiHooks, t);
        if (Debug.Enabled)
        {
            World.RunDebugDraw(Debug);
        }
        t = p.Lap(_sections.DebugDrawing, t);
        p.Stop(_sections.Logic, logic);
        RunSystems(phases, SystemPhase.Render);
        t = p.Lap(_sections.Render, t);

        logic = t;
        World.FlushDestroyed();
        Scenes.ApplyPending();
        World.FlushDestroyed();
        World.Compact();
        long prefs = p.Lap(_sections.DestructionAndLoads, t);
        if (Prefs.IsDirty)
        {
            Prefs.Save();
        }
        p.Stop(_sections.Preferences, prefs);
        RunSystems(phases, SystemPhase.EndFrame);
        p.Stop(_sections.EndOfFrame, t);
        p.Stop(_sections.Logic, logic);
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
            try
            {
                s.OnShutdown();
            }
            catch (Exception e)
            {
                Log.Exception(e, s.GetType().Name);
            }
        }
        _fileLog?.Dispose();
    }

    /// <summary>Calls the phase's hook of each system that overrides it; an exception is logged and ends only that call.</summary>
    private void RunSystems(SystemPhases phases, SystemPhase phase)
    {
        foreach (SystemCall call in phases[phase])
        {
            long start = Profiler.Start();
            try
            {
                Call(call.System, phase);
            }
            catch (Exception e)
            {
                Log.Exception(e, phase == SystemPhase.FixedStep ? $"{call.System.GetType().Name} fixed step" : call.System.GetType().Name);
            }
            Profiler.Stop(call.Section, start);
        }
    }

    private static void Call(EngineSystem system, SystemPhase phase)
    {
        switch (phase)
        {
            case SystemPhase.FrameStart:
                system.OnFrameStart();
                break;
            case SystemPhase.FixedStep:
                system.OnFixedStep(GameTime.FixedStepSeconds);
                break;
            case SystemPhase.BeforeFrameHooks:
                system.OnBeforeFrameHooks();
                break;
            case SystemPhase.AfterRoutines:
                system.OnAfterRoutines();
                break;
            case SystemPhase.Render:
                system.OnRender();
                break;
            case SystemPhase.EndFrame:
                system.OnEndFrame();
                break;
        }
    }
}
