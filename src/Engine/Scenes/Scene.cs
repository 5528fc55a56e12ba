namespace Engine.Scenes;

/// <summary>A loaded scene: a name, its place in the build order (−1 when it has none) and its root objects.</summary>
public sealed class Scene(string name, int buildIndex)
{
    public string Name { get; } = name;

    public int BuildIndex { get; } = buildIndex;

    /// <summary>False once the scene has been unloaded or replaced.</summary>
    public bool IsLoaded { get; internal set; } = true;

    public override string ToString() => Name;
}
