namespace Engine.Hosting;

/// <summary>The parts of a frame in which <see cref="EngineSystem"/>s are called, in frame order.</summary>
public enum SystemPhase
{
    FrameStart,
    FixedStep,
    BeforeFrameHooks,
    AfterRoutines,
    Render,
    EndFrame,
}
