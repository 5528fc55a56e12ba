/*
 * Shared setup for the audio source tests: it loads a code-built scene into a headless host and
 * exposes the audio system with its recording backend. Tests add speakers through Source, play
 * them, and follow a play record to its live voice through Voice.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Audio;

/// <summary>A headless host with a main camera (the listener) at the origin looking along +z, and clips made in code.</summary>
internal sealed class AudioScene : IDisposable
{
    /// <summary>
    /// The Host initializer runs before this body, so the host already exists when the scene is
    /// loaded.
    /// </summary>
    public AudioScene(bool withListener = true)
    {
        Host.LoadScene("audio", (w, _) =>
        {
            if (withListener)
            {
                Listener = w.CreateObject("Main Camera").AddComponent<Camera>();
            }
        });
        System = Host.Host.GetSystem<AudioSystem>();
        Backend = (HeadlessAudioBackend)System.Backend;
    }

    public HeadlessHost Host { get; } = new();

    public AudioSystem System { get; }

    public HeadlessAudioBackend Backend { get; }

    public Camera? Listener { get; private set; }

    /// <summary>A silent mono clip of the given length at 1 kHz.</summary>
    public static AudioClip Clip(string name, float seconds) => new(name, 1000, 1, new float[(int)MathF.Round(seconds * 1000f)]);

    /// <summary>
    /// The source is configured between BeginBuild and EndBuild, so its settings are in place
    /// before it starts. The setup callback runs last and can override the PlayOnCreation value of
    /// false.
    /// </summary>
    public AudioSource Source(Vector3 position, AudioClip? clip = null, Action<AudioSource>? setup = null)
    {
        Host.Host.World.BeginBuild();
        SceneObject o = Host.Host.World.CreateObject("Speaker");
        o.Transform.Position = position;
        AudioSource s = o.AddComponent<AudioSource>();
        s.Clip = clip;
        s.PlayOnCreation = false;
        setup?.Invoke(s);
        Host.Host.World.EndBuild();
        return s;
    }

    public HeadlessVoice Voice(AudioPlayRecord play) => Backend.Voices[play.Voice];

    public void Dispose() => Host.Dispose();
}
