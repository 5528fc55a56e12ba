namespace Engine.Audio;

/// <summary>How a positional source's volume falls with distance from the listener.</summary>
public enum AudioRollOff
{
    /// <summary>Full volume within the minimum distance, then minimum ÷ distance, held from the maximum distance on.</summary>
    Logarithmic,

    /// <summary>Full volume within the minimum distance, falling in a straight line to 0 at the maximum distance.</summary>
    Linear,
}
