using Engine.Audio;
using Engine.Core;
using Engine.Input;

namespace Desktop.Samples;

/// <summary>Plays the object's sound source each time the key goes down (a cue a script can give).</summary>
internal sealed class SoundOnKey : Component
{
    public Key Key = Key.T;

    private AudioSource? _source;
    private InputSystem _input = null!;

    protected override void OnCreate()
    {
        _source = GetComponent<AudioSource>();
        _input = Host.GetSystem<InputSystem>();
    }

    protected override void OnFrame()
    {
        if (_source is not null && _input.WentDown(Key))
        {
            _source.Play();
            Log.Info($"Sound '{_source.Clip?.Name}' played");
        }
    }
}
