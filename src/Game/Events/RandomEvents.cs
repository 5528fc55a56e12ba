using Engine.Core;
using Engine.Events;

namespace Game.Events;

/// <summary>Invokes one of its scene-wired events, picked uniformly at random.</summary>
public sealed class RandomEvents : Component
{
    /// <summary>The candidates; at least one is expected.</summary>
    public SceneEvent[] randomEvents = [];

    /// <summary>Invokes entry i of <see cref="randomEvents"/>, i uniform in [0, count). An empty list logs a warning.</summary>
    public void executeRandomEvent()
    {
        if (randomEvents.Length == 0)
        {
            Log.Warning($"RandomEvents on '{Name}' has no events to choose from.");
            return;
        }
        SceneEvent? chosen = randomEvents[Random.Range(0, randomEvents.Length)];
        if (chosen is null)
        {
            return;
        }
        chosen.Log ??= Log;
        chosen.Invoke();
    }
}
