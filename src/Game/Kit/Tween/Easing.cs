namespace Game.Kit.Tween;

/// <summary>
/// The standard easing curves: each maps progress in [0, 1] to a curve value with curve(0) = 0 and curve(1) = 1;
/// bounce and elastic curves leave [0, 1] in between.
/// </summary>
public static class Easing
{
    private const float ElasticPeriod = 2f * MathF.PI / 3f;

    /// <summary>The curve value at <paramref name="t"/>, clamped to [0, 1] first.</summary>
    public static float Evaluate(TweenEase ease, float t)
    {
        if (t <= 0f)
        {
            return 0f;
        }
        if (t >= 1f)
        {
            return 1f;
        }
        return ease switch
        {
            TweenEase.CubicIn => t * t * t,
            TweenEase.CubicOut => CubicOut(t),
            TweenEase.BounceIn => 1f - BounceOut(1f - t),
            TweenEase.BounceOut => BounceOut(t),
            TweenEase.ElasticIn => ElasticIn(t),
            TweenEase.ElasticOut => ElasticOut(t),
            _ => t,
        };
    }

    private static float CubicOut(float t)
    {
        float u = 1f - t;
        return 1f - u * u * u;
    }

    private static float BounceOut(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
        {
            return n * t * t;
        }
        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }
        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    private static float ElasticIn(float t) =>
        -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * ElasticPeriod);

    private static float ElasticOut(float t) =>
        MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * ElasticPeriod) + 1f;
}
