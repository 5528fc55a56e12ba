using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;

namespace Game.Npc;

// What the debug overlay shows above every NPC: its activity, its target, what it heard, its line of sight as the
// last sight test found it, and the path its agent follows. Only constant and stored strings are drawn, so the
// overlay allocates nothing; with the overlay off the hook is not called at all.
public sealed partial class AI
{
    private const float LabelHeight = 2.2f;

    private static readonly Vector4 White = new(1f, 1f, 1f, 1f);
    private static readonly Vector4 Orange = new(1f, 0.6f, 0.1f, 1f);
    private static readonly Vector4 Cyan = new(0.2f, 0.9f, 1f, 1f);
    private static readonly Vector4 Magenta = new(1f, 0.3f, 1f, 1f);

    // The behaviour routine that ran last. Activity refines an engagement by what its last tick found.
    private enum Behaviour
    {
        Spawning,
        Watching,
        Patrolling,
        Engaged,
    }

    private Behaviour _behaviour;

    /// <summary>
    /// What the NPC is doing: dead once its hit points are gone; a hunter hunts; in an engagement, shooting during a
    /// shot cycle, aiming at a target seen within <see cref="shootRange"/>, chasing one seen farther or heard, and
    /// searching for one lost; otherwise an ordered move, following, patrolling, watching, or spawning before the
    /// behaviour has started.
    /// </summary>
    public NpcActivity Activity
    {
        get
        {
            if (CharacterDamageComponent is { dead: true })
            {
                return NpcActivity.Dead;
            }
            if (_behaviour == Behaviour.Spawning)
            {
                return NpcActivity.Spawning;
            }
            if (huntPlayer)
            {
                return NpcActivity.Hunting;
            }
            if (_behaviour == Behaviour.Engaged)
            {
                return !attackFinished ? NpcActivity.Shooting
                    : targetVisible && targetDistance <= shootRange ? NpcActivity.Aiming
                    : targetVisible || heardPlayer || heardTarget ? NpcActivity.Chasing
                    : NpcActivity.Searching;
            }
            return orderedMove ? NpcActivity.OrderedMove
                : followPlayer ? NpcActivity.Following
                : _behaviour == Behaviour.Patrolling ? NpcActivity.Patrolling
                : NpcActivity.Watching;
        }
    }

    /// <summary>The overlay's words for an activity.</summary>
    public static string ActivityLabel(NpcActivity activity) => activity switch
    {
        NpcActivity.Spawning => "spawning",
        NpcActivity.Watching => "watching",
        NpcActivity.Patrolling => "patrolling",
        NpcActivity.Chasing => "engaged: chasing",
        NpcActivity.Aiming => "engaged: aiming",
        NpcActivity.Shooting => "engaged: shooting",
        NpcActivity.Searching => "engaged: searching",
        NpcActivity.Hunting => "hunting",
        NpcActivity.Following => "following",
        NpcActivity.OrderedMove => "ordered move",
        _ => "dead",
    };

    // Labels from the bottom up: what it heard, its target, its activity; then the sight line and the path.
    private void DrawOverlay(DebugDraw draw)
    {
        Vector3 position = Transform.Position;
        Vector3 anchor = position + Vector3.UnitY * LabelHeight;
        NpcActivity activity = Activity;
        int row = 0;
        if (heardPlayer || heardTarget)
        {
            draw.Label(anchor, row++, "heard: ", heardPlayer ? "player's shot" : "target fighting", Orange);
        }
        bool hasTarget = !target.IsNoneOrGone();
        if (hasTarget)
        {
            draw.Label(anchor, row++, "target: ", target!.Object.Name, White);
        }
        draw.Label(anchor, row, "", ActivityLabel(activity), ActivityColour(activity));

        if (hasTarget && activity != NpcActivity.Dead)
        {
            Vector3 eye = position + Vector3.UnitY * eyeHeight;
            draw.Line(eye, targetPos, sightBlocked || !targetVisible ? Red : Green);
        }
        if (agent is { HasPath: true } navAgent)
        {
            ReadOnlySpan<Vector3> corners = navAgent.PathCorners;
            Vector3 from = position;
            for (int i = Math.Max(0, navAgent.Corner); i < corners.Length; i++)
            {
                draw.Line(from, corners[i], Magenta);
                from = corners[i];
            }
        }
    }

    private static Vector4 ActivityColour(NpcActivity activity) => activity switch
    {
        NpcActivity.Chasing or NpcActivity.Aiming or NpcActivity.Shooting or NpcActivity.Hunting => Red,
        NpcActivity.Searching => Orange,
        NpcActivity.Dead => new Vector4(0.5f, 0.5f, 0.5f, 1f),
        NpcActivity.Following or NpcActivity.OrderedMove => Cyan,
        _ => Green,
    };
}
