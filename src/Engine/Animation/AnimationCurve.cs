using System.Numerics;

namespace Engine.Animation;

/// <summary>
/// Key frames on one property of one object: the controller's object itself (empty path) or a descendant found
/// by child names. Values between keys are linear; before the first key and after the last they hold.
/// </summary>
public sealed class AnimationCurve
{
    public AnimationCurve(string path, AnimatedProperty property, AnimationKey[] keys, string? componentType = null, string? fieldName = null)
    {
        if (keys.Length == 0)
        {
            throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        }
        for (int i = 1; i < keys.Length; i++)
        {
            if (keys[i].Time < keys[i - 1].Time)
            {
                throw new ArgumentException("Curve keys must be in time order.", nameof(keys));
            }
        }
        Path = path;
        PathSegments = path.Length == 0 ? [] : path.Split('/');
        Property = property;
        Keys = keys;
        ComponentType = componentType;
        FieldName = fieldName;
    }

    /// <summary>Child names from the controller's object, separated by '/'; empty for the object itself.</summary>
    public string Path { get; }

    internal string[] PathSegments { get; }

    public AnimatedProperty Property { get; }

    public AnimationKey[] Keys { get; }

    /// <summary>For <see cref="AnimatedProperty.Field"/>: the component class name on the target.</summary>
    public string? ComponentType { get; }

    /// <summary>For <see cref="AnimatedProperty.Field"/>: the public field name.</summary>
    public string? FieldName { get; }

    /// <summary>The value at a clip time. <paramref name="hint"/> is the caller's cached key index, so that time
    /// moving forward costs one comparison.</summary>
    public Vector4 Sample(float time, ref int hint)
    {
        AnimationKey[] keys = Keys;
        int last = keys.Length - 1;
        if (time <= keys[0].Time || last == 0)
        {
            hint = 0;
            return keys[0].Value;
        }
        if (time >= keys[last].Time)
        {
            hint = last;
            return keys[last].Value;
        }
        int i = hint;
        if (i < 0 || i >= last || keys[i].Time > time)
        {
            i = 0;
        }
        while (keys[i + 1].Time < time)
        {
            i++;
        }
        hint = i;
        AnimationKey a = keys[i];
        AnimationKey b = keys[i + 1];
        if (Property == AnimatedProperty.Active)
        {
            return time >= b.Time ? b.Value : a.Value;
        }
        float span = b.Time - a.Time;
        float t = span <= 0f ? 1f : (time - a.Time) / span;
        return a.Value + (b.Value - a.Value) * t;
    }
}
