using System.Numerics;

namespace Engine.Audio;

/// <summary>The positional sound model: distance gain and stereo pan from the listener.</summary>
public static class AudioMixing
{
    /// <summary>The gain, 0 to 1, of a source at <paramref name="distance"/> world units from the listener.</summary>
    public static float RollOffGain(float distance, float minDistance, float maxDistance, AudioRollOff rollOff)
    {
        float min = MathF.Max(minDistance, 0f);
        if (distance <= min)
        {
            return 1f;
        }
        if (rollOff == AudioRollOff.Linear)
        {
            if (distance >= maxDistance || maxDistance <= min)
            {
                return 0f;
            }
            return (maxDistance - distance) / (maxDistance - min);
        }
        if (min <= 0f)
        {
            return 0f;
        }
        return min / MathF.Min(distance, MathF.Max(maxDistance, min));
    }

    /// <summary>−1 (fully left) to 1 (fully right): the direction to the source along the listener's right; 0 when they meet.</summary>
    public static float Pan(Vector3 listenerPosition, Vector3 listenerRight, Vector3 sourcePosition)
    {
        Vector3 to = sourcePosition - listenerPosition;
        float length = to.Length();
        if (length < 1e-4f)
        {
            return 0f;
        }
        return Math.Clamp(Vector3.Dot(to / length, Vector3.Normalize(listenerRight)), -1f, 1f);
    }
}
