using Engine.Diagnostics;

namespace Engine.Events;

/// <summary>
/// A scene-wired event: authored calls run in list order, then the listeners added from code. Each call is bound
/// once, at its first invocation; a call whose target is gone is skipped. An exception in one call is logged and
/// the next call still runs.
/// </summary>
public class SceneEvent
{
    private readonly List<Action> _listeners = [];

    public List<SceneCall> Calls { get; } = [];

    /// <summary>Where binding problems and failing calls are logged; set by the loader or the owner.</summary>
    public Log? Log { get; set; }

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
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
            if (!ReferenceEquals(call.BoundTo, receiver))
            {
                call.Bound = SceneCallBinder.BindFixed(receiver, call, log);
                call.BoundTo = receiver;
            }
            if (call.Bound is Action a)
            {
                Run(a, log, call.Method);
            }
        }
        for (int i = 0; i < _listeners.Count; i++)
        {
            Run(_listeners[i], log, "listener");
        }
    }

    private static void Run(Action a, Log log, string what)
    {
        try
        {
            a();
        }
        catch (Exception e)
        {
            log.Exception(e, $"Scene event call '{what}'");
        }
    }
}
