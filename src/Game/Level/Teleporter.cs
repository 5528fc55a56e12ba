using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.Routines;

namespace Game.Level;

/// <summary>
/// A box trigger volume that moves whatever enters it (the entering collider's own transform) to one of
/// <see cref="destinos"/>, picked at random, with that point's rotation, and plays its sound. A single-use one
/// hides itself after its first teleport, ignores later entries and destroys itself 5 s of game time later.
/// </summary>
public abstract class Teleporter : Component
{
    /// <summary>Destination points (position and rotation).</summary>
    public Transform?[] destinos = [];

    /// <summary>Teleport sound, optional.</summary>
    public AudioClip? audioTeleport;

    /// <summary>Single-use: destroy the teleporter after its first teleport.</summary>
    public bool destruirAoColidir;

    /// <summary>The teleporter's own audio source, found at creation.</summary>
    public AudioSource? emissorDeSom;

    /// <summary>The self-destruction has started; the teleporter no longer acts.</summary>
    public bool rotinaIniciada;

    protected override void OnCreate()
    {
        emissorDeSom = GetComponent<AudioSource>();
        if (emissorDeSom is not null)
        {
            emissorDeSom.PlayOnCreation = false;
            emissorDeSom.Loop = false;
        }
        ColliderBox? box = GetComponent<ColliderBox>();
        if (box is not null)
        {
            box.IsTrigger = true;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (destinos.Length == 0 || rotinaIniciada)
        {
            return;
        }
        Transform? to = destinos[Random.Range(0, destinos.Length)];
        if (!to.IsNoneOrGone())
        {
            Transform moved = other.Transform;
            moved.Position = to!.Position;
            moved.Rotation = to.Rotation;
            if (destruirAoColidir)
            {
                StartRoutine(nameof(EsperarParaDestruir));
            }
        }
        // The sound plays even when the chosen destination was missing.
        if (audioTeleport is not null && emissorDeSom is not null)
        {
            emissorDeSom.Clip = audioTeleport;
            emissorDeSom.Play();
        }
    }

    private IEnumerator<Wait> EsperarParaDestruir()
    {
        rotinaIniciada = true;
        MeshRenderer? look = GetComponent<MeshRenderer>();
        if (look is not null)
        {
            look.Enabled = false;
        }
        yield return Wait.Seconds(5f);
        Object.Destroy();
    }
}
