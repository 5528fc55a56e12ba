using Engine.Audio;

namespace Bench.Game.Player;

/// <summary>A sound backend that plays nothing and keeps no record, as a device without a log would behave.</summary>
internal sealed class SilentAudioBackend : IAudioBackend
{
    private int _next;

    public bool IsReady => true;

    public int StartVoice(AudioClip clip, float volume, float pitch, float pan, bool loop) => ++_next;

    public void SetVolume(int voice, float volume)
    {
    }

    public void SetPitch(int voice, float pitch)
    {
    }

    public void SetPan(int voice, float pan)
    {
    }

    public void StopVoice(int voice)
    {
    }

    public void Update()
    {
    }
}
