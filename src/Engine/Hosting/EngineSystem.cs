namespace Engine.Hosting;

/// <summary>
/// An engine service that takes part in the frame (physics, audio, input, UI, animation, navigation, rendering).
/// Systems are created on first use through <see cref="GameHost.GetSystem{T}"/> and called in <see cref="Order"/>,
/// then creation order, at each phase of <see cref="GameHost.RunFrame"/>.
/// </summary>
public abstract class EngineSystem
{
    public GameHost Host { get; internal set; } = null!;

    /// <summary>Lower runs first within a phase.</summary>
    public virtual int Order => 0;

    /// <summary>Once, when the system joins the host.</summary>
    protected internal virtual void OnAttach()
    {
    }

    /// <summary>After the frame's times advanced, before first-frame hooks (read input here).</summary>
    protected internal virtual void OnFrameStart()
    {
    }

    /// <summary>Each fixed step, after the physics-step hooks (step the simulation and report contacts here).</summary>
    protected internal virtual void OnFixedStep(float stepSeconds)
    {
    }

    /// <summary>After physics, before the frame hooks (dispatch UI pointer events here).</summary>
    protected internal virtual void OnBeforeFrameHooks()
    {
    }

    /// <summary>After frame hooks and routines (animation, navigation agents, positional audio).</summary>
    protected internal virtual void OnAfterRoutines()
    {
    }

    /// <summary>After the GUI hooks; the window draws here. Headless hosts have nothing that draws.</summary>
    protected internal virtual void OnRender()
    {
    }

    /// <summary>At the end of the frame, after destructions and scene loads.</summary>
    protected internal virtual void OnEndFrame()
    {
    }

    /// <summary>When the host shuts down.</summary>
    protected internal virtual void OnShutdown()
    {
    }
}
