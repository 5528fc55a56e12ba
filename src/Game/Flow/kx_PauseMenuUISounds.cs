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

    /// <summary>
    /// Plays <see cref="Sound"/> once at the listener's position. A time scale of 0 stays 0; any other time scale
    /// is 1 afterwards.
    /// </summary>
    public void Play()
    {
        bool paused = Time.TimeScale == 0f;
        Time.TimeScale = 1f;
        CameraRegistry cameras = Host.GetSystem<CameraRegistry>();
        Engine.Rendering.Camera? camera = cameras.Main ?? cameras.Current;
        Vector3 at = camera is not null ? camera.Transform.Position : Transform.Position;
        Host.GetSystem<AudioSystem>().PlayClipAtPoint(Sound, at);
        // A hover must not unpause the game; any running game plays on at normal speed.
        if (paused)
        {
            Time.TimeScale = 0f;
        }
    }
}
