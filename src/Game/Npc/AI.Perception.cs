/*
 * Works out what the NPC perceives and leaves the answer in shared fields instead of a return
 * value. SenseAndDecide sets attackRangeAmt first, calls CanSeeTarget, then engages on a visible
 * target, heardPlayer or heardTarget. The steps run in order: a vanished target is dropped,
 * PlayerSenses may hear a shot or swap the target between body and lean point, and SightTest casts
 * a ray at the target that results, with ScanSightHits judging the hits. A heard shot skips the
 * ray for that tick.
 */
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Maths;
using Engine.Navigation;
using Engine.Physics;
using Game.Kit.FirstPerson;

namespace Game.Npc;

// The NPC's senses: the target still there, the player's gunshots, the player's lean out of cover, and the line of
// sight from the eyes to the target. The debug overlay shows the same geometry.
public sealed partial class AI
{
    private const float SpawnGraceSeconds = 1f;
    /// <summary>
    /// Shared with SenseAndDecide, which widens attackRangeAmt for the same time, so a change here
    /// alters range, lean tracking and the blind spot together.
    /// </summary>
    private const float HitMemorySeconds = 6f;
    private const float SearchSeconds = 6f;
    private const float ShotHeardSeconds = 2f;
    private const float DropDeafSeconds = 2.5f;
    private const float LeanThreshold = 0.1f;
    private const float LeanMinDistance = 2f;
    /// <summary>
    /// Cosine limit of the blind spot: −0.45 is about 117° off the facing direction. A player
    /// straight behind gives −1 and is missed; one directly to the side gives 0 and is not.
    /// </summary>
    private const float BehindDot = -0.45f;
    private const float GizmoRadius = 0.2f;

    private static readonly Vector4 Yellow = new(1f, 0.92f, 0.016f, 1f);
    private static readonly Vector4 Red = new(1f, 0f, 0f, 1f);
    private static readonly Vector4 Green = new(0f, 1f, 0f, 1f);
    private static readonly Vector4 Blue = new(0f, 0f, 1f, 1f);

    /// <summary>
    /// Once per watch, patrol and attack tick: drops a target that is gone, lets a hostile (or wronged) NPC hear the
    /// player's gunshots and follow the player's lean, and casts the line of sight to the target. The results are
    /// <see cref="targetVisible"/>, <see cref="heardPlayer"/>, <see cref="heardTarget"/>, <see cref="target"/>,
    /// <see cref="targetEyeHeight"/>, <see cref="pursueTarget"/>, <see cref="timeout"/>, <see cref="sightBlocked"/>,
    /// <see cref="playerIsBehind"/> and the measurements of the sight test. Does nothing within 1 s of the spawn.
    /// </summary>
    public void CanSeeTarget()
    {
        float now = Time.Now;
        if (now < spawnTime + SpawnGraceSeconds)
        {
            return;
        }
        // Target and brain are cleared together, so the later check never pairs a dead target with
        // a live brain. heardPlayer is left as it is.
        if ((TargetAIComponent is not null && !TargetAIComponent.IsActiveAndEnabled)
            || (target is not null && (!target.Object.IsAlive || !target.Object.ActiveInHierarchy)))
        {
            target = null;
            TargetAIComponent = null;
            targetVisible = false;
            heardTarget = false;
            return;
        }

        Transform? lean = FPSWalker?.leanPoint;
        if ((factionNum != 1 || playerAttacked) && FPSWalker?.capsule is { } capsule && playerTransform is not null)
        {
            // targetVisible keeps its earlier value on this path; heardPlayer alone is enough for
            // SenseAndDecide to engage.
            if (PlayerSenses(now, capsule, lean))
            {
                return;
            }
        }

        bool player = target is not null && (ReferenceEquals(target, playerTransform) || ReferenceEquals(target, lean));
        if (!player && !(TargetAIComponent is not null && TargetAIComponent.IsActiveAndEnabled && target is not null))
        {
            targetVisible = false;
            return;
        }
        SightTest(now, lean);
    }

