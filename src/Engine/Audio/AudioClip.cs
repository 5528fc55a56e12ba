namespace Engine.Audio;

/// <summary>
/// A sound: its samples, decoded in managed code so that its length is known without a sound device. Clips loaded
/// by name come from the sounds content folder and keep their identity: the same name gives the same clip.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, int sampleRate, int channels, float[] samples, string? filePath = null)
    {
        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be positive.");
        }
        if (channels <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has at least one channel.");
        }
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        Samples = samples;
        FilePath = filePath;
    }

    public string Name { get; }

    /// <summary>Sample frames per second.</summary>
    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Interleaved samples in [−1, 1], channel by channel within each frame.</summary>
    public ReadOnlyMemory<float> Samples { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int FrameCount => Samples.Length / Channels;

    /// <summary>Duration at pitch 1, in seconds.</summary>
    public float Length => (float)FrameCount / SampleRate;

    /// <summary>The WAV file the clip was read from, for backends that load files; null for a clip made in code.</summary>
    public string? FilePath { get; }

    public override string ToString() => Name;
}
