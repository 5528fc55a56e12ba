using Engine.Core;
using Engine.Scenes;

namespace Game.Events;

/// <summary>Adds a scene to the open ones, or removes one, by name; meant as the target of scene-wired events.</summary>
public sealed class GUILoadSceneAdd : Component
{
    /// <summary>Name of the scene to add.</summary>
    public string LevelToLoad = "";

    /// <summary>Name of the scene to remove.</summary>
    public string LevelToUnLoad = "";

    /// <summary>Loads <see cref="LevelToLoad"/> in addition to the open scenes at the end of the frame.</summary>
    public void compute_levelload() => Host.Scenes.Load(LevelToLoad, SceneLoadMode.Additive);

    /// <summary>Starts removing <see cref="LevelToUnLoad"/>; its objects go at the end of the frame, not awaited.</summary>
    public void compute_levelunload() => Host.Scenes.Unload(LevelToUnLoad);
}
