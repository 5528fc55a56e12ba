using Engine.Core;
using Engine.Diagnostics;
using Engine.Timing;

namespace Engine.Routines;

/// <summary>
/// Drives every timed routine. Routines resume once per frame, after the frame hooks, in the order they started.
/// </summary>
public sealed class RoutineScheduler
{
    /// <summary>
    /// Frame times are floats summed into a double clock, so five frames of 0.02 s fall a few nanoseconds short of
    /// 0.1 s. A wait counts as over within this many seconds of its end, far less than any frame.
    /// </summary>
    private const double TimeTolerance = 1e-5;

    private readonly GameTime _time;
    private readonly Log _log;
    private Routine?[] _items = new Routine?[64];
    private readonly Stack<Routine> _detached = new();
    private int _count;
    private int _holes;
    private bool _inPass;

    internal RoutineScheduler(GameTime time, Log log)
    {
        _time = time;
        _log = log;
    }

    /// <summary>Routines that have not ended yet.</summary>
    public int ActiveCount => _count - _holes;

    internal Routine Start(Component owner, IEnumerator<Wait> body, string? name)
    {
        if (!owner.IsAlive || !owner.Object.ActiveInHierarchy)
        {
            _log.Warning($"Routine '{name ?? "(unnamed)"}' not started: '{owner.Object.Name}' is inactive or destroyed.");
            body.Dispose();
            return Routine.Finished;
        }
        return Run(new Routine(owner, body, name));
    }

    /// <summary>
    /// Starts a routine whose handle nobody keeps: its bookkeeping object comes from the ones detached routines left
    /// when they ended, so a start allocates nothing once a few have run.
    /// </summary>
    internal void StartDetached(Component owner, IEnumerator<Wait> body, string? name)
    {
        if (!owner.IsAlive || !owner.Object.ActiveInHierarchy)
        {
            _log.Warning($"Routine '{name ?? "(unnamed)"}' not started: '{owner.Object.Name}' is inactive or destroyed.");
            body.Dispose();
            return;
        }
        if (!_detached.TryPop(out Routine? r))
        {
            r = new Routine(owner, body, name);
        }
        Reuse(r, owner, body, name);
        r.Detached = true;
        Run(r);
    }

    /// <summary>
    /// Starts a routine into <paramref name="handle"/> when that handle came from an earlier restart and its routine
    /// has ended, else into a new handle (which later restarts can reuse). The starter keeps the handle and may wait for
    /// it; nobody else should keep it, since the next start changes what it stands for.
    /// </summary>
    internal Routine Restart(Routine? handle, Component owner, IEnumerator<Wait> body, string? name)
    {
        if (handle is not { Reusable: true, IsDone: true })
        {
            Routine started = Start(owner, body, name);
            if (!ReferenceEquals(started, Routine.Finished))
            {
                started.Reusable = true;
            }
            return started;
        }
        if (!owner.IsAlive || !owner.Object.ActiveInHierarchy)
        {
            _log.Warning($"Routine '{name ?? "(unnamed)"}' not started: '{owner.Object.Name}' is inactive or destroyed.");
            body.Dispose();
            return Routine.Finished;
        }
        Reuse(handle, owner, body, name);
        return Run(handle);
    }

    private static void Reuse(Routine r, Component owner, IEnumerator<Wait> body, string? name)
    {
        r.Owner = owner;
        r.Body = body;
        r.Name = name;
        r.IsDone = false;
        r.StopRequested = false;
        r.Running = false;
        r.WaitKind = WaitKind.Frame;
        r.ResumeAt = 0;
        r.WaitFrame = 0;
    }

