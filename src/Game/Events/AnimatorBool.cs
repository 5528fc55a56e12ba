using Engine.Animation;
using Engine.Core;

namespace Game.Events;

/// <summary>Sets a bool parameter of an animation controller; meant as the target of scene-wired events.</summary>
public sealed class AnimatorBool : Component
{
    /// <summary>The controller to drive.</summary>
    public AnimationController? targetAnimator;

    /// <summary>Name of the bool parameter.</summary>
    public string BoolName = "bool";

    public void setBool(bool value)
    {
        if (targetAnimator.IsNoneOrGone())
        {
            Log.Warning($"AnimatorBool on '{Name}' has no target animator.");
            return;
        }
        targetAnimator!.SetBool(BoolName, value);
    }
}
