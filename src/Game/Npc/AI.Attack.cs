using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Maths;
using Engine.Routines;

namespace Game.Npc;

// The engagement: alert lines and taunts, chasing, aiming, the shot cycle and the search for a lost target.
public sealed partial class AI
{
    private const float LevelStartSeconds = 1f;
    private const float AimTurnSpeed = 20f;
    private const float AimTurnSeconds = 2f;
    private const float BusyAfterShotSeconds = 2f;
    private const float RandomRecoverySeconds = 0.75f;

    // Shot bodies for reuse: an engaged NPC shoots every second or two.
    private readonly List<ShotRoutine> _shots = [];
    // Engagement bodies for reuse: a watch or patrol tick starts one whenever it senses a target.
    private readonly List<EngagementRoutine> _engagementBodies = [];

    /// <summary>
    /// Timed routine, the engagement; a tick every 0.3 s (one frame right after the first
    /// <see cref="InitializeAnim"/>). It voices an alert, then taunts; chases a heard target or one beyond shooting
    /// range; within range turns toward the aim point and runs a <see cref="Shoot"/> cycle once facing it within
    /// <see cref="shootAngle"/>; and runs to a lost target until <see cref="timeout"/>. It ends when the target is
    /// gone, when a non-hunting NPC's target is beyond <see cref="attackRangeAmt"/>, or when the search time is over.
    /// A hunter never gives up on distance or sight.
    /// </summary>
    public IEnumerator<Wait> AttackTarget() => FreeBody(_engagementBodies, static ai => new EngagementRoutine(ai)).Start();

    // A target that is gone (or a target NPC disabled, unless hunting) ends the engagement and its heard flags.
    private bool EngagementOver()
    {
        if (target.IsNoneOrGone() || (TargetAIComponent is not null && !TargetAIComponent.IsActiveAndEnabled && !huntPlayer))
        {
            damaged = false;
            heardPlayer = false;
            heardTarget = false;
            timeout = 0f;
            TargetAIComponent = null;
            return true;
        }
        return false;
    }

    // Voices taunts and the alert, then chases: a hunter runs to the player; another NPC runs after what it heard and
    // gives up on a target beyond its range (false: the engagement ends).
    private bool VoiceAndChase(float now, float dist)
    {
        if (now > lastTauntTime + tauntDelay && Random.Value < tauntChance && (alertTaunt || alertSnds.Count == 0)
            && tauntSnds.Count > 0)
        {
            PlayVoiceLine(tauntSnds, tauntVol);
        }
        if (!alertTaunt && alertSnds.Count > 0)
        {
            PlayVoiceLine(alertSnds, alertVol);
            alertTaunt = true;
        }

        if (huntPlayer)
        {
            InitializeAnim();
            target = playerTransform;
            speedAmt = runSpeed;
            if (playerTransform is not null)
            {
                TravelToPoint(playerTransform.Position);
            }
            return true;
        }
        if (heardPlayer && TargetIsPlayer())
        {
            RunAfterTarget();
        }
        if (heardTarget)
        {
            RunAfterTarget();
        }
        if (dist > attackRangeAmt)
        {
            // The heard flags stay: the next watch tick starts this routine again, which ends at once and clears them.
            target = null;
            speedAmt = walkSpeed;
            return false;
        }
        return true;
    }

    // With the target in sight: chase it beyond shooting range, else turn toward the aim point and stand. True when a
    // shot cycle should start now.
    private bool AimAtVisibleTarget(float now, float dist)
    {
        timeout = now + SearchSeconds;
        if (dist > shootRange)
        {
            if (!huntPlayer)
            {
                SearchTarget();
            }
        }
        else
        {
            if (!turning)
            {
                StopRoutine(nameof(RotateTowards));
                StartDetachedRoutine(RotateTowards(lastVisibleTargetPosition, AimTurnSpeed, AimTurnSeconds, true), nameof(RotateTowards));
            }
            speedAmt = 0f;
            SetSpeed(0f);
            agent!.Speed = 0f;
        }
        InitializeAnim();
        speedAmt = runSpeed;

        if (dist < shootRange && FacingAngle() < shootAngle)
        {
            if (attackFinished)
            {
                return true;
            }
            StopOrder();
        }
        return false;
    }

    // With the target out of sight: run to where it is until the search time is over (false: the engagement ends).
    private bool SearchLostTarget(float now)
    {
        if (timeout <= now)
        {
            heardPlayer = false;
            heardTarget = false;
            alertTaunt = false;
            speedAmt = 0f;
            SetSpeed(0f);
            agent!.Stopped = true;
            target = null;
            return false;
        }
        InitializeAnim();
        speedAmt = runSpeed;
        SetSpeed(runSpeed);
        SearchTarget();
        return true;
    }

    /// <summary>
    /// Timed routine, one shot cycle: stops, shows "AnimState" 3 and sets the "Attack" trigger, waits
    /// <see cref="delayShootTime"/>, fires through the NPC attack component (busy for 2 s from then), recovers for
    /// <see cref="delayShootTime"/> plus a random [<see cref="shotDuration"/>, <see cref="shotDuration"/> + 0.75] s,
    /// then shows "AnimState" 0. Travel orders are ignored until it ends.
    /// </summary>
    public IEnumerator<Wait> Shoot()
    {
        ShotRoutine? shot = ReusableRoutine.FindFree(_shots);
        if (shot is null)
        {
            shot = new ShotRoutine(this);
            _shots.Add(shot);
        }
        return shot.Start();
    }

    // Wind-up: stopped, "AnimState" 3 and the "Attack" trigger.
    private void BeginShot()
    {
        attackFinished = false;
        speedAmt = 0f;
        SetSpeed(0f);
        if (agent is not null)
        {
            agent.Stopped = true;
        }
        SetAnimState(3);
        AnimatorComponent?.SetTrigger(AttackTrigger);
    }

