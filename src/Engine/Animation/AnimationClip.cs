namespace Engine.Animation;

/// <summary>Curves and events over a length of time. A looping clip starts again from 0 after its length.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float lengthSeconds, bool loop, AnimationCurve[] curves, AnimationEvent[] events)
    {
        if (!(lengthSeconds > 0f) || float.IsInfinity(lengthSeconds))
        {
            throw new ArgumentOutOfRangeException(nameof(lengthSeconds), lengthSeconds, "A clip's length must be a positive number of seconds.");
        }
        Name = name;
        Length = lengthSeconds;
        Loop = loop;
        Curves = curves;
        Events = [.. events.OrderBy(e => e.Time)];
    }

    public string Name { get; }

    /// <summary>Seconds.</summary>
    public float Length { get; }

    public bool Loop { get; }

    public AnimationCurve[] Curves { get; }

    /// <summary>In time order.</summary>
    public AnimationEvent[] Events { get; }
}
