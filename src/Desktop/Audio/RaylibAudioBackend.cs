using Engine.Audio;
using Engine.Diagnostics;
using Raylib_cs;

namespace Desktop.Audio;

/// <summary>
/// Sound through raylib's audio device. Each clip is loaded once as a raylib sound; each playing voice is a sound
/// alias of it with its own volume, pitch and pan. Voices started during a frame begin playing together at the
/// frame's <see cref="Update"/>, so that sounds meant to start at once (a double door's two panels) are mixed from
/// the same instant rather than a mixing period apart. Without a device the game runs silent after one warning, and
/// nothing is loaded (an alias of a sound that failed to load would crash raylib).
/// </summary>
internal sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private readonly Dictionary<AudioClip, Sound?> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, (Sound Alias, bool Loop)> _voices = [];
    private readonly List<int> _scratch = [];
    private readonly List<int> _starting = [];
    private readonly Log _log;
    private int _nextHandle;

    public RaylibAudioBackend(Log log)
    {
        _log = log;
        Raylib.InitAudioDevice();
        IsReady = Raylib.IsAudioDeviceReady();
        if (!IsReady)
        {
            log.Warning("No audio device could be opened: the game runs silent.");
        }
    }

    public bool IsReady { get; private set; }

    public int StartVoice(AudioClip clip, float volume, float pitch, float pan, bool loop)
    {
        if (!IsReady || SoundOf(clip) is not Sound sound)
        {
            return -1;
        }
        Sound alias = Raylib.LoadSoundAlias(sound);
        Raylib.SetSoundVolume(alias, volume);
        Raylib.SetSoundPitch(alias, pitch);
        Raylib.SetSoundPan(alias, RaylibPan(pan));
        int handle = _nextHandle++;
        _voices[handle] = (alias, loop);
        _starting.Add(handle);
        return handle;
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out (Sound Alias, bool Loop) v))
        {
            Raylib.SetSoundVolume(v.Alias, volume);
        }
    }

    public void SetPitch(int voice, float pitch)
    {
        if (_voices.TryGetValue(voice, out (Sound Alias, bool Loop) v))
        {
            Raylib.SetSoundPitch(v.Alias, pitch);
        }
    }

    public void SetPan(int voice, float pan)
    {
        if (_voices.TryGetValue(voice, out (Sound Alias, bool Loop) v))
        {
            Raylib.SetSoundPan(v.Alias, RaylibPan(pan));
        }
    }

    public void StopVoice(int voice)
    {
        if (_voices.Remove(voice, out (Sound Alias, bool Loop) v))
        {
            _starting.Remove(voice);
            Raylib.StopSound(v.Alias);
            Raylib.UnloadSoundAlias(v.Alias);
        }
    }

    /// <summary>Starts the frame's new voices; raylib's sounds do not loop by themselves: a looping voice that ran out
    /// starts again.</summary>
    public void Update()
    {
        foreach (int voice in _starting)
        {
            Raylib.PlaySound(_voices[voice].Alias);
        }
        _starting.Clear();
        foreach ((int _, (Sound alias, bool loop)) in _voices)
        {
            if (loop && !Raylib.IsSoundPlaying(alias))
            {
                Raylib.PlaySound(alias);
            }
        }
    }

    public void Dispose()
    {
        _scratch.Clear();
        _scratch.AddRange(_voices.Keys);
        foreach (int v in _scratch)
        {
            StopVoice(v);
        }
        foreach (Sound? s in _sounds.Values)
        {
            if (s is Sound sound)
            {
                Raylib.UnloadSound(sound);
            }
        }
        _sounds.Clear();
        if (IsReady)
        {
            Raylib.CloseAudioDevice();
            IsReady = false;
        }
    }

    /// <summary>The engine's pan (−1 left, 1 right) as raylib's (1 left, 0.5 centre, 0 right).</summary>
    private static float RaylibPan(float pan) => (1f - Math.Clamp(pan, -1f, 1f)) * 0.5f;

    private Sound? SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out Sound? known))
        {
            return known;
        }
        Sound? loaded = Load(clip);
        _sounds[clip] = loaded;
        return loaded;
    }

    /// <summary>The clip's decoded samples as 16-bit PCM for raylib; null (reported once) when raylib refuses it.</summary>
    private unsafe Sound? Load(AudioClip clip)
    {
        ReadOnlySpan<float> samples = clip.Samples.Span;
        if (samples.Length == 0)
        {
            _log.Warning($"Sound '{clip.Name}' has no samples and is not played.");
            return null;
        }
        short* pcm = (short*)Raylib.MemAlloc((uint)(samples.Length * sizeof(short)));
        for (int i = 0; i < samples.Length; i++)
        {
            pcm[i] = (short)Math.Clamp(MathF.Round(samples[i] * 32767f), -32768f, 32767f);
        }
        var wave = new Wave
        {
            SampleCount = (uint)clip.FrameCount, // raylib-cs names the frame count so
            SampleRate = (uint)clip.SampleRate,
            SampleSize = 16,
            Channels = (uint)clip.Channels,
            Data = pcm,
        };
        Sound sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        if (!Raylib.IsSoundValid(sound))
        {
            _log.Warning($"Sound '{clip.Name}' could not be loaded and is not played.");
            return null;
        }
        return sound;
    }
}
