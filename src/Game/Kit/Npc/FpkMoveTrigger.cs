using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Engine.Routines;
using Game.Npc;

namespace Game.Kit.Npc;

/// <summary>
/// A trigger volume that sends one NPC somewhere when the player stands in it: while the player (tag "Player") is
/// inside and the NPC is enabled and not yet sent, the NPC is ordered to <see cref="destination"/> (at a run with
/// <see cref="run"/>), says <see cref="voiceClip"/> if set, and counts as sent (<c>followed</c>). Once the NPC is
/// within its arrival radius of the point it turns toward the player, counts as free again, and the trigger
/// deactivates itself.
/// </summary>
public sealed class FpkMoveTrigger : Component
{
    /// <summary>The tag of the player's object.</summary>
    public const string PlayerTag = "Player";

    /// <summary>The name under which an NPC's turn routine runs.</summary>
    public const string TurnRoutine = "RotateTowards";

    /// <summary>The NPC to send.</summary>
    public AI? npc;

    /// <summary>Where to send it.</summary>
    public Transform? destination;

    /// <summary>The NPC runs there (else it only moves its watch post).</summary>
    public bool run = true;

    /// <summary>A line the NPC says when sent; optional.</summary>
    public AudioClip? voiceClip;

    /// <summary>Volume of <see cref="voiceClip"/>.</summary>
    public float voiceVolume = 0.7f;

    /// <summary>True from sending the NPC until it arrives.</summary>
    public bool sent;

    protected override void OnFirstFrame()
    {
        if (npc is null || destination is null)
        {
            Log.Warning($"FpkMoveTrigger on '{Name}' needs an NPC and a destination; it does nothing.");
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (sent || npc is null || destination is null || !other.Object.CompareTag(PlayerTag)
            || !npc.IsActiveAndEnabled || npc.followed)
        {
            return;
        }
        npc.GoToPosition(destination.Position, run);
        if (voiceClip is not null && npc.vocalFx is { } voice)
        {
            voice.Volume = voiceVolume;
            FpkNpcRegistry.Say(npc, voiceClip);
        }
        npc.followed = true;
        sent = true;
        StartRoutine(WatchArrival(), nameof(WatchArrival));
    }

    private IEnumerator<Wait> WatchArrival()
    {
        while (true)
        {
            yield return Wait.Frame;
            if (npc.IsNoneOrGone() || destination.IsNoneOrGone())
            {
                yield break;
            }
            if (Vector3.Distance(npc!.Transform.Position, destination!.Position) <= npc.pickNextDestDist)
            {
                break;
            }
        }
        AI ai = npc;
        ai.cancelRotate = false;
        // Stopped first so that a turn still running from an earlier order does not fight this one.
        ai.StopRoutine(TurnRoutine);
        Vector3 face = ai.playerTransform.IsNoneOrGone() ? destination!.Position + ai.Transform.Forward : ai.playerTransform!.Position;
        ai.StartRoutine(TurnRoutine, face, 10f, 2f, false);
        ai.followed = false;
        sent = false;
        Object.SetActive(false);
    }
}
