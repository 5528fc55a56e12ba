using Engine.Core;

namespace Game.Flow;

/// <summary>
/// Activates <see cref="target"/> when its scene was loaded straight from one of <see cref="afterScenes"/>, so a
/// scene can do something only for a player who arrives from there (the menu reached at the end of the chain).
/// </summary>
public sealed class ActivateAfterScene : Component
{
    /// <summary>The scenes, by name, whose player the target is for.</summary>
    public List<string> afterScenes = [];

    /// <summary>The object to activate.</summary>
    public SceneObject? target;

    protected override void OnCreate()
    {
        if (target is not null && afterScenes.Contains(Host.Scenes.PreviousSceneName))
        {
            target.SetActive(true);
        }
    }
}
