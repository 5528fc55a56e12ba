namespace Engine.Scenes;

/// <summary>Where scenes come from: scenes written in code, or data files.</summary>
public interface ISceneSource
{
    bool Has(string sceneName);

    /// <summary>
    /// Reads and checks the scene without building it. Returns null, after logging why, when it cannot be built:
    /// the running scene then stays as it is.
    /// </summary>
    SceneRecipe? Prepare(string sceneName);
}
