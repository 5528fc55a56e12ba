using Engine.Animation;
using Engine.Core;

namespace Game.Events;

/// <summary>Sets an integer parameter of an animation controller; meant as the target of scene-wired events.</summary>
public sealed class AnimatorInt : Component
{
    /// <summary>The controller to drive.</summary>
    public AnimationController? targetAnimator;

    /// <summary>Name of the integer parameter.</summary>
    public string IntName = "int";

    public void setInt(int value)
    {
        if (targetAnimator.IsNoneOrGone())
        {
            Log.Warning($"AnimatorInt on '{Name}' has no target animator.");
            return;
        }
        targetAnimator!.SetInt(IntName, value);
    }
}
