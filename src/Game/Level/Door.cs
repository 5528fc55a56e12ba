using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Routines;
using Game.Kit.Tween;

namespace Game.Level;

/// <summary>
/// A sliding door: opening slides it by <see cref="translateValue"/> along its negative sideways axis with an eased
/// motion, it stays open for <see cref="waitTime"/> seconds of game time and slides back. The motion is measured in
/// real time, so a moving door finishes while the game is paused; an open one starts closing only once play resumes.
/// The object's audio source plays at the start of each movement.
/// </summary>
public sealed class Door : Component
{
    /// <summary>Slide distance along the door's sideways axis.</summary>
    public float translateValue;

    /// <summary>Duration of each movement, seconds.</summary>
    public float easeTime;

    /// <summary>The easing curve of each movement.</summary>
    public TweenEase ease;

    /// <summary>How long the door stays open, seconds of game time.</summary>
    public float waitTime;

    /// <summary>Closed local position, taken at the first frame.</summary>
    public Vector3 StartlocalPos;

    /// <summary>Open local position, taken when opening ends.</summary>
    public Vector3 endlocalPos;

    /// <summary>Starts opening from the closed position and plays the door sound.</summary>
    public void OpenDoor()
    {
        ValueTween.Start(Object, ease, 0f, -translateValue, easeTime, 0f, "StartOpen", "UpdateOpenDoor", "EndOpen");
        GetComponent<AudioSource>()?.Play();
    }

    /// <summary>Tween update while opening: the closed position moved by <paramref name="f"/> along the sideways axis.</summary>
    public void UpdateOpenDoor(float f) => Transform.LocalPosition = StartlocalPos + Side * f;

    /// <summary>Tween end of opening: remembers the open position and starts the wait before closing.</summary>
    public void EndOpen()
    {
        endlocalPos = Transform.LocalPosition;
        StartRoutine(WaitToClose(), nameof(WaitToClose));
    }

    /// <summary>Tween update while closing: the open position moved by <paramref name="f"/> along the sideways axis.</summary>
    public void UpdateCloseDoor(float f) => Transform.LocalPosition = endlocalPos + Side * f;

    protected override void OnFirstFrame()
    {
        StartlocalPos = Transform.LocalPosition;
        Object.IsStatic = false;
    }

    // The door's x axis in world space, added to its local position: under a rotated parent the door slides along
    // the world direction of its own x axis.
    private Vector3 Side => Transform.Right;

    private IEnumerator<Wait> WaitToClose()
    {
        yield return Wait.Seconds(waitTime);
        ValueTween.Start(Object, ease, 0f, translateValue, easeTime, 0f, "StartClose", "UpdateCloseDoor", "EndClose");
        GetComponent<AudioSource>()?.Play();
    }
}
