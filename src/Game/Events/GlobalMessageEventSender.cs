using Engine.Core;

namespace Game.Events;

/// <summary>Lets a scene-wired event (a button's click, say) send a bus message by name.</summary>
public sealed class GlobalMessageEventSender : Component
{
    private const string MissingManagerText =
        "'GlobalMessageEventManager' is missing. This shouldn't happen, if one receiver was or is within the game.";

    /// <summary>
    /// Sends the message through the manager. Without one it writes a warning and hands the message straight to the
    /// receivers on every active root object and its active descendants, depth first, registered or not.
    /// </summary>
    public void GlobalMessage(string trigger)
    {
        if (GlobalMessageEventManager.instance is not null)
        {
            GlobalMessageEventManager.sendToReceivers(trigger, Log);
            return;
        }
        Log.Warning(MissingManagerText);
        // A failure path: fresh lists keep a nested send from this path safe.
        var roots = new List<SceneObject>();
        var found = new List<GlobalMessageEventReceiver>();
        World.GetActiveRoots(roots);
        foreach (SceneObject root in roots)
        {
            root.GetComponentsInChildren(found);
            foreach (GlobalMessageEventReceiver receiver in found)
            {
                receiver.globalMessage(trigger);
            }
        }
    }
}
