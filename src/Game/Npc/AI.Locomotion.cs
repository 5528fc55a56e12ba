using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Maths;
using Engine.Routines;

namespace Game.Npc;

// Moving through the navigation agent: travel orders, the speed shown as animation state and footstep interval, turns
// on the spot, the child model's yaw offset and the footsteps.
public sealed partial class AI
{
    private const float ModelYawDegreesPerSecond = 180f;

    // Turn bodies for reuse: a turn starts every couple of seconds while the NPC aims.
    private readonly List<TurnRoutine> _turns = [];

    // Model yaw and footstep bodies for reuse: an NPC starts one of each at every spawn.
    private readonly List<ModelYawRoutine> _modelYaws = [];
    private readonly List<FootstepRoutine> _footstepBodies = [];

    /// <summary>Sends the agent to <paramref name="position"/> at <see cref="speedAmt"/>; ignored while a shot is under way.</summary>
    public void TravelToPoint(Vector3 position)
    {
        if (!attackFinished || agent is null)
        {
            return;
        }
        agent.Destination = position;
        agent.Stopped = false;
        agent.Speed = speedAmt;
        SetSpeed(speedAmt);
    }

    /// <summary>
    /// Shows a speed: with a path, running ("AnimState" 2, footsteps every <see cref="runStepTime"/>) above
    /// <see cref="walkSpeed"/>, walking (1, every <see cref="walkStepTime"/>) above 0; otherwise no footsteps, and
    /// idle (0) unless a shot is under way or the last one was less than 2 s ago.
    /// </summary>
    public void SetSpeed(float speed)
    {
        bool moving = agent is not null && agent.HasPath;
        if (speed > walkSpeed && moving)
        {
            SetAnimState(2);
            stepInterval = runStepTime;
        }
        else if (speed > 0f && moving)
        {
            SetAnimState(1);
            stepInterval = walkStepTime;
        }
        else
        {
            if (attackFinished && attackTime < Time.Now)
            {
                SetAnimState(0);
            }
            stepInterval = -1f;
        }
    }

    /// <summary>
    /// Timed routine, started under the name "RotateTowards": stops the agent and turns the NPC upright toward a point
    /// every frame for at most <paramref name="turnTimer"/> seconds, or until <see cref="cancelRotate"/> is set. With
    /// <paramref name="attacking"/> it faces the target's aim point; while pursuing a leaning player, the last known
    /// aim point. A point exactly north or east of the NPC (no x or no z difference) ends the turn at once. The agent
    /// stays stopped afterwards until the next travel order.
    /// </summary>
    public IEnumerator<Wait> RotateTowards(Vector3 position, float rotationSpeed, float turnTimer, bool attacking)
    {
        TurnRoutine? turn = ReusableRoutine.FindFree(_turns);
        if (turn is null)
        {
            turn = new TurnRoutine(this);
            _turns.Add(turn);
        }
        return turn.Start(position, rotationSpeed, turnTimer, attacking);
    }

    // One frame of a turn: false when the turn is over (time up, cancelled, or nothing to turn toward).
    private bool TurnStep(ref Vector3 position, float rotationSpeed, float turnTimer, float start, bool attacking)
    {
        if (Time.Now >= start + turnTimer || cancelRotate)
        {
            return false;
        }
        turning = true;
        Vector3 face;
        if (pursueTarget && FPSWalker?.leanPoint is { } lean)
        {
            position = lean.Position;
            face = lastVisibleTargetPosition;
        }
        else if (attacking && target is not null
            && (ReferenceEquals(target, playerTransform) || (TargetAIComponent is not null && TargetAIComponent.IsActiveAndEnabled)))
        {
            face = target.Position + target.Up * targetEyeHeight;
            lastVisibleTargetPosition = face;
        }
        else
        {
            face = position;
            lastVisibleTargetPosition = face;
        }

        Transform me = myTransform!;
        Vector3 at = me.Position;
        float dx = face.X - at.X;
        float dz = face.Z - at.Z;
        if (dx == 0f || dz == 0f)
        {
            return false;
        }
        Quaternion toward = MathEx.LookRotation(new Vector3(dx, 0f, dz));
        Quaternion turned = MathEx.Slerp(me.Rotation, toward, rotationSpeed * Time.Delta);
        me.Rotation = MathEx.FromEuler(0f, MathEx.ToEuler(turned).Y, 0f);
        return true;
    }

