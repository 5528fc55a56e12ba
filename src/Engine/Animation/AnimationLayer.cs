namespace Engine.Animation;

/// <summary>
/// A layer of states. Layers are updated and applied in order; a later layer's values blend over the earlier ones'
/// by its weight. Transitions from any state are tried before the current state's own.
/// </summary>
public sealed class AnimationLayer(string name, float weight, int defaultState, AnimationState[] states, AnimationTransition[] anyStateTransitions)
{
    private readonly Dictionary<string, int> _stateIndex = BuildIndex(states, defaultState);

    public string Name { get; } = name;

    /// <summary>0 to 1.</summary>
    public float Weight { get; } = weight;

    public int DefaultState { get; } = defaultState;

    public AnimationState[] States { get; } = states;

    public AnimationTransition[] AnyStateTransitions { get; } = anyStateTransitions;

    /// <summary>The index of the named state, or −1.</summary>
    public int IndexOf(string stateName) => _stateIndex.TryGetValue(stateName, out int i) ? i : -1;

    private static Dictionary<string, int> BuildIndex(AnimationState[] states, int defaultState)
    {
        if (states.Length == 0)
        {
            throw new ArgumentException("A layer needs at least one state.", nameof(states));
        }
        if (defaultState < 0 || defaultState >= states.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(defaultState), defaultState, "The default state is not one of the layer's states.");
        }
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < states.Length; i++)
        {
            if (!index.TryAdd(states[i].Name, i))
            {
                throw new ArgumentException($"Two states are named '{states[i].Name}'.", nameof(states));
            }
        }
        return index;
    }
}
