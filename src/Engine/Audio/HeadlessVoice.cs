namespace Engine.Audio;

/// <summary>The present settings of one voice of the headless backend.</summary>
public sealed class HeadlessVoice(AudioClip clip, float volume, float pitch, float pan, bool loop)
{
    public AudioClip Clip { get; } = clip;

    public float Volume { get; internal set; } = volume;

    public float Pitch { get; internal set; } = pitch;

    public float Pan { get; internal set; } = pan;

    public bool Loop { get; } = loop;

    /// <summary>True once the system stopped it (by request, or because its clip ended).</summary>
    public bool Stopped { get; internal set; }
}
