using Engine.Core;

namespace Game.Kit.Tween;

/// <summary>The value tween's entry point: animates a number on a scene object and calls its methods back by name.</summary>
public static class ValueTween
{
    /// <summary>
    /// Starts a tween on <paramref name="target"/>: the named start method (no argument) when it begins, the named
    /// update method (one real) every frame with the eased value from <paramref name="from"/> to
    /// <paramref name="to"/>, the named end method (no argument) after the last update, each on every component of
    /// the object that has such a method. Duration in seconds of real time; delay in seconds of game time.
    /// </summary>
    public static void Start(SceneObject target, TweenEase ease, float from, float to, float durationSeconds, float delaySeconds,
        string? startName, string? updateName, string? endName) =>
        target.Host.GetSystem<TweenSystem>().Start(target, ease, from, to, durationSeconds, delaySeconds, startName, updateName, endName);
}