    // The fire call; returns the seconds of recovery that follow it.
    private float FireShot()
    {
        NPCAttackComponent?.Fire();
        if (cancelAttackTaunt)
        {
            vocalFx?.Stop();
        }
        attackTime = Time.Now + BusyAfterShotSeconds;
        return delayShootTime + Random.Range(shotDuration, shotDuration + RandomRecoverySeconds);
    }

    private void EndShot()
    {
        attackFinished = true;
        SetAnimState(0);
    }

    /// <summary>
    /// Sends the NPC running to its target's present position (a hunter is sent by the attack routine itself); a
    /// target that is no longer valid ends the search instead. Nothing while a shot is under way.
    /// </summary>
    public void SearchTarget()
    {
        if (!attackFinished)
        {
            return;
        }
        if (target is not null && (TargetIsPlayer() || (TargetAIComponent is not null && TargetAIComponent.IsActiveAndEnabled)))
        {
            if (!huntPlayer)
            {
                speedAmt = runSpeed;
                TravelToPoint(target.Position);
            }
        }
        else
        {
            timeout = 0f;
            damaged = false;
        }
    }

    private void RunAfterTarget()
    {
        InitializeAnim();
        speedAmt = runSpeed;
        SearchTarget();
    }

    private bool TargetIsPlayer() =>
        target is not null && (ReferenceEquals(target, playerTransform) || ReferenceEquals(target, FPSWalker?.leanPoint));

    // Degrees between the NPC's facing and the level direction from its eyes to the aim point.
    private float FacingAngle()
    {
        Transform me = myTransform!;
        Vector3 eye = me.Position + me.Up * eyeHeight;
        var flat = new Vector3(lastVisibleTargetPosition.X - eye.X, 0f, lastVisibleTargetPosition.Z - eye.Z);
        return MathEx.Angle(me.Forward, flat);
    }

    // A taunt or alert line: its volume, a slightly varied pitch, a clip picked from the list (an unset one is silent).
    private void PlayVoiceLine(List<AudioClip?> clips, float volume)
    {
        if (vocalFx is not null)
        {
            vocalFx.Volume = volume;
            Voice(clips[Random.Range(0, clips.Count)]);
        }
        lastTauntTime = Time.Now;
    }

    /// <summary>The state of one shot cycle; used again once the cycle is over.</summary>
    private sealed class ShotRoutine(AI ai) : ReusableRoutine
    {
        private int _step;

        public ShotRoutine Start()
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
            switch (_step++)
            {
                case 0:
                    ai.BeginShot();
                    Current = Wait.Seconds(ai.delayShootTime);
                    return true;
                case 1:
                    Current = Wait.Seconds(ai.FireShot());
                    return true;
                default:
                    ai.EndShot();
                    Dispose();
                    return false;
            }
        }
    }

    /// <summary>The engagement routine's steps; used again once the engagement is over.</summary>
    private sealed class EngagementRoutine(AI ai) : ReusableRoutine
    {
        private const int First = 0;
        private const int Tick = 1;
        private const int AfterLevelStart = 2;
        private const int Shooting = 3;

        private int _step;
        private int _life;
        // The shot cycle under way, run inside this routine, which resumes right after it as a wait for it would.
        private IEnumerator<Wait>? _shot;

        public EngagementRoutine Start()
        {
            Begin();
            _step = First;
            return this;
        }

        public override bool MoveNext()
        {
            if (!InUse)
            {
                return false;
            }
            switch (_step)
            {
                case First:
                    _life = ai._life;
                    return TickFromTop();
                case Tick:
                    return TickFromTop();
                case AfterLevelStart:
                    return _life == ai._life ? TickBody() : End();
                default:
                    return RunShot();
            }
        }

        protected override void OnEnd()
        {
            _shot?.Dispose();
            _shot = null;
        }

        private bool TickFromTop()
        {
            if (_life != ai._life)
            {
                return End();
            }
            ai._behaviour = Behaviour.Engaged;
            if (ai.Time.SinceLevelLoad < LevelStartSeconds)
            {
                _step = AfterLevelStart;
                Current = Wait.Seconds(LevelStartSeconds);
                return true;
            }
            return TickBody();
        }

        private bool TickBody()
        {
            if (ai.EngagementOver())
            {
                return End();
            }
            float now = ai.Time.Now;
            float dist = Vector3.Distance(ai.myTransform!.Position, ai.target!.Position);
            if (!ai.VoiceAndChase(now, dist))
            {
                return End();
            }
            if (ai.target is null)
            {
                _step = Tick;
                Current = Wait.Frame;
                return true;
            }

            Transform? lean = ai.FPSWalker?.leanPoint;
            ai.lastVisibleTargetPosition = ai.pursueTarget && lean is not null
                ? lean.Position
                : ai.target.Position + ai.target.Up * ai.targetEyeHeight;
            ai.CanSeeTarget();

            if (ai.targetVisible)
            {
                if (ai.AimAtVisibleTarget(now, dist))
                {
                    _shot = ai.Shoot();
                    return RunShot();
                }
            }
            else if (!ai.huntPlayer && ai.attackFinished && !ai.SearchLostTarget(now))
            {
                return End();
            }
            return NextTick();
        }

        private bool RunShot()
        {
            if (_shot!.MoveNext())
            {
                _step = Shooting;
                Current = _shot.Current;
                return true;
            }
            _shot.Dispose();
            _shot = null;
            return _life == ai._life ? NextTick() : End();
        }

        private bool NextTick()
        {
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
}
