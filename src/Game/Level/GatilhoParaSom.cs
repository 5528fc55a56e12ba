using Engine.Audio;
using Engine.Core;
using Engine.Physics;

namespace Game.Level;

/// <summary>
/// A sound trigger: the player entering the volume plays <see cref="clipeDeSom"/> from the start on the object's
/// audio source; any collider leaving it stops the sound, whoever it is.
/// </summary>
public sealed class GatilhoParaSom : Component
{
    /// <summary>The sound.</summary>
    public AudioClip? clipeDeSom;

    /// <summary>The object's own audio source, found at the first frame.</summary>
    public AudioSource? playerDeSom;

    protected override void OnFirstFrame() => playerDeSom = GetComponent<AudioSource>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (playerDeSom is null || !other.Object.CompareTag("Player"))
        {
            return;
        }
        playerDeSom.Clip = clipeDeSom;
        playerDeSom.Play();
    }

    protected override void OnTriggerExit(Collider other) => playerDeSom?.Stop();
}
