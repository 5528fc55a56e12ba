namespace Engine.Audio;

/// <summary>
/// What the sound output does for the <see cref="AudioSystem"/>. The system decides what plays, for how long and
/// how loud (length, pitch and looping are timed on the game's real clock, never read back from the device); the
/// backend only makes it heard. Volumes are final (master volume, source volume, distance) in [0, 1]; pan is −1
/// (left) to 1 (right), 0 centred; pitch is a playback-rate factor (1 as recorded). All calls come from the main
/// thread. Calls with a voice handle the backend does not know (ended, stopped, or −1) must do nothing.
/// </summary>
public interface IAudioBackend
{
    /// <summary>True when sounds can be heard; false runs the game silent (voices are still timed).</summary>
    bool IsReady { get; }

    /// <summary>Starts the clip from its beginning, overlapping whatever else plays. Returns a handle ≥ 0, or −1 when it
    /// cannot play (no device, clip not loadable). A looping voice repeats until stopped.</summary>
    int StartVoice(AudioClip clip, float volume, float pitch, float pan, bool loop);

    void SetVolume(int voice, float volume);

    void SetPitch(int voice, float pitch);

    void SetPan(int voice, float pan);

    /// <summary>Stops the voice and frees it; the handle is not used again. Also called for voices that ended on their own.</summary>
    void StopVoice(int voice);

    /// <summary>Once per frame, after the voices' volumes were set (restart loops, release finished sounds).</summary>
    void Update();
}
