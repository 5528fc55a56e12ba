using Engine.Diagnostics;

namespace Engine.Hosting;

/// <summary>
/// The host's profiler sections: one per part of the frame, in frame order under the profiler's whole frame, each
/// system's phase under its part, and the game's logic (the frame without the render phase) on its own.
/// </summary>
internal sealed class FrameSections
{
    private readonly FrameProfiler _profiler;
    private readonly Dictionary<(EngineSystem, SystemPhase), ProfilerSection> _systems = [];
    private readonly ProfilerSection[] _phaseParts;

    public FrameSections(FrameProfiler profiler)
    {
        _profiler = profiler;
        ProfilerSection frame = profiler.Frame;
        FrameStart = profiler.Add("Frame start", frame);
        FirstFrameHooks = profiler.Add("First-frame hooks", frame);
        Physics = profiler.Add("Physics steps", frame);
        PhysicsStepHooks = profiler.Add("Physics-step hooks", Physics, int.MinValue);
        BeforeFrameHooks = profiler.Add("Before frame hooks", frame);
        FrameHooks = profiler.Add("Frame hooks", frame);
        Routines = profiler.Add("Routines", frame);
        AfterRoutines = profiler.Add("After routines", frame);
        GuiHooks = profiler.Add("GUI hooks", frame);
        DebugDrawing = profiler.Add("Debug drawing", frame);
        Render = profiler.Add("Render", frame);
        EndOfFrame = profiler.Add("End of frame", frame);
        DestructionAndLoads = profiler.Add("Destruction and loads", EndOfFrame, int.MinValue);
        Preferences = profiler.Add("Preferences", EndOfFrame, int.MinValue);
        Logic = profiler.Add("Game logic (all but render)");
        _phaseParts = [FrameStart, Physics, BeforeFrameHooks, AfterRoutines, Render, EndOfFrame];
    }

    public ProfilerSection FrameStart { get; }

    public ProfilerSection FirstFrameHooks { get; }

    /// <summary>Every fixed step of the frame: the physics-step hooks and the systems' fixed steps.</summary>
    public ProfilerSection Physics { get; }

    public ProfilerSection PhysicsStepHooks { get; }

    public ProfilerSection BeforeFrameHooks { get; }

    public ProfilerSection FrameHooks { get; }

    public ProfilerSection Routines { get; }

    public ProfilerSection AfterRoutines { get; }

    public ProfilerSection GuiHooks { get; }

    public ProfilerSection DebugDrawing { get; }

    public ProfilerSection Render { get; }

    public ProfilerSection EndOfFrame { get; }

    public ProfilerSection DestructionAndLoads { get; }

    public ProfilerSection Preferences { get; }

    public ProfilerSection Logic { get; }

    /// <summary>The section of a system's phase, added under that phase's part on first use.</summary>
    public ProfilerSection For(EngineSystem system, SystemPhase phase)
    {
        if (!_systems.TryGetValue((system, phase), out ProfilerSection? section))
        {
            section = _profiler.Add(system.GetType().Name, _phaseParts[(int)phase], system.Order);
            _systems[(system, phase)] = section;
        }
        return section;
    }
}
