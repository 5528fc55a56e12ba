using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Game.Npc;
using Game.Speech;

namespace Game.Kit.Npc;

/// <summary>
/// The scene's list of NPCs, on the object named "NPC Manager": NPCs append themselves at their first frame and the
/// hit points component removes the dead. It picks targets for the NPCs and carries out the player's move-to command.
/// </summary>
public sealed class FpkNpcRegistry : Component
{
    /// <summary>The scene object the NPCs look for.</summary>
    public const string ManagerName = "NPC Manager";

    /// <summary>Factor on the prone player's detection range on top of <see cref="AI.sneakRangeMod"/>.</summary>
    public const float ProneRangeFactor = 0.75f;

    /// <summary>Registered NPCs in registration order.</summary>
    public List<AI> npcs = [];

    /// <summary>
    /// Picks the NPC's target: the player when it is nearer than any hostile NPC and within the player range (the
    /// range, cut by the NPC's sneak factor while an unheard player crouches, and by a further 0.75 while it lies
    /// prone), or always for a hunter; otherwise the nearest NPC of a hostile faction within
    /// <paramref name="range"/>, the earlier one in the list on a tie. A friendly NPC (faction 1) never picks the
    /// player here. NPCs still listed but not in play (destroyed, or deactivated as in a pool) are passed
    /// over. Leaves the target as it was when nothing qualifies.
    /// </summary>
    public void FindClosestTarget(SceneObject npcObj, AI npc, Vector3 position, float range, int faction)
    {
        Transform? player = npc.playerTransform;
        bool playerThere = !player.IsNoneOrGone();
        float playerDistance = playerThere ? Vector3.Distance(position, player!.Position) : float.PositiveInfinity;
        float playerRange = range;
        if (npc.FPSWalker is { } body && !npc.heardPlayer)
        {
            if (body.crouched)
            {
                playerRange = npc.sneakRangeMod * range;
            }
            else if (body.prone)
            {
                playerRange = npc.sneakRangeMod * ProneRangeFactor * range;
            }
        }

        AI? nearest = null;
        float best = range;
        for (int i = 0; i < npcs.Count; i++)
        {
            AI other = npcs[i];
            if (ReferenceEquals(other, npc) || other.IsNoneOrGone() || !other.Object.ActiveInHierarchy
                || !IsHostile(faction, other.factionNum))
            {
                continue;
            }
            float d = Vector3.Distance(position, other.Transform.Position);
            if (d < best)
            {
                best = d;
                nearest = other;
            }
        }

        if (playerThere && ((faction != 1 && playerDistance < playerRange && playerDistance < best) || npc.huntPlayer))
        {
            npc.target = player;
            npc.targetEyeHeight = PlayerAimHeight(npc);
            npc.TargetAIComponent = null;
        }
        else if (nearest is not null)
        {
            Transform t = nearest.Transform;
            npc.TargetAIComponent = nearest;
            npc.targetEyeHeight = nearest.eyeHeight;
            npc.target = t;
            npc.lastVisibleTargetPosition = t.Position + t.Up * nearest.eyeHeight;
        }
    }

    /// <summary>
    /// Whether an NPC of <paramref name="faction"/> takes one of <paramref name="other"/> as a target: 1 takes 2 and
    /// 3, 2 takes 1 and 3, 3 takes every faction but 3, any other faction takes none.
    /// </summary>
    public static bool IsHostile(int faction, int other) => faction switch
    {
        1 => other is 2 or 3,
        2 => other is 1 or 3,
        3 => other != 3,
        _ => false,
    };

    /// <summary>Height above the player's position that NPCs aim at: a quarter of the body capsule's height.</summary>
    public static float PlayerAimHeight(AI npc) => 0.25f * (npc.FPSWalker?.capsule?.Height ?? 0f);

    /// <summary>
    /// Sends every friendly NPC that follows the player or is on an ordered move (and does not lead the player) to
    /// <paramref name="point"/> at a run, and stops it following. The first of them with a move-to line says one.
    /// </summary>
    public void MoveFriendlies(Vector3 point)
    {
        bool spoken = false;
        for (int i = 0; i < npcs.Count; i++)
        {
            AI npc = npcs[i];
            if (npc.IsNoneOrGone() || npc.factionNum != 1 || npc.leadPlayer || !(npc.followPlayer || npc.orderedMove))
            {
                continue;
            }
            npc.GoToPosition(point, true);
            npc.followPlayer = false;
            if (!spoken && (npc.moveToFx1 is not null || npc.moveToFx2 is not null))
            {
                spoken = true;
                AudioClip? line = Random.Value > 0.5f ? npc.moveToFx1 : npc.moveToFx2;
                Say(npc, line ?? npc.moveToFx1 ?? npc.moveToFx2);
            }
        }
    }

    /// <summary>Plays <paramref name="clip"/> once on the NPC's voice source, as its other voice lines are played.</summary>
    public static void Say(AI npc, AudioClip? clip)
    {
        if (npc.vocalFx is not { } voice || clip is null)
        {
            return;
        }
        voice.Clip = clip;
        voice.Pitch = npc.Random.Range(0.94f, 1f);
        voice.SpatialBlend = 1f;
        voice.Play();
        npc.Host.GetSystem<SubtitleSystem>().Say(npc.Object.Name, clip);
    }
}
