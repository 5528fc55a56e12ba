using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Hosting;
using Engine.Maths;
using Engine.Rendering;

namespace Engine.Audio;

/// <summary>
/// Plays the sources' sounds through the <see cref="IAudioBackend"/> (a <see cref="HeadlessAudioBackend"/> unless
/// the program gives another) and, each frame after routines and animation, times every voice on the real clock,
/// ends those whose clip ran out, and sends each its volume, pan and pitch. The listener is the main camera; with
/// no main camera every sound plays flat. Positional gain is the source's roll-off at its distance from the
/// listener, mixed with the flat volume by the spatial blend; pan follows the listener's right. Sound clips are
/// loaded by name through <see cref="Clips"/>, and content fields of type <see cref="AudioClip"/> take
/// <c>{"clip": "name"}</c> once this system is attached (attach it before loading scenes that use clips).
/// The frame update allocates nothing.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    private const float MinPitch = 0.01f;
    private const float MaxPitch = 3f;
    private const float ResendThreshold = 1e-4f;

    private readonly List<AudioVoice> _voices = [];
    private readonly Stack<AudioVoice> _free = new();
    private IAudioBackend? _backend;
    private AudioClipLibrary? _clips;
    private float _masterVolume = 1f;
    private bool _warnedSilent;
    private bool _hasListener;
    private Vector3 _listenerPosition;
    private Vector3 _listenerRight = Vector3.UnitX;

    public AudioSystem()
    {
    }

    public AudioSystem(IAudioBackend backend) => _backend = backend;

    /// <summary>After animation and navigation have moved things this frame.</summary>
    public override int Order => 900;

    public IAudioBackend Backend => _backend ??= new HeadlessAudioBackend(Host.Time);

    public AudioClipLibrary Clips => _clips ??= new AudioClipLibrary(Path.Combine(Host.Options.ContentRoot, "sounds"), Host.Log);

    /// <summary>The listener's master volume, 0 to 1, applied to every sound.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = float.IsNaN(value) ? 0f : MathEx.Clamp01(value);
    }

    /// <summary>Voices being timed (heard or, without a device, silent).</summary>
    public int VoiceCount => _voices.Count;

    /// <summary>Lets content name clips as {"clip": "name"} in fields of type <see cref="AudioClip"/>.</summary>
    protected internal override void OnAttach() =>
        Host.GetSystem<ContentSystem>().Library.Assets.Register<AudioClip>("clip", Clips.Get);

    /// <summary>Stops every voice on the present backend and plays through the given one from now on.</summary>
    public void UseBackend(IAudioBackend backend)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            End(i);
        }
        _backend = backend;
        _warnedSilent = false;
    }

    /// <summary>
    /// Plays a clip once at a world point through a temporary, fully positional source (an object named
    /// "One shot audio") that removes itself when the clip ends. Returns that source, or null for a missing clip.
    /// </summary>
    public AudioSource? PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip is null)
        {
            return null;
        }
        SceneObject o = Host.World.CreateObject("One shot audio");
        o.Transform.Position = position;
        AudioSource source = o.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = volume;
        source.SpatialBlend = 1f;
        source.RemoveWhenDone = true;
        source.Play();
        return source;
    }

    internal void Play(AudioSource source)
    {
        if (source.Clip is null || !source.IsActiveAndEnabled)
        {
            return;
        }
        for (int i = source.Voices.Count - 1; i >= 0; i--)
        {
            if (!source.Voices[i].OneShot)
            {
                End(_voices.IndexOf(source.Voices[i]));
            }
        }
        Start(source, source.Clip, 1f, oneShot: false, source.Loop);
    }

    internal void PlayOneShot(AudioSource source, AudioClip? clip, float volumeScale)
    {
        if (clip is null || !source.IsActiveAndEnabled)
        {
            return;
        }
        Start(source, clip, float.IsNaN(volumeScale) ? 0f : MathF.Max(0f, volumeScale), oneShot: true, loop: false);
    }

    internal void Stop(AudioSource source)
    {
        for (int i = source.Voices.Count - 1; i >= 0; i--)
        {
            End(_voices.IndexOf(source.Voices[i]));
        }
    }

    internal bool IsPlaying(AudioSource source)
    {
        double now = Host.Time.RealNowPrecise;
        foreach (AudioVoice v in source.Voices)
        {
            if (v.PlayingAt(now))
            {
                return true;
            }
        }
        return false;
    }

    protected internal override void OnAfterRoutines()
    {
        if (_voices.Count == 0)
        {
            return;
        }
        double now = Host.Time.RealNowPrecise;
        ReadListener();
        IAudioBackend backend = Backend;
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            AudioVoice v = _voices[i];
            v.Position += (now - v.LastRealTime) * v.Pitch;
            v.LastRealTime = now;
            if (!v.Loop && v.Position >= v.Clip.Length)
            {
                End(i);
                continue;
            }
            float pitch = PitchOf(v.Source);
            if (pitch != v.Pitch)
            {
                v.Pitch = pitch;
                backend.SetPitch(v.Handle, pitch);
            }
            float volume = Gain(v.Source, v.VolumeScale, out float pan);
            if (MathF.Abs(volume - v.SentVolume) > ResendThreshold)
            {
                v.SentVolume = volume;
                backend.SetVolume(v.Handle, volume);
            }
            if (MathF.Abs(pan - v.SentPan) > ResendThreshold)
            {
                v.SentPan = pan;
                backend.SetPan(v.Handle, pan);
            }
        }
        backend.Update();
    }

    protected internal override void OnShutdown()
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            End(i);
        }
    }

    private void Start(AudioSource source, AudioClip clip, float volumeScale, bool oneShot, bool loop)
    {
        IAudioBackend backend = Backend;
        if (!backend.IsReady && !_warnedSilent)
        {
            _warnedSilent = true;
            Host.Log.Warning("No sound device is ready: the game runs silent.");
        }
        ReadListener();
        AudioVoice v = _free.Count > 0 ? _free.Pop() : new AudioVoice();
        v.Source = source;
        v.Clip = clip;
        v.Position = 0;
        v.LastRealTime = Host.Time.RealNowPrecise;
        v.Pitch = PitchOf(source);
        v.VolumeScale = volumeScale;
        v.OneShot = oneShot;
        v.Loop = loop;
        v.SentVolume = Gain(source, volumeScale, out float pan);
        v.SentPan = pan;
        v.Handle = backend.IsReady ? backend.StartVoice(clip, v.SentVolume, v.Pitch, pan, loop) : -1;
        _voices.Add(v);
        source.Voices.Add(v);
    }

    /// <summary>Stops and forgets the voice at the index; a temporary source whose last sound ended goes with it.</summary>
    private void End(int index)
    {
        if (index < 0)
        {
            return;
        }
        AudioVoice v = _voices[index];
        int last = _voices.Count - 1;
        _voices[index] = _voices[last];
        _voices.RemoveAt(last);
        v.Source.Voices.Remove(v);
        Backend.StopVoice(v.Handle);
        if (v.Source.RemoveWhenDone && v.Source.Voices.Count == 0 && v.Source.IsAlive)
        {
            v.Source.Object.Destroy();
        }
        v.Source = null!;
        v.Clip = null!;
        _free.Push(v);
    }

    private static float PitchOf(AudioSource s) => float.IsNaN(s.Pitch) ? 1f : Math.Clamp(s.Pitch, MinPitch, MaxPitch);

    private float Gain(AudioSource s, float scale, out float pan)
    {
        pan = 0f;
        if (s.Mute)
        {
            return 0f;
        }
        float flat = _masterVolume * (float.IsNaN(s.Volume) ? 0f : MathEx.Clamp01(s.Volume)) * scale;
        float blend = float.IsNaN(s.SpatialBlend) ? 0f : MathEx.Clamp01(s.SpatialBlend);
        if (blend <= 0f || !_hasListener)
        {
            return MathEx.Clamp01(flat);
        }
        Vector3 at = s.Transform.Position;
        float gain = AudioMixing.RollOffGain(Vector3.Distance(at, _listenerPosition), s.MinDistance, s.MaxDistance, s.RollOff);
        pan = blend * AudioMixing.Pan(_listenerPosition, _listenerRight, at);
        return MathEx.Clamp01(flat * (1f - blend + blend * gain));
    }

    private void ReadListener()
    {
        Camera? main = Host.GetSystem<CameraRegistry>().Main;
        _hasListener = main is not null;
        if (main is not null)
        {
            _listenerPosition = main.Transform.Position;
            _listenerRight = main.Transform.Right;
        }
    }
}
