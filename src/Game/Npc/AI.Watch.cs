using System.Numerics;
using Engine.Routines;

namespace Game.Npc;

// Standing watch, and what the watch and patrol ticks share: the range after damage, passing through the player's
// body, perception and the hand-over to the attack routine, the registry's target search, and the stop and follow
// orders.
public sealed partial class AI
{
    private const float TickSeconds = 0.3f;
    private const float HurtRangeFactor = 6f;
    private const float FollowRunSeconds = 2f;

    /// <summary>
    /// Timed routine: every 0.3 s (one frame on the tick right after the first <see cref="InitializeAnim"/>) it
    /// senses, engages a seen or heard target and waits for the engagement to end, or asks the registry for a target,
    /// then holds the watch post, walks back to it, follows the player or runs to an ordered place. It gives no
    /// movement orders while busy after a shot. A hunting NPC restarts <see cref="SpawnNPC"/> instead.
    /// </summary>
    public IEnumerator<Wait> StandWatch()
    {
        int life = _life;
        while (life == _life)
        {
            _behaviour = Behaviour.Watching;
            if (huntPlayer)
            {
                StartDetachedRoutine(SpawnNPC(), nameof(SpawnNPC));
                yield break;
            }
            if (SenseAndDecide())
            {
                yield return Wait.For(StartRoutine(AttackTarget(), nameof(AttackTarget)));
                if (life != _life)
                {
                    yield break;
                }
                _behaviour = Behaviour.Watching;
            }
            else
            {
                SearchRegistry();
            }

            if (attackTime < Time.Now)
            {
                Vector3 position = myTransform!.Position;
                if (followPlayer && !orderedMove)
                {
                    FollowOrder(initializeAnim: true);
                }
                else if (Vector3.Distance(startPosition, position) > pickNextDestDist)
                {
                    speedAmt = orderedMove ? runSpeed : walkSpeed;
                    InitializeAnim();
                    TravelToPoint(startPosition);
                }
                else
                {
                    StopOrder();
                }
            }
            yield return animInit ? Wait.Frame : Wait.Seconds(TickSeconds);
        }
    }

    // The shared opening of a watch or patrol tick up to the decision: true when the NPC should engage now.
    private bool SenseAndDecide()
    {
        attackRangeAmt = Time.Now < attackedTime + HitMemorySeconds ? HurtRangeFactor * attackRange : attackRange;
        if (playerObj is { ActiveInHierarchy: true } && !collisionState && FPSWalker?.capsule is { } capsule)
        {
            for (int i = 0; i < colliders.Count; i++)
            {
                _physics!.IgnoreCollision(colliders[i], capsule);
            }
            collisionState = true;
        }
        CanSeeTarget();
        return (target is not null && targetVisible) || heardPlayer || heardTarget;
    }

    private void SearchRegistry() =>
        NPCRegistryComponent?.FindClosestTarget(Object, this, myTransform!.Position, attackRangeAmt, factionNum);

    // Stands where the NPC is: no speed, the agent stopped, idle unless a shot is under way.
    private void StopOrder()
    {
        speedAmt = 0f;
        if (agent is not null)
        {
            agent.Stopped = true;
        }
        SetSpeed(0f);
    }

    // Keeps beside the player: walks, or runs when more than twice the arrival radius away and for 2 s after that.
    private void FollowOrder(bool initializeAnim)
    {
        if (playerTransform is null)
        {
            StopOrder();
            return;
        }
        Vector3 player = playerTransform.Position;
        float d = Vector3.Distance(myTransform!.Position, player);
        if (d <= pickNextDestDist)
        {
            StopOrder();
            return;
        }
        float now = Time.Now;
        if (d > 2f * pickNextDestDist)
        {
            speedAmt = runSpeed;
            lastRunTime = now;
        }
        else if (now > lastRunTime + FollowRunSeconds)
        {
            speedAmt = walkSpeed;
        }
        if (initializeAnim)
        {
            InitializeAnim();
        }
        TravelToPoint(player);
    }
}