    // Hearing and lean switching; true when the player was heard, which ends the perception for this tick.
    private bool PlayerSenses(float now, CharacterMover capsule, Transform? lean)
    {
        Vector3 eye = myTransform!.Position + upVec * eyeHeight;
        float aimHeight = 0.25f * capsule.Height;
        float d = Vector3.Distance(eye, playerTransform!.Position + upVec * aimHeight);

        // Once heardPlayer is set, further shots are not tested, so they do not extend the timeout
        // from here.
        if (!heardPlayer && !huntPlayer && HearsPlayerShot(now, d, lean))
        {
            // The lean point is itself the aim point, hence height 0; the body is aimed at a
            // quarter of the capsule height above its position, for example 0.5 for a height of 2.
            if (lean is not null && ReferenceEquals(target, lean))
            {
                targetEyeHeight = 0f;
                pursueTarget = true;
            }
            else
            {
                targetEyeHeight = aimHeight;
                target = playerTransform;
            }
            timeout = now + SearchSeconds;
            heardPlayer = true;
            return true;
        }

        // Overrides any other target on each tick that gets here, and comes before the lean switch
        // because that switch only starts from the player's body.
        if (huntPlayer)
        {
            targetEyeHeight = aimHeight;
            target = playerTransform;
        }

        if (d < attackRangeAmt && lean is not null)
        {
            float leaning = MathF.Abs(FPSWalker!.leanAmt);
            // With d = 5 and leanAmt = −0.3 the target moves to the lean point; back at 0.05 it
            // returns to the body. Exactly 0.1, or a distance of exactly 2, triggers neither
            // switch, so the current target stays.
            if (d > LeanMinDistance && leaning > LeanThreshold && ReferenceEquals(target, playerTransform)
                && (now < attackedTime + HitMemorySeconds || heardPlayer))
            {
                targetEyeHeight = 0f;
                target = lean;
            }
            if ((d < LeanMinDistance || leaning < LeanThreshold) && ReferenceEquals(target, lean))
            {
                targetEyeHeight = aimHeight;
                target = playerTransform;
            }
        }
        return false;
    }

    private bool HearsPlayerShot(float now, float distance, Transform? lean)
    {
        if (now <= FPSWalker!.dropTime + DropDeafSeconds || distance >= listenRange)
        {
            return false;
        }
        // An NPC occupied with another NPC does not listen for the player.
        if (target is not null && !ReferenceEquals(target, playerTransform) && !ReferenceEquals(target, lean))
        {
            return false;
        }
        if (PlayerWeaponsComponent?.currentWeapon is not { } weapon)
        {
            return false;
        }
        WeaponBehaviorComponent = weapon;
        // A shot at 10 s counts until just before 12 s. The window spans several 0.3 s ticks, so a
        // shot fired between two ticks is still noticed.
        return now < weapon.lastShotTime + ShotHeardSeconds && !weapon.silentShots;
    }

