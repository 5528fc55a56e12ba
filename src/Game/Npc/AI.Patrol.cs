using System.Numerics;
using Engine.Core;
using Engine.Routines;

namespace Game.Npc;

// Walking the waypoints of a waypoint group back and forth, or once to the last one.
public sealed partial class AI
{
    /// <summary>
    /// Timed routine, a tick every 0.3 s: moves on to the next waypoint within the arrival radius, senses and engages
    /// like the watch, and walks (or runs) the patrol, follows the player or runs to an ordered place. It hands over to
    /// <see cref="StandWatch"/> when there is no waypoint or group, at the end of a once-only patrol, at the only
    /// waypoint of a group, and when an ordered move that is not combined with following has arrived.
    /// </summary>
    public IEnumerator<Wait> Patrol()
    {
        int life = _life;
        while (life == _life)
        {
            _behaviour = Behaviour.Patrolling;
            if (huntPlayer)
            {
                StartDetachedRoutine(SpawnNPC(), nameof(SpawnNPC));
                yield break;
            }
            if (curWayPoint.IsNoneOrGone() || waypointGroup.IsNoneOrGone())
            {
                StartDetachedRoutine(StandWatch(), nameof(StandWatch));
                yield break;
            }

            Vector3 waypoint = curWayPoint!.Position;
            float d = Vector3.Distance(waypoint, myTransform!.Position);
            List<Transform?> points = waypointGroup!.wayPoints;
            int n = points.IndexOf(curWayPoint);
            int count = points.Count;
            if (patrolOnce && n == count - 1)
            {
                if (d < pickNextDestDist)
                {
                    EndPatrolAt(waypoint);
                    yield break;
                }
            }
            else if (d < pickNextDestDist)
            {
                if (count == 1)
                {
                    EndPatrolAt(waypoint);
                    yield break;
                }
                curWayPoint = PickNextWaypoint(curWayPoint, n);
                if (spawned)
                {
                    walkOnPatrol = true;
                }
            }

            if (SenseAndDecide())
            {
                yield return Wait.For(StartRoutine(AttackTarget(), nameof(AttackTarget)));
                if (life != _life)
                {
                    yield break;
                }
                _behaviour = Behaviour.Patrolling;
                yield return Wait.Seconds(TickSeconds);
                continue;
            }
            SearchRegistry();

            if (attackTime >= Time.Now)
            {
                yield return Wait.Seconds(TickSeconds);
                continue;
            }

            // The waypoint of this tick's start: on the tick it is reached the NPC is still sent there.
            float patrolSpeed = walkOnPatrol ? walkSpeed : runSpeed;
            if (orderedMove && followPlayer)
            {
                speedAmt = patrolSpeed;
                TravelToPoint(waypoint);
            }
            else if (orderedMove)
            {
                if (Vector3.Distance(startPosition, myTransform.Position) > pickNextDestDist)
                {
                    speedAmt = runSpeed;
                    TravelToPoint(startPosition);
                }
                else
                {
                    // Arrived: the ordered place is the watch post from now on.
                    StopOrder();
                    StartDetachedRoutine(StandWatch(), nameof(StandWatch));
                    yield break;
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
            yield return Wait.Seconds(TickSeconds);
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
