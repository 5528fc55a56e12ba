using Engine.Core;
using Engine.Diagnostics;

namespace Game.Events;

/// <summary>
/// The message bus: the single manager of the run keeps the registered receivers in registration order and hands a
/// named text message to each of them. It survives scene loads; a manager built while another is the instance
/// destroys its own object.
/// </summary>
public sealed class GlobalMessageEventManager : Component
{
    private const string MissingManagerText =
        "Warning: Use GlobalMessageEventManager missing. The creation should happen automatically if a receiver is present.";

    /// <summary>The single manager of the run; null until the first manager is created and after it is destroyed.</summary>
    public static GlobalMessageEventManager? instance;

    /// <summary>The registered receivers in registration order; duplicates are kept.</summary>
    public List<GlobalMessageEventReceiver>? receivers;

    // One snapshot buffer per nesting depth of dispatch, so a walk never sees the list change under it and a
    // steady-state dispatch allocates nothing.
    private static readonly List<GlobalMessageEventReceiver[]> Snapshots = [];
    private static int _depth;

    /// <summary>Makes this manager the instance when there is none; a second manager destroys its whole object.</summary>
    public void buildAwake()
    {
        if (instance is null)
        {
            instance = this;
            World.KeepThroughLoads(Object);
            receivers = [];
        }
        else if (!ReferenceEquals(instance, this))
        {
            Object.Destroy();
        }
    }

    /// <summary>Appends the receiver to the instance's list; ignored while there is no manager.</summary>
    public static void registerMessageReceiver(GlobalMessageEventReceiver recv) => instance?.receivers?.Add(recv);

    /// <summary>Removes the first occurrence of the receiver; ignored while there is no manager.</summary>
    public static void unregisterMessageReceiver(GlobalMessageEventReceiver recv) => instance?.receivers?.Remove(recv);

    /// <summary>
    /// Delivers the message to every receiver registered when the dispatch began, in registration order, running
    /// each reaction (nested dispatches included) to its end before the next. Without a manager it writes one plain
    /// line to <paramref name="log"/> (the console when none is given) and delivers nothing.
    /// </summary>
    public static void sendToReceivers(string message, Log? log = null)
    {
        GlobalMessageEventManager? manager = instance;
        if (manager is null)
        {
            (log ?? ConsoleFallback.Value).Info(MissingManagerText);
            return;
        }
        List<GlobalMessageEventReceiver>? list = manager.receivers;
        if (list is null || list.Count == 0)
        {
            return;
        }
        GlobalMessageEventReceiver[] snapshot = RentSnapshot(list.Count);
        int count = list.Count;
        list.CopyTo(snapshot);
        _depth++;
        try
        {
            for (int i = 0; i < count; i++)
            {
                snapshot[i].globalMessage(message);
            }
        }
        finally
        {
            _depth--;
            Array.Clear(snapshot, 0, count);
        }
    }

    protected override void OnCreate() => buildAwake();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    private static GlobalMessageEventReceiver[] RentSnapshot(int count)
    {
        while (Snapshots.Count <= _depth)
        {
            Snapshots.Add([]);
        }
        GlobalMessageEventReceiver[] buffer = Snapshots[_depth];
        if (buffer.Length < count)
        {
            buffer = new GlobalMessageEventReceiver[Math.Max(count, buffer.Length * 2)];
            Snapshots[_depth] = buffer;
        }
        return buffer;
    }

    private static readonly Lazy<Log> ConsoleFallback = new(static () =>
    {
        var log = new Log();
        log.AddSink(new ConsoleLogSink());
        return log;
    });
}
