using Engine.Core;

namespace Engine.Audio;

/// <summary>
/// Plays clips at its object's position. <see cref="Play"/> restarts the source with <see cref="Clip"/>;
/// <see cref="PlayOneShot"/> plays another clip once over it without replacing it. Volume, pitch, pan and distance
/// gain follow the fields and the listener every frame (the <see cref="AudioSystem"/>). Playback runs on the real
/// clock: the time scale neither pauses nor slows it. Disabling the source, deactivating or destroying its object
/// stops everything it plays.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;

    /// <summary>0 to 1.</summary>
    public float Volume = 1f;

    /// <summary>Playback rate, 0.01 to 3; also shortens or lengthens the sound.</summary>
    public float Pitch = 1f;

    /// <summary>0 plays flat (no distance gain, centred); 1 is fully positional; between mixes the two.</summary>
    public float SpatialBlend;

    public bool Loop;

    /// <summary>Starts <see cref="Clip"/> when the source is created or enabled.</summary>
    public bool PlayOnCreation = true;

    public bool Mute;

    /// <summary>World units within which the source is at full volume.</summary>
    public float MinDistance = 1f;

    /// <summary>World units at which the linear roll-off reaches 0 (the logarithmic one stops falling).</summary>
    public float MaxDistance = 500f;

    public AudioRollOff RollOff = AudioRollOff.Logarithmic;

    /// <summary>Kept for content; the mixer has no pitch shift from motion.</summary>
    public float DopplerLevel = 1f;

    /// <summary>Kept for content; the mixer has no effects to bypass.</summary>
    public bool BypassEffects;

    /// <summary>Kept for content; the mixer has no listener effects to bypass.</summary>
    public bool BypassListenerEffects;

    /// <summary>Kept for content; the mixer has no reverb zones to bypass.</summary>
    public bool BypassReverbZones;

    internal List<AudioVoice> Voices { get; } = new(2);

    /// <summary>A temporary source made to play one clip at a point: its object goes when the sound ends.</summary>
    internal bool RemoveWhenDone { get; set; }

    /// <summary>True while any sound of this source plays (its clip or a one-shot), by the real clock.</summary>
    public bool IsPlaying => Host.FindSystem<AudioSystem>()?.IsPlaying(this) ?? false;

    /// <summary>Stops what the source plays as its clip and starts <see cref="Clip"/> from the beginning. One-shots go on.
    /// Does nothing without a clip or while the source is not active and enabled.</summary>
    public void Play() => Host.GetSystem<AudioSystem>().Play(this);

    /// <summary>Plays <paramref name="clip"/> once, overlapping the source's other sounds, at the source's volume times
    /// <paramref name="volumeScale"/>. Does nothing for a missing clip or an inactive source.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f) => Host.GetSystem<AudioSystem>().PlayOneShot(this, clip, volumeScale);

    /// <summary>Stops every sound of the source.</summary>
    public void Stop() => Host.FindSystem<AudioSystem>()?.Stop(this);

    protected override void OnEnable()
    {
        if (PlayOnCreation && Clip is not null)
        {
            Play();
        }
    }

    protected override void OnDisable() => Stop();
}
