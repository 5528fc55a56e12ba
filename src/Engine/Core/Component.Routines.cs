using System.Reflection;
using Engine.Routines;

namespace Engine.Core;

public abstract partial class Component
{
    private List<Routine>? _routines;

    internal List<Routine> Routines => _routines ??= [];

    internal bool HasRoutines => _routines is { Count: > 0 };

    /// <summary>
    /// Starts a routine owned by this component. Its first step runs now, up to its first wait. It ends for good when
    /// this component's object is deactivated or destroyed; disabling the component does not stop it.
    /// </summary>
    public Routine StartRoutine(IEnumerator<Wait> body, string? name = null) => World.Routines.Start(this, body, name);

    /// <summary>
    /// Starts a routine owned by this component, like <see cref="StartRoutine(IEnumerator{Wait}, string?)"/>, but
    /// gives no handle: it is stopped by its name or with all of this component's routines, and nothing can wait for
    /// it. Its bookkeeping is used again after it ends, so starting one allocates nothing in steady play.
    /// </summary>
    public void StartDetachedRoutine(IEnumerator<Wait> body, string? name = null) => World.Routines.StartDetached(this, body, name);

    /// <summary>
    /// Starts a routine owned by this component, like <see cref="StartRoutine(IEnumerator{Wait}, string?)"/>, into the
    /// handle this call left in <paramref name="handle"/> before, once that routine has ended; so a routine that is
    /// started again and again and waited for allocates nothing after its first runs. Keep the handle to yourself:
    /// the next start reuses it.
    /// </summary>
    public Routine RestartRoutine(ref Routine? handle, IEnumerator<Wait> body, string? name = null) =>
        handle = World.Routines.Restart(handle, this, body, name);

    /// <summary>Starts the routine method of this component with the given name and arguments, under that name.</summary>
    public Routine StartRoutine(string methodName, params object?[] args)
    {
        MethodInfo? m = RoutineMethods.Find(GetType(), methodName, args.Length);
        if (m is null)
        {
            Log.Error($"Routine '{methodName}' with {args.Length} argument(s) not found on {GetType().Name}.");
            return Routine.Finished;
        }
        object? result;
        try
        {
            result = m.Invoke(this, args);
        }
        catch (TargetInvocationException e)
        {
            Log.Exception(e.InnerException ?? e, $"Routine '{methodName}' on '{Name}'");
            return Routine.Finished;
        }
        catch (ArgumentException e)
        {
            Log.Error($"Routine '{methodName}' on {GetType().Name} cannot take the given arguments: {e.Message}");
            return Routine.Finished;
        }
        IEnumerator<Wait>? body = result switch
        {
            IEnumerator<Wait> en => en,
            IEnumerable<Wait> seq => seq.GetEnumerator(),
            _ => null,
        };
        if (body is null)
        {
            Log.Error($"Method '{methodName}' on {GetType().Name} is not a routine.");
            return Routine.Finished;
        }
        return StartRoutine(body, methodName);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && ReferenceEquals(routine.Owner, this))
        {
            World.Routines.Stop(routine);
        }
    }

    /// <summary>Ends every routine of this component started under the name; nothing when none runs.</summary>
    public void StopRoutine(string name) => World.Routines.StopByName(this, name);

    public void StopAllRoutines() => World.Routines.StopAll(this);

    /// <summary>Calls the named method of this component once after the delay in seconds of game time.</summary>
    public void Invoke(string methodName, float delaySeconds) =>
        StartInvocation(methodName, delaySeconds, 0f, repeat: false);

    /// <summary>
    /// Calls the named method after the delay (at once when it is 0, without waiting a frame) and then every
    /// interval seconds of game time, until the object is deactivated or destroyed or the invocation is cancelled.
    /// </summary>
    public void InvokeRepeating(string methodName, float delaySeconds, float intervalSeconds) =>
        StartInvocation(methodName, delaySeconds, intervalSeconds, repeat: true);

    public void CancelInvoke(string methodName) => StopRoutine(InvocationName(methodName));

    public bool IsInvoking(string methodName) => World.Routines.IsRunning(this, InvocationName(methodName));

    private static string InvocationName(string methodName) => "invoke:" + methodName;

    private void StartInvocation(string methodName, float delay, float interval, bool repeat)
    {
        MethodInfo? m = RoutineMethods.FindPlain(GetType(), methodName);
        if (m is null)
        {
            Log.Error($"Method '{methodName}' not found on {GetType().Name}.");
            return;
        }
        var call = (Action)Delegate.CreateDelegate(typeof(Action), this, m);
        StartRoutine(InvocationRoutine(call, delay, interval, repeat), InvocationName(methodName));
    }

    private IEnumerator<Wait> InvocationRoutine(Action call, float delay, float interval, bool repeat)
    {
        if (delay > 0f || !repeat)
        {
            yield return Wait.Seconds(delay);
        }
        do
        {
            try
            {
                call();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Invoked method on '{Name}'");
            }
            if (!repeat)
            {
                yield break;
            }
            yield return Wait.Seconds(interval);
        }
        while (true);
    }
}
