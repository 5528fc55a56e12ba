using Engine.Core;
using Engine.Physics;

namespace Game.Flow;

/// <summary>
/// A trigger volume that replaces the current scene with a fixed one when an object tagged exactly "Player"
/// enters it. Anything else entering is ignored.
/// </summary>
public abstract class LevelTrigger : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag == "Player")
        {
            LoadTarget();
        }
    }

    /// <summary>Asks for the single-mode load of this trigger's scene.</summary>
    protected abstract void LoadTarget();
}
