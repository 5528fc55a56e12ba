namespace Game.Kit.Tween;

/// <summary>The easing curves of the value tween; the numbers are the ones scene data uses.</summary>
public enum TweenEase
{
    Linear = 0,
    CubicIn = 1,
    CubicOut = 2,
    BounceIn = 3,
    BounceOut = 4,
    ElasticIn = 5,
    ElasticOut = 6,
}
