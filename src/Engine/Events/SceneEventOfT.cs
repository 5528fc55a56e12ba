/*
 * Invokes the authored calls in list order, then the code listeners, synchronously on the caller's
 * thread. Each SceneCall caches its own delegate beside the receiver it was bound to, so later
 * invokes skip binding while the receiver stays the same. An exception from an invoked delegate is
 * logged and the pass goes on.
 */
using Engine.Diagnostics;

namespace Engine.Events;

/// <summary>
/// A scene-wired event that carries a value (a slider's value, a toggle's state). Dynamic calls receive that value;
/// fixed calls keep their authored argument. Code listeners run after the authored calls.
/// </summary>
public class SceneEvent<T>
{
    private readonly List<Action<T>> _listeners = [];

    public List<SceneCall> Calls { get; } = [];

    public Log? Log { get; set; }

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    /// <summary>
    /// Removes one matching entry: a listener added twice still runs once after a single removal.
    /// </summary>
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        Log log = Log ?? SceneEventLog.Fallback;
        for (int i = 0; i < Calls.Count; i++)
        {
            SceneCall call = Calls[i];
            object? receiver = SceneCallBinder.ResolveReceiver(call);
            if (receiver is null)
            {
                continue;
            }
            // Compares by reference, so a different but equal receiver still gets a fresh
            // delegate.
            if (!ReferenceEquals(call.BoundTo, receiver))
            {
                call.Bound = call.Dynamic
                    ? SceneCallBinder.BindDynamic<T>(receiver, call, log)
                    : SceneCallBinder.BindFixed(receiver, call, log);
                call.BoundTo = receiver;
            }
            try
            {
                // A bound value of neither delegate type, null included, runs nothing.
                switch (call.Bound)
                {
                    case Action<T> dyn:
                        dyn(value);
                        break;
                    case Action fixedCall:
                        fixedCall();
                        break;
                }
            }
            catch (Exception e)
            {
                log.Exception(e, $"Scene event call '{call.Method}'");
            }
        }
        // Count is reread each turn, so a listener added by another listener runs in this same
        // pass.
        for (int i = 0; i < _listeners.Count; i++)
        {
            try
            {
                _listeners[i](value);
            }
            catch (Exception e)
            {
                log.Exception(e, "Scene event listener");
            }
        }
    }
}
