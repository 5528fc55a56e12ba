namespace Engine.Animation;

/// <summary>
/// The shared description of a controller: parameters and layers. Controller components keep their own
/// parameter values, times and behaviour instances, so one asset serves any number of them.
/// </summary>
public sealed class AnimationControllerAsset
{
    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);

    public AnimationControllerAsset(string name, AnimationParameter[] parameters, AnimationLayer[] layers)
    {
        Name = name;
        Parameters = parameters;
        Layers = layers;
        for (int i = 0; i < parameters.Length; i++)
        {
            if (!_parameterIndex.TryAdd(parameters[i].Name, i))
            {
                throw new ArgumentException($"Two parameters are named '{parameters[i].Name}'.", nameof(parameters));
            }
        }
    }

    public string Name { get; }

    public AnimationParameter[] Parameters { get; }

    public AnimationLayer[] Layers { get; }

    /// <summary>The index of the named parameter, or −1.</summary>
    public int IndexOfParameter(string name) => _parameterIndex.TryGetValue(name, out int i) ? i : -1;
}