    private Routine Run(Routine r)
    {
        Component owner = r.Owner!;
        List<Routine> owned = owner.Routines;
        r.OwnerSlot = owned.Count;
        owned.Add(r);
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }
        r.SchedulerSlot = _count;
        _items[_count++] = r;
        Step(r);
        return r;
    }

    internal void Stop(Routine r)
    {
        if (r.IsDone)
        {
            return;
        }
        if (r.Running)
        {
            // Stopped from inside its own step: it ends when that step returns.
            r.StopRequested = true;
            return;
        }
        Finish(r);
    }

    internal void StopByName(Component owner, string name)
    {
        if (!owner.HasRoutines)
        {
            return;
        }
        List<Routine> owned = owner.Routines;
        for (int i = owned.Count - 1; i >= 0; i--)
        {
            if (i < owned.Count && owned[i].Name == name)
            {
                Stop(owned[i]);
            }
        }
    }

    internal bool IsRunning(Component owner, string name)
    {
        if (!owner.HasRoutines)
        {
            return false;
        }
        foreach (Routine r in owner.Routines)
        {
            if (r.Name == name && !r.IsDone && !r.StopRequested)
            {
                return true;
            }
        }
        return false;
    }

    internal void StopAll(Component owner)
    {
        if (!owner.HasRoutines)
        {
            return;
        }
        List<Routine> owned = owner.Routines;
        for (int i = owned.Count - 1; i >= 0; i--)
        {
            if (i < owned.Count)
            {
                Stop(owned[i]);
            }
        }
    }

    /// <summary>Resumes every routine whose wait is over.</summary>
    internal void RunPass()
    {
        _inPass = true;
        long frame = _time.Frame;
        double now = _time.NowPrecise;
        double realNow = _time.RealNowPrecise;
        // Game time stands still at time scale 0, and so does every game-time wait, even one of 0 seconds.
        bool gameTimeRuns = _time.FrameTimeScale > 0f;
        int count = _count;
        for (int i = 0; i < count; i++)
        {
            Routine? r = _items[i];
            if (r is null || r.IsDone || r.Running || r.WaitFrame >= frame)
            {
                continue;
            }
            bool due = r.WaitKind switch
            {
                WaitKind.Frame => true,
                WaitKind.Seconds => gameTimeRuns && now + TimeTolerance >= r.ResumeAt,
                WaitKind.RealSeconds => realNow + TimeTolerance >= r.ResumeAt,
                _ => r.Awaited is null || r.Awaited.IsDone,
            };
            if (due)
            {
                Step(r);
            }
        }
        _inPass = false;
    }

    /// <summary>Closes the holes left by ended routines; call between frames.</summary>
    internal void Compact()
    {
        if (_holes == 0)
        {
            return;
        }
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            Routine? r = _items[i];
            if (r is null)
            {
                continue;
            }
            r.SchedulerSlot = w;
            _items[w++] = r;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }

    private void Step(Routine r)
    {
        while (true)
        {
            IEnumerator<Wait>? body = r.Body;
            if (body is null || r.StopRequested)
            {
                Finish(r);
                return;
            }
            bool more;
            r.Running = true;
            try
            {
                more = body.MoveNext();
            }
            catch (Exception e)
            {
                _log.Exception(e, $"Routine '{r.Name ?? "(unnamed)"}' on '{r.Owner?.Object.Name}'");
                more = false;
            }
            r.Running = false;
            if (!more || r.StopRequested)
            {
                Finish(r);
                return;
            }
            Wait w = body.Current;
            r.WaitKind = w.Kind;
            r.WaitFrame = _time.Frame;
            switch (w.Kind)
            {
                case WaitKind.Seconds:
                    r.ResumeAt = _time.NowPrecise + w.Amount;
                    return;
                case WaitKind.RealSeconds:
                    r.ResumeAt = _time.RealNowPrecise + w.Amount;
                    return;
                case WaitKind.Routine:
                    if (w.Other is null || w.Other.IsDone)
                    {
                        continue;
                    }
                    r.Awaited = w.Other;
                    (w.Other.Waiters ??= TakeSpareWaiters(w.Other)).Add(r);
                    return;
                default:
                    return;
            }
        }
    }

    private void Finish(Routine r)
    {
        if (r.IsDone)
        {
            return;
        }
        r.IsDone = true;
        IEnumerator<Wait>? body = r.Body;
        r.Body = null;
        try
        {
            body?.Dispose();
        }
        catch (Exception e)
        {
            _log.Exception(e, "Routine clean-up");
        }
        if (r.SchedulerSlot >= 0)
        {
            _items[r.SchedulerSlot] = null;
            r.SchedulerSlot = -1;
            _holes++;
        }
        if (r.Owner is not null && r.OwnerSlot >= 0)
        {
            List<Routine> owned = r.Owner.Routines;
            int slot = r.OwnerSlot;
            int last = owned.Count - 1;
            if (slot != last)
            {
                owned[slot] = owned[last];
                owned[slot].OwnerSlot = slot;
            }
            owned.RemoveAt(last);
            r.OwnerSlot = -1;
        }
        r.Awaited = null;
        List<Routine>? waiters = r.Waiters;
        r.Waiters = null;
        if (r.Detached)
        {
            // Nobody holds a detached routine's handle, so nobody can wait for it: its object is free again.
            r.Owner = null;
            _detached.Push(r);
            return;
        }
        if (waiters is null)
        {
            return;
        }
        foreach (Routine w in waiters)
        {
            if (w.IsDone || !ReferenceEquals(w.Awaited, r))
            {
                continue;
            }
            w.Awaited = null;
            // A waiter whose object is going inactive is about to be stopped with it: it gets no further step.
            if (_inPass && !w.Running && w.Owner is { IsAlive: true } owner && owner.Object.ActiveInHierarchy)
            {
                // Resume the waiter in the same frame, right after the routine it waited for.
                Step(w);
            }
        }
        if (r.Reusable)
        {
            waiters.Clear();
            r.SpareWaiters ??= waiters;
        }
    }

    private static List<Routine> TakeSpareWaiters(Routine r)
    {
        List<Routine>? spare = r.SpareWaiters;
        r.SpareWaiters = null;
        return spare ?? [];
    }
}
