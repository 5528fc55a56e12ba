/*
 * Maps case-sensitive names to build delegates, which run only when a prepared recipe is invoked.
 */
using Engine.Core;

namespace Engine.Scenes;

/// <summary>Scenes built by code, registered by name (tests, benchmarks, samples).</summary>
public sealed class CodeSceneSource : ISceneSource
{
    private readonly Dictionary<string, Action<World, Scene>> _builders = [];
    private readonly World _world;

    public CodeSceneSource(World world) => _world = world;

    /// <summary>
    /// A repeated name replaces the earlier builder.
    /// </summary>
    public void Add(string sceneName, Action<World, Scene> build) => _builders[sceneName] = build;

    public bool Has(string sceneName) => _builders.ContainsKey(sceneName);

    /// <summary>
    /// The recipe keeps the builder found now, even if Add later replaces it.
    /// </summary>
    public SceneRecipe? Prepare(string sceneName) =>
        _builders.TryGetValue(sceneName, out Action<World, Scene>? build) ? scene => build(_world, scene) : null;
}
