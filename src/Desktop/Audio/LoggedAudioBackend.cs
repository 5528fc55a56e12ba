using System.Globalization;
using Engine.Audio;
using Engine.Diagnostics;
using Engine.Timing;

namespace Desktop.Audio;

/// <summary>
/// An audio backend that passes each call on and logs every voice started: "Sound 'NAME' started at UTC-TIME:
/// volume V, pan P, pitch F, game time T s" (the values sent to the device; the time, to the millisecond, of the
/// frame's <see cref="Update"/>, where the desktop backend sets the frame's new voices playing; and the game time of
/// that frame), so that recorded sound can be lined up with what the game played, and the game's own delays checked
/// on its clock. The lines are written after that update, so writing them never comes between sounds that start
/// together.
/// </summary>
internal sealed class LoggedAudioBackend : IAudioBackend
{
    private readonly IAudioBackend _inner;
    private readonly Log _log;
    private readonly GameTime _time;
    private readonly List<(string Name, float Volume, float Pan, float Pitch)> _started = [];

    public LoggedAudioBackend(IAudioBackend inner, Log log, GameTime time)
    {
        _inner = inner;
        _log = log;
        _time = time;
    }

    public bool IsReady => _inner.IsReady;

    public int StartVoice(AudioClip clip, float volume, float pitch, float pan, bool loop)
    {
        int voice = _inner.StartVoice(clip, volume, pitch, pan, loop);
        _started.Add((clip.Name, volume, pan, pitch));
        return voice;
    }

    public void SetVolume(int voice, float volume) => _inner.SetVolume(voice, volume);

    public void SetPitch(int voice, float pitch) => _inner.SetPitch(voice, pitch);

    public void SetPan(int voice, float pan) => _inner.SetPan(voice, pan);

    public void StopVoice(int voice) => _inner.StopVoice(voice);

    public void Update()
    {
        DateTime at = DateTime.UtcNow;
        _inner.Update();
        foreach ((string name, float volume, float pan, float pitch) in _started)
        {
            string time = at.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);
            _log.Info(string.Create(CultureInfo.InvariantCulture, $"Sound '{name}' started at {time}: volume {volume:F3}, pan {pan:F3}, pitch {pitch:F3}, game time {_time.NowPrecise:F3} s"));
        }
        _started.Clear();
    }
}