    private void SightTest(float now, Transform? lean)
    {
        Transform aim = target!;
        Vector3 eye = myTransform!.Position + upVec * eyeHeight;
        // The height runs along the target's own up axis, so the aim point follows a tilted
        // target, while the eye is raised along upVec.
        targetPos = aim.Position + aim.Up * targetEyeHeight;
        Vector3 toTarget = targetPos - eye;
        targetDistance = toTarget.Length();
        targetDirection = MathEx.SafeNormalize(toTarget);
        if (targetDistance > attackRangeAmt)
        {
            sightBlocked = true;
            targetVisible = false;
            return;
        }

        // The ray ends at the aim point, so nothing beyond the target can count as an obstacle.
        _physics!.RayCastAll(eye, targetDirection, targetDistance, hits, searchMask);
        sightBlocked = false;

        // Being hunted, searched for, heard, sprinting or having recently hurt the NPC each
        // cancels the blind spot. It covers only the player's body, not the lean point or another
        // NPC.
        if (!huntPlayer && timeout < now && attackedTime + HitMemorySeconds < now && ReferenceEquals(aim, playerTransform)
            && !heardPlayer && !(FPSWalker?.sprintActive ?? false)
            && Vector3.Dot(targetDirection, myTransform.Forward) < BehindDot)
        {
            sightBlocked = true;
            playerIsBehind = true;
            targetVisible = false;
            return;
        }
        playerIsBehind = false;

        ScanSightHits(aim);
        if (!sightBlocked)
        {
            pursueTarget = lean is not null && ReferenceEquals(aim, lean);
            targetVisible = true;
            return;
        }

        // attackTime lies 2 s ahead after each shot, so a value still in the future means the
        // target NPC fired recently. It is then heard through the obstacle, but stays not visible.
        if (TargetAIComponent is not null && !huntPlayer && TargetAIComponent.attackTime > now
            && Vector3.Distance(myTransform.Position, aim.Position) < listenRange)
        {
            timeout = now + SearchSeconds;
            heardTarget = true;
        }
        targetVisible = false;
    }

    // The hits in the order the ray returned them; the first decisive one ends the scan. An empty list is a clear view.
    private void ScanSightHits(Transform aim)
    {
        bool friendly = factionNum == 1 && !playerAttacked;
        FpkBody? body = FPSWalker;
        for (int i = 0; i < hits.Count; i++)
        {
            CastHit hit = hits[i];
            Transform struck = hit.Transform;
            bool onTarget = struck.IsSameOrDescendantOf(aim);
            bool onSelf = struck.IsSameOrDescendantOf(myTransform!);
            if (!onTarget && !onSelf)
            {
                sightBlocked = true;
                return;
            }
            // Hits that get this far belong to the target or the NPC itself, so this matters when
            // the target is the player: a friendly NPC treats that view as blocked and does not
            // engage by sight.
            if (friendly && body is not null
                && (ReferenceEquals(hit.Collider, body.capsule) || ReferenceEquals(hit.Collider, body.leanCollider)))
            {
                sightBlocked = true;
                return;
            }
            // A hit on the NPC's own colliders falls through to the next one, so its own body does
            // not block its view.
            if (onTarget)
            {
                attackHit = hit;
                return;
            }
        }
    }

    protected override void OnDebugDraw(DebugDraw draw)
    {
        DrawOverlay(draw);
        if (!drawDebugGizmos)
        {
            return;
        }
        Transform me = Transform;
        Vector3 position = me.Position;
        draw.Sphere(position, GizmoRadius, Yellow);
        draw.Sphere(position + Vector3.UnitY * eyeHeight, GizmoRadius, Red);

        Vector3 eye = position + me.Up * eyeHeight;
        // Cast without searchMask and toward the last known aim point, so the colour can differ
        // from sightBlocked.
        bool lineBlocked = Host.GetSystem<PhysicsWorld>().LineCast(eye, lastVisibleTargetPosition);
        Vector4 sight = lineBlocked ? Red : Green;
        draw.Line(eye, lastVisibleTargetPosition, sight);
        draw.Sphere(lastVisibleTargetPosition, GizmoRadius, sight);

        if (!target.IsNoneOrGone())
        {
            draw.Line(eye, target!.Position + me.Up * targetEyeHeight, Yellow);
        }
        Vector3 forward = me.Forward;
        draw.Sphere(eye + forward * 0.6f, GizmoRadius, Green);

        if (GetComponent<NavAgent>() is { } navAgent)
        {
            // A quarter turn of the facing direction, scaled to the agent's radius, puts one
            // marker on each side at the agent's width.
            Vector3 side = Vector3.Transform(forward, MathEx.AboutUp(-90f)) * navAgent.Radius;
            draw.Sphere(eye + side, GizmoRadius, Blue);
            draw.Sphere(eye - side, GizmoRadius, Blue);
        }
    }
}
