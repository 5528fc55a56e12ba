using Engine.Core;

namespace Engine.Routines;

/// <summary>A handle to a running timed routine.</summary>
public sealed class Routine
{
    internal Routine(Component? owner, IEnumerator<Wait>? body, string? name)
    {
        Owner = owner;
        Body = body;
        Name = name;
    }

    /// <summary>A handle that has already ended, returned when a routine cannot start.</summary>
    public static Routine Finished { get; } = new(null, null, null) { IsDone = true };

    public Component? Owner { get; internal set; }

    public string? Name { get; internal set; }

    public bool IsDone { get; internal set; }

    internal IEnumerator<Wait>? Body { get; set; }

    internal WaitKind WaitKind { get; set; }

    internal double ResumeAt { get; set; }

    internal long WaitFrame { get; set; }

    internal Routine? Awaited { get; set; }

    internal bool Running { get; set; }

    /// <summary>Set when the routine is stopped from inside its own step; it ends when that step returns.</summary>
    internal bool StopRequested { get; set; }

    internal int SchedulerSlot { get; set; } = -1;

    internal int OwnerSlot { get; set; } = -1;

    internal List<Routine>? Waiters { get; set; }

    /// <summary>The emptied waiter list of an earlier run, for the next wait on this handle once it is started again.</summary>
    internal List<Routine>? SpareWaiters { get; set; }

    /// <summary>Started into a handle its starter keeps for the next start (<see cref="RoutineScheduler.Restart"/>).</summary>
    internal bool Reusable { get; set; }

    /// <summary>Started without a handle: once ended, the scheduler uses this object again for a later start.</summary>
    internal bool Detached { get; set; }
}
