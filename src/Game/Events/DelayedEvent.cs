using Engine.Core;
using Engine.Events;
using Engine.Routines;

namespace Game.Events;

/// <summary>
/// Fires <see cref="AfterDelay"/> <see cref="delay"/> seconds plus one frame after a start. A retriggerable one
/// restarts its wait on every start; a non-retriggerable one ignores starts while a wait is in progress.
/// </summary>
public sealed class DelayedEvent : Component
{
    /// <summary>Seconds to wait.</summary>
    public float delay = 1f;

    /// <summary>A start while waiting restarts the wait (true) or is ignored (false).</summary>
    public bool retriggerable;

    /// <summary>Wait in real time (true) or in game time that follows the time scale (false).</summary>
    public bool unscaledTime;

    /// <summary>Begin a wait at the first frame.</summary>
    public bool startOnStart;

    /// <summary>Invoked when the wait is over.</summary>
    public SceneEvent AfterDelay = new();

    /// <summary>A wait is in progress. It stays set when the object is deactivated mid-wait.</summary>
    public bool timerActive;

    /// <summary>Starts the delayed firing; meant as the target of scene-wired events.</summary>
    public void startEventdelay()
    {
        if (retriggerable)
        {
            StopAllRoutines();
            StartRoutine(WaitAndFire());
        }
        else if (!timerActive)
        {
            StartRoutine(WaitAndFire());
        }
    }

    protected override void OnFirstFrame()
    {
        if (startOnStart)
        {
            StartRoutine(WaitAndFire());
        }
    }

    private IEnumerator<Wait> WaitAndFire()
    {
        timerActive = true;
        yield return unscaledTime ? Wait.RealSeconds(delay) : Wait.Seconds(delay);
        yield return Wait.Frame;
        AfterDelay.Log ??= Log;
        AfterDelay.Invoke();
        timerActive = false;
    }
}