    /// <summary>
    /// Timed routine, every frame for good: swings the child model's yaw offset toward <see cref="movingYaw"/> while
    /// footsteps run, else toward <see cref="idleYaw"/>, by at most 180° per second.
    /// </summary>
    public IEnumerator<Wait> UpdateModelYaw() => ModelYawBody();

    /// <summary>
    /// Timed routine for good: while moving (a positive <see cref="stepInterval"/>) it plays a random clip of
    /// <see cref="footSteps"/> on the footstep source, then waits the interval; standing, it checks every frame.
    /// </summary>
    public IEnumerator<Wait> PlayFootSteps() => FootstepBody();

    private ModelYawRoutine ModelYawBody() => FreeBody(_modelYaws, static ai => new ModelYawRoutine(ai)).Start();

    private FootstepRoutine FootstepBody() => FreeBody(_footstepBodies, static ai => new FootstepRoutine(ai)).Start();

    // A body of the list not in use, or a new one added to it.
    private T FreeBody<T>(List<T> bodies, Func<AI, T> make) where T : ReusableRoutine
    {
        T? body = ReusableRoutine.FindFree(bodies);
        if (body is null)
        {
            body = make(this);
            bodies.Add(body);
        }
        return body;
    }

    private void ModelYawStep()
    {
        float wanted = stepInterval > 0f ? movingYaw : idleYaw;
        yawAmt = MathEx.MoveTowards(yawAmt, wanted, ModelYawDegreesPerSecond * Time.Delta);
        if (!objectWithAnims.IsNoneOrGone())
        {
            objectWithAnims!.LocalRotation = MathEx.AboutUp(yawAmt);
        }
    }

    private void FootstepStep()
    {
        if (footSteps.Count > 0 && stepInterval > 0f && footstepsFx is not null)
        {
            footstepsFx.Pitch = 1f;
            footstepsFx.Volume = footStepVol;
            AudioClip? clip = footSteps[Random.Range(0, footSteps.Count)];
            footstepsFx.Clip = clip;
            if (clip is not null)
            {
                footstepsFx.Play();
            }
        }
    }

    /// <summary>The model yaw routine's body: one step a frame, until stopped; used again once stopped.</summary>
    private sealed class ModelYawRoutine(AI ai) : ReusableRoutine
    {
        public ModelYawRoutine Start()
        {
            Begin();
            return this;
        }

        public override bool MoveNext()
        {
            if (!InUse)
            {
                return false;
            }
            ai.ModelYawStep();
            Current = Wait.Frame;
            return true;
        }
    }

    /// <summary>The footstep routine's body: a step, then the step interval, until stopped; used again once stopped.</summary>
    private sealed class FootstepRoutine(AI ai) : ReusableRoutine
    {
        public FootstepRoutine Start()
        {
            Begin();
            return this;
        }

        public override bool MoveNext()
        {
            if (!InUse)
            {
                return false;
            }
            ai.FootstepStep();
            Current = Wait.Seconds(ai.stepInterval);
            return true;
        }
    }

    /// <summary>The state of one turn on the spot; used again once the turn is over.</summary>
    private sealed class TurnRoutine(AI ai) : ReusableRoutine
    {
        private Vector3 _position;
        private float _rotationSpeed;
        private float _turnTimer;
        private bool _attacking;
        private float _start;
        private bool _started;

        public TurnRoutine Start(Vector3 position, float rotationSpeed, float turnTimer, bool attacking)
        {
            Begin();
            _position = position;
            _rotationSpeed = rotationSpeed;
            _turnTimer = turnTimer;
            _attacking = attacking;
            _started = false;
            return this;
        }

        public override bool MoveNext()
        {
            if (!InUse)
            {
                return false;
            }
            if (!_started)
            {
                _started = true;
                _start = ai.Time.Now;
                ai.SetSpeed(0f);
                if (ai.agent is not null)
                {
                    ai.agent.Stopped = true;
                }
            }
            if (!ai.TurnStep(ref _position, _rotationSpeed, _turnTimer, _start, _attacking))
            {
                Dispose();
                return false;
            }
            Current = Wait.Frame;
            return true;
        }

        // However the turn ends (time up, cancelled, stopped, or its object switched off), it is no longer running.
        protected override void OnEnd()
        {
            ai.turning = false;
            ai.cancelRotate = false;
        }
    }
}
