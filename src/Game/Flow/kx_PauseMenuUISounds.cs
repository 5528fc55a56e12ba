using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;

namespace Game.Flow;

/// <summary>Plays a sound when the pointer enters the pause menu's button it sits on.</summary>
public sealed class kx_PauseMenuUISounds : Component
{
    /// <summary>The hover sound.</summary>
    public AudioClip? Sound;

    protected override void OnPointerEnter() => Play();

    /// <summary>Plays <see cref="Sound"/> once at the listener's position; the time scale is the same afterwards.</summary>
    public void Play()
    {
        float before = Time.TimeScale;
        Time.TimeScale = 1f;
        CameraRegistry cameras = Host.GetSystem<CameraRegistry>();
        Engine.Rendering.Camera? camera = cameras.Main ?? cameras.Current;
        Vector3 at = camera is not null ? camera.Transform.Position : Transform.Position;
        Host.GetSystem<AudioSystem>().PlayClipAtPoint(Sound, at);
        // The scale goes back as it was: a hover must neither unpause nor speed up a slowed game.
        Time.TimeScale = before;
    }
}
