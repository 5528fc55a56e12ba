using System.Collections;
using Engine.Routines;

namespace Game.Npc;

/// <summary>
/// A timed routine body whose state lives in an object that is used again once the routine has ended, so that a
/// routine started many times (a turn, a shot) allocates nothing after its first runs. <see cref="MoveNext"/> runs
/// one step and sets <see cref="Current"/> to its wait; the routine has ended when it returns false or is disposed
/// (stopped), and <see cref="OnEnd"/> runs once either way, as a <c>finally</c> block would.
/// </summary>
internal abstract class ReusableRoutine : IEnumerator<Wait>
{
    /// <summary>True from <see cref="Begin"/> until the routine has ended.</summary>
    public bool InUse { get; private set; }

    public Wait Current { get; protected set; }

    object IEnumerator.Current => Current;

    /// <summary>The first of the routine's steps, and the steps after it: false when the routine is over.</summary>
    public abstract bool MoveNext();

    public void Reset() => throw new NotSupportedException("A routine body runs once per start.");

    public void Dispose()
    {
        if (InUse)
        {
            InUse = false;
            OnEnd();
        }
    }

    /// <summary>Marks the object as taken by a new run; the subclass then sets its arguments and first step.</summary>
    protected void Begin() => InUse = true;

    /// <summary>Runs once when the routine ends, however it ends.</summary>
    protected virtual void OnEnd()
    {
    }

    /// <summary>A body of the list that is not in use, or none.</summary>
    public static T? FindFree<T>(List<T> bodies) where T : ReusableRoutine
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            if (!bodies[i].InUse)
            {
                return bodies[i];
            }
        }
        return null;
    }
}
