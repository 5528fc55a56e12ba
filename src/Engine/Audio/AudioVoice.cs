namespace Engine.Audio;

/// <summary>One playing sound of a source, timed on the real clock: where in its clip it is and what the backend was told.</summary>
internal sealed class AudioVoice
{
    public AudioSource Source { get; set; } = null!;

    public AudioClip Clip { get; set; } = null!;

    /// <summary>The backend's handle; −1 when the sound is timed but not heard.</summary>
    public int Handle { get; set; }

    /// <summary>Clip seconds played by <see cref="LastRealTime"/>.</summary>
    public double Position { get; set; }

    public double LastRealTime { get; set; }

    public float Pitch { get; set; }

    public float VolumeScale { get; set; }

    public bool Loop { get; set; }

    /// <summary>Played once over the source's own sound, not as its clip.</summary>
    public bool OneShot { get; set; }

    public float SentVolume { get; set; }

    public float SentPan { get; set; }

    /// <summary>True while the clip has not run out at real time <paramref name="now"/>.</summary>
    public bool PlayingAt(double now) => Loop || Position + (now - LastRealTime) * Pitch < Clip.Length;
}
