using System.Numerics;
using Engine.Core;
using Engine.Routines;

namespace Game.Npc;

// Walking the waypoints of a waypoint group back and forth, or once to the last one.
public sealed partial class AI
{
    // Patrol bodies for reuse: a patrolling NPC starts one at every spawn and after every ordered move.
    private readonly List<PatrolRoutine> _patrolBodies = [];

    /// <summary>
    /// Timed routine, a tick every 0.3 s: moves on to the next waypoint within the arrival radius, senses and engages
    /// like the watch, and walks (or runs) the patrol, follows the player or runs to an ordered place. It hands over to
    /// <see cref="StandWatch"/> when there is no waypoint or group, at the end of a once-only patrol, at the only
    /// waypoint of a group, and when an ordered move that is not combined with following has arrived.
    /// </summary>
    public IEnumerator<Wait> Patrol() => FreeBody(_patrolBodies, static ai => new PatrolRoutine(ai)).Start();

    // The opening of a patrol tick: false when the patrol hands over (to the spawn or the watch) and ends.
    private bool PatrolTickStart(out Vector3 waypoint)
    {
        waypoint = default;
        if (huntPlayer)
        {
            StartDetachedRoutine(SpawnNPC(), nameof(SpawnNPC));
            return false;
        }
        if (curWayPoint.IsNoneOrGone() || waypointGroup.IsNoneOrGone())
        {
            StartDetachedRoutine(StandWatch(), nameof(StandWatch));
            return false;
        }

        waypoint = curWayPoint!.Position;
        float d = Vector3.Distance(waypoint, myTransform!.Position);
        List<Transform?> points = waypointGroup!.wayPoints;
        int n = points.IndexOf(curWayPoint);
        int count = points.Count;
        if (patrolOnce && n == count - 1)
        {
            if (d < pickNextDestDist)
            {
                EndPatrolAt(waypoint);
                return false;
            }
        }
        else if (d < pickNextDestDist)
        {
            if (count == 1)
            {
                EndPatrolAt(waypoint);
                return false;
            }
            curWayPoint = PickNextWaypoint(curWayPoint, n);
            if (spawned)
            {
                walkOnPatrol = true;
            }
        }
        return true;
    }

    // The orders of a patrol tick toward the tick's waypoint: false when an ordered move arrived and the watch takes over.
    private bool PatrolOrders(Vector3 waypoint)
    {
        // The waypoint of this tick's start: on the tick it is reached the NPC is still sent there.
        float patrolSpeed = walkOnPatrol ? walkSpeed : runSpeed;
        if (orderedMove && followPlayer)
        {
            speedAmt = patrolSpeed;
            TravelToPoint(waypoint);
        }
        else if (orderedMove)
        {
            if (Vector3.Distance(startPosition, myTransform!.Position) > pickNextDestDist)
            {
                speedAmt = runSpeed;
                TravelToPoint(startPosition);
            }
            else
            {
                // Arrived: the ordered place is the watch post from now on.
                StopOrder();
                StartDetachedRoutine(StandWatch(), nameof(StandWatch));
                return false;
            }
        }
        else if (followPlayer)
        {
            FollowOrder(initializeAnim: false);
        }
        else
        {
            speedAmt = patrolSpeed;
            TravelToPoint(waypoint);
        }
        return true;
    }

    /// <summary>The patrol routine's steps; used again once the patrol is over.</summary>
    private sealed class PatrolRoutine(AI ai) : ReusableRoutine
    {
        private const int Tick = 1;
        private const int AfterEngagement = 2;

        private int _step;
        private int _life;

        public PatrolRoutine Start()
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
            if (_step == AfterEngagement)
            {
                ai._behaviour = Behaviour.Patrolling;
                return NextTick();
            }
            ai._behaviour = Behaviour.Patrolling;
            if (!ai.PatrolTickStart(out Vector3 waypoint))
            {
                return End();
            }
            if (ai.SenseAndDecide())
            {
                _step = AfterEngagement;
                Current = Wait.For(ai.StartEngagement());
                return true;
            }
            ai.SearchRegistry();
            if (ai.attackTime < ai.Time.Now && !ai.PatrolOrders(waypoint))
            {
                return End();
            }
            return NextTick();
        }

        private bool NextTick()
        {
            _step = Tick;
            Current = Wait.Seconds(TickSeconds);
            return true;
        }

        private bool End()
        {
            Dispose();
            return false;
        }
    }

    /// <summary>
    /// The waypoint after <paramref name="current"/>, at list position <paramref name="index"/>, walking the list back
    /// and forth: 0, 1, …, N − 1, N − 2, …, 0, 1, … A waypoint no longer in the list starts the walk again at the
    /// first entry (none for an empty list); a list of one stays on it.
    /// </summary>
    public Transform? PickNextWaypoint(Transform? current, int index)
    {
        List<Transform?> points = waypointGroup!.wayPoints;
        int count = points.Count;
        if (index < 0 || index >= count || count == 1)
        {
            countBackwards = false;
            return count > 0 ? points[0] : null;
        }
        if (countBackwards)
        {
            if (index == 0)
            {
                countBackwards = false;
                return points[1];
            }
            return points[index - 1];
        }
        if (index >= count - 1)
        {
            countBackwards = true;
            return points[index - 1];
        }
        return points[index + 1];
    }

    private void EndPatrolAt(Vector3 waypoint)
    {
        speedAmt = 0f;
        startPosition = waypoint;
        StartDetachedRoutine(StandWatch(), nameof(StandWatch));
    }
}
