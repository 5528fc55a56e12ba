using Engine.Timing;

namespace Engine.Audio;

/// <summary>
/// A sound output that plays nothing and remembers everything: each start of a voice (<see cref="Plays"/>) and each
/// voice's present volume, pitch and pan (<see cref="Voices"/>), so tests can assert what was heard and how loud.
/// </summary>
public sealed class HeadlessAudioBackend(GameTime time) : IAudioBackend
{
    private readonly List<AudioPlayRecord> _plays = [];
    private readonly Dictionary<int, HeadlessVoice> _voices = [];
    private int _next;

    /// <summary>Settable, to run the game as if there were no sound device.</summary>
    public bool IsReady { get; set; } = true;

    public IReadOnlyList<AudioPlayRecord> Plays => _plays;

    /// <summary>Every voice ever started, by handle.</summary>
    public IReadOnlyDictionary<int, HeadlessVoice> Voices => _voices;

    /// <summary>Voices started and not stopped yet.</summary>
    public int PlayingCount => _voices.Values.Count(v => !v.Stopped);

    public int StartVoice(AudioClip clip, float volume, float pitch, float pan, bool loop)
    {
        if (!IsReady)
        {
            return -1;
        }
        int id = _next++;
        _voices[id] = new HeadlessVoice(clip, volume, pitch, pan, loop);
        _plays.Add(new AudioPlayRecord(id, clip, volume, pitch, pan, loop, time.RealNowPrecise, time.NowPrecise));
        return id;
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out HeadlessVoice? v))
        {
            v.Volume = volume;
        }
    }

    public void SetPitch(int voice, float pitch)
    {
        if (_voices.TryGetValue(voice, out HeadlessVoice? v))
        {
            v.Pitch = pitch;
        }
    }

    public void SetPan(int voice, float pan)
    {
        if (_voices.TryGetValue(voice, out HeadlessVoice? v))
        {
            v.Pan = pan;
        }
    }

    public void StopVoice(int voice)
    {
        if (_voices.TryGetValue(voice, out HeadlessVoice? v))
        {
            v.Stopped = true;
        }
    }

    public void Update()
    {
    }
}
