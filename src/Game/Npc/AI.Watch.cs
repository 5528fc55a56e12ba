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

    // Watch bodies for reuse, and the handle of the engagement a watch or patrol tick waits for.
    private readonly List<WatchRoutine> _watchBodies = [];
    private Routine? _engagement;

    /// <summary>
    /// Timed routine: every 0.3 s (one frame on the tick right after the first <see cref="InitializeAnim"/>) it
    /// senses, engages a seen or heard target and waits for the engagement to end, or asks the registry for a target,
    /// then holds the watch post, walks back to it, follows the player or runs to an ordered place. It gives no
    /// movement orders while busy after a shot. A hunting NPC restarts <see cref="SpawnNPC"/> instead.
    /// </summary>
    public IEnumerator<Wait> StandWatch() => FreeBody(_watchBodies, static ai => new WatchRoutine(ai)).Start();

    // The end of a watch tick, unless busy after a shot: hold the post, walk back to it, follow or run to an order.
    private void WatchOrders()
    {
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
    }

    // Starts the engagement for a watch or patrol tick to wait for; its handle is kept for the next engagement.
    private Routine StartEngagement() => RestartRoutine(ref _engagement, AttackTarget(), nameof(AttackTarget));

    /// <summary>The watch routine's steps; used again once the watch is over.</summary>
    private sealed class WatchRoutine(AI ai) : ReusableRoutine
    {
        private const int Tick = 1;
        private const int AfterEngagement = 2;

        private int _step;
        private int _life;

        public WatchRoutine Start()
        {
            Begin();
            _step = 0;
            return this;
        }

        public override bool MoveNext()
        {
            if (!InUse)
            {
                return false;
            }
            if (_step == 0)
            {
                _life = ai._life;
            }
            if (_life != ai._life)
            {
                return End();
            }
            ai._behaviour = Behaviour.Watching;
            if (_step != AfterEngagement)
            {
                if (ai.huntPlayer)
                {
                    ai.StartDetachedRoutine(ai.SpawnNPC(), nameof(SpawnNPC));
                    return End();
                }
                if (ai.SenseAndDecide())
                {
                    _step = AfterEngagement;
                    Current = Wait.For(ai.StartEngagement());
                    return true;
                }
                ai.SearchRegistry();
            }
            ai.WatchOrders();
            _step = Tick;
            Current = ai.animInit ? Wait.Frame : Wait.Seconds(TickSeconds);
            return true;
        }

        private bool End()
        {
            Dispose();
            return false;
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
