using Engine.Core;
using Engine.Events;

namespace Game.Events;

/// <summary>
/// Reacts to bus messages: each entry of <see cref="MessageEvents"/> whose trigger equals the message (exact,
/// case-sensitive) runs its scene-wired calls, every matching entry in array order. Registered with the manager from
/// its first frame until it is destroyed; a registered receiver on a deactivated object still reacts.
/// </summary>
public sealed class GlobalMessageEventReceiver : Component
{
    /// <summary>One message this object reacts to and the calls it runs.</summary>
    public sealed class MessageEvent
    {
        /// <summary>The message text that fires this entry.</summary>
        public string trigger = "";

        /// <summary>The calls run when the message arrives.</summary>
        public SceneEvent _event = new();
    }

    /// <summary>The messages this object reacts to, in the order given.</summary>
    public MessageEvent[] MessageEvents = [];

    /// <summary>Creates the manager object when no manager exists yet; its creation hook makes it the instance.</summary>
    public void createManagerIfNonExisting()
    {
        if (GlobalMessageEventManager.instance is not null)
        {
            return;
        }
        SceneObject holder = World.CreateObject("GlobalMessageEventManager");
        GlobalMessageEventManager manager = holder.AddComponent<GlobalMessageEventManager>();
        manager.buildAwake();
    }

    /// <summary>Delivers one message to this receiver, whatever the state of its object.</summary>
    public void globalMessage(string trigger)
    {
        MessageEvent[] entries = MessageEvents;
        for (int i = 0; i < entries.Length; i++)
        {
            MessageEvent? entry = entries[i];
            if (entry is not null && string.Equals(entry.trigger, trigger, StringComparison.Ordinal))
            {
                entry._event.Log ??= Log;
                entry._event.Invoke();
            }
        }
    }

    protected override void OnFirstFrame()
    {
        createManagerIfNonExisting();
        GlobalMessageEventManager.registerMessageReceiver(this);
    }

    protected override void OnDestroy() => GlobalMessageEventManager.unregisterMessageReceiver(this);
}
