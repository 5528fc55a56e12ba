using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.Physics;

namespace Game.Kit.FirstPerson;

/// <summary>
/// The player's body: walking, sprinting, crouching, lying prone, jumping, leaning, swimming, the eye height and the
/// fall, moved through the object's <see cref="CharacterMover"/> capsule.
/// </summary>
public sealed class FpkBody : Component
{
    /// <summary>The solid body capsule (found on the object at creation when not set).</summary>
    public CharacterMover? capsule;

    /// <summary>The expected parent of the player object while the player's remove-root flag is clear.</summary>
    public SceneObject? mainObj;

    /// <summary>A point that follows the peeking head while leaning (NPCs aim at it).</summary>
    public Transform? leanPoint;

    /// <summary>A small collider at the peeking head that blocks sight while leaning.</summary>
    public Collider? leanCollider;

    /// <summary>Walking speed in metres per second.</summary>
    public float walkSpeed = 4f;

    /// <summary>Sprinting speed in metres per second.</summary>
    public float sprintSpeed = 7f;

    /// <summary>Crouched speed in metres per second.</summary>
    public float crouchSpeed = 2f;

    /// <summary>Prone speed in metres per second.</summary>
    public float proneSpeed = 1f;

    /// <summary>Swimming speed in metres per second.</summary>
    public float swimSpeed = 3f;

    /// <summary>Take-off speed of a jump in metres per second.</summary>
    public float jumpSpeed = 5f;

    /// <summary>Capsule heights in metres: standing, crouched, prone.</summary>
    public float standingHeight = 1.8f;

    /// <inheritdoc cref="standingHeight"/>
    public float crouchHeight = 1.2f;

    /// <inheritdoc cref="standingHeight"/>
    public float proneHeight = 0.6f;

    /// <summary>Eye heights above the object's position in metres: standing, crouched, prone, swimming.</summary>
    public float standingEyeHeight = 1.6f;

    /// <inheritdoc cref="standingEyeHeight"/>
    public float crouchEyeHeight = 1f;

    /// <inheritdoc cref="standingEyeHeight"/>
    public float proneEyeHeight = 0.4f;

    /// <inheritdoc cref="standingEyeHeight"/>
    public float swimEyeHeight = 1.4f;

    /// <summary>The eye height the camera eases toward this frame, metres above the object's position.</summary>
    public float eyeHeight = 1.6f;

    /// <summary>Smoothing time in seconds of the camera's easing toward <see cref="eyeHeight"/>.</summary>
    public float eyeHeightSmoothing = 0.1f;

    /// <summary>Farthest sideways shift of the view while leaning, in metres.</summary>
    public float leanDistance = 0.5f;

    /// <summary>Rate in units per second at which the lean amount moves toward the held direction.</summary>
    public float leanSpeed = 4f;

    /// <summary>Signed lean, −1 fully left to 1 fully right.</summary>
    public float leanAmt;

    /// <summary>Sideways shift of the view in metres along the player's right (lean amount × lean distance).</summary>
    public float leanPos;

    /// <summary>Movement state flags.</summary>
    public bool sprintActive;

    /// <inheritdoc cref="sprintActive"/>
    public bool crouched;

    /// <inheritdoc cref="sprintActive"/>
    public bool prone;

    /// <inheritdoc cref="sprintActive"/>
    public bool moving;

    /// <inheritdoc cref="sprintActive"/>
    public bool swimming;

    /// <inheritdoc cref="sprintActive"/>
    public bool jumping;

    /// <summary>True while the capsule stands on walkable ground.</summary>
    public bool grounded = true;

    /// <summary>Sideways and forward movement input this frame, each −1..1.</summary>
    public float inputX;

    /// <inheritdoc cref="inputX"/>
    public float inputY;

    /// <summary>Metres fallen since the body left the ground (0 on the ground).</summary>
    public float fallingDistance;

    /// <summary>Highest the feet rise while swimming, in world metres (set by the water zone; none out of water).</summary>
    public float swimCeiling = float.PositiveInfinity;

    /// <summary>Game time of the last drop of a carried object.</summary>
    public float dropTime = -100f;

    /// <summary>Downward acceleration in metres per second squared while not swimming.</summary>
    public float gravity = 20f;

    /// <summary>Rate in metres per second at which the capsule grows or shrinks between stances.</summary>
    public float stanceSpeed = 4f;

    /// <summary>Highest step in metres a prone body climbs (low crawl spaces would block a full step).</summary>
    public float proneStepOffset = 0.1f;

    /// <summary>Layers that block standing up and leaning.</summary>
    public int obstacleMask = PhysicsLayers.AllLayers;

    private FpkInput? _input;
    private FpkPlayer? _player;
    private PhysicsWorld? _physics;
    private float _verticalSpeed;
    private float _peakHeight;
    private bool _sprintBlocked;
    private bool _standUpFrame;
    private float _stepOffset;

    /// <summary>Ends a sprint until the sprint input is released and held again.</summary>
    public void CancelSprint()
    {
        sprintActive = false;
        _sprintBlocked = true;
    }

    protected override void OnCreate()
    {
        capsule ??= GetComponent<CharacterMover>();
        _input = GetComponent<FpkInput>();
        _player = GetComponent<FpkPlayer>();
        _physics = Host.GetSystem<PhysicsWorld>();
        if (capsule is not null)
        {
            capsule.Height = standingHeight;
            capsule.Center = new Vector3(0f, standingHeight * 0.5f, 0f);
            _stepOffset = capsule.StepOffset;
        }
        eyeHeight = standingEyeHeight;
        _peakHeight = Transform.Position.Y;
        if (leanCollider is not null && capsule is not null)
        {
            _physics.IgnoreCollision(capsule, leanCollider);
        }
    }

    protected override void OnFirstFrame()
    {
        if (capsule is null || _input is null)
        {
            Log.Warning($"FpkBody on '{Object.Name}' needs a CharacterMover and an FpkInput on its object; the body stays still.");
        }
    }

    protected override void OnFrame()
    {
        float dt = Time.Delta;
        if (dt <= 0f || capsule is null || _input is null)
        {
            return;
        }
        bool dead = _player is { dead: true };
        FpkInput inp = _input;
        inputX = dead ? 0f : inp.moveX;
        inputY = dead ? 0f : inp.moveY;
        UpdateStance(inp, dead);
        UpdateSprint(inp, dead);
        Move(inp, dt, dead);
        UpdateLean(inp, dt, dead);
        UpdateCapsule(dt);
    }

    private void UpdateStance(FpkInput inp, bool dead)
    {
        if (dead || swimming)
        {
            crouched = false;
            prone = false;
            return;
        }
        if (inp.pronePress)
        {
            if (prone)
            {
                if (HasHeadroom(standingHeight))
                {
                    prone = false;
                }
                else if (HasHeadroom(crouchHeight))
                {
                    prone = false;
                    crouched = true;
                }
            }
            else if (grounded)
            {
                prone = true;
                crouched = false;
            }
        }
        if (inp.crouchPress)
        {
            if (prone)
            {
                if (HasHeadroom(crouchHeight))
                {
                    prone = false;
                    crouched = true;
                }
            }
            else if (crouched)
            {
                crouched = !HasHeadroom(standingHeight);
            }
            else
            {
                crouched = true;
            }
        }
        if (inp.jumpPress && (crouched || prone) && HasHeadroom(standingHeight))
        {
            // Jump stands up first instead of jumping from a crouch.
            crouched = false;
            prone = false;
            _standUpFrame = true;
        }
    }


    private void UpdateSprint(FpkInput inp, bool dead)
    {
        if (!inp.sprintHold)
        {
            _sprintBlocked = false;
        }
        // Sprinting drops the sights (the iron sights clear the zoomed flag while sprinting).
        bool wants = !dead && inp.sprintHold && !_sprintBlocked && inputY > 0.1f && !swimming && !prone;
        if (wants && crouched && HasHeadroom(standingHeight))
        {
            crouched = false;
        }
        sprintActive = wants && !crouched && (grounded || sprintActive);
    }

    private void Move(FpkInput inp, float dt, bool dead)
    {
        CharacterMover mover = capsule!;
        float speed = swimming ? swimSpeed : prone ? proneSpeed : crouched ? crouchSpeed : sprintActive ? sprintSpeed : walkSpeed;
        var wish = new Vector3(inputX, 0f, inputY);
        if (wish.LengthSquared() > 1f)
        {
            wish = Vector3.Normalize(wish);
        }
        Vector3 horizontal = Transform.TransformDirection(wish) * speed;
        horizontal.Y = 0f;
        moving = wish.LengthSquared() > 0.0001f;
        bool takeOff = false;
        if (swimming)
        {
            float up = (inp.jumpHold ? 1f : 0f) - (inp.crouchHold ? 1f : 0f);
            _verticalSpeed = MathEx.MoveTowards(_verticalSpeed, up * swimSpeed, 10f * dt);
            // Float with the head out of the water instead of leaving it.
            float room = swimCeiling - Transform.Position.Y;
            if (_verticalSpeed * dt > room)
            {
                _verticalSpeed = MathF.Max(0f, room) / dt;
            }
            jumping = false;
        }
        else
        {
            if (grounded)
            {
                if (!dead && inp.jumpPress && !crouched && !prone && !_standUpFrame)
                {
                    _verticalSpeed = jumpSpeed;
                    jumping = true;
                    takeOff = true;
                }
                else if (_verticalSpeed <= 0f)
                {
                    // A small push keeps the capsule on the ground when walking down slopes.
                    _verticalSpeed = -1f;
                }
            }
        }
        _standUpFrame = false;
        float vy = _verticalSpeed;
        if ((!grounded || takeOff) && !swimming)
        {
            // The mean of the speeds before and after this frame's pull keeps a jump's height true at any frame rate.
            _verticalSpeed -= gravity * dt;
            vy = (vy + _verticalSpeed) * 0.5f;
        }
        float before = Transform.Position.Y;
        mover.Move(new Vector3(horizontal.X * dt, vy * dt, horizontal.Z * dt));
        bool nowGrounded = mover.IsGrounded && !swimming;
        float y = Transform.Position.Y;
        if (nowGrounded)
        {
            if (_verticalSpeed <= 0f)
            {
                jumping = false;
            }
            fallingDistance = 0f;
            _peakHeight = y;
        }
        else
        {
            if (y > before && _verticalSpeed > 0f && (mover.Contacts & MoveContacts.Above) != 0)
            {
                _verticalSpeed = 0f;
            }
            _peakHeight = MathF.Max(_peakHeight, y);
            fallingDistance = swimming ? 0f : MathF.Max(0f, _peakHeight - y);
        }
        grounded = nowGrounded;
    }

    private void UpdateLean(FpkInput inp, float dt, bool dead)
    {
        float want = 0f;
        if (!dead && !sprintActive && !swimming && grounded)
        {
            want = (inp.leanRightHold ? 1f : 0f) - (inp.leanLeftHold ? 1f : 0f);
        }
        if (want != 0f && _physics is not null)
        {
            // Lean only as far as the wall beside the head allows.
            Vector3 head = Transform.Position + Vector3.UnitY * eyeHeight;
            Vector3 side = Transform.Right * MathF.Sign(want);
            if (_physics.RayCast(head, side, out CastHit hit, leanDistance + 0.25f, obstacleMask & ~(1 << Object.Layer)))
            {
                want *= Math.Clamp((hit.Distance - 0.25f) / leanDistance, 0f, 1f);
            }
        }
        leanAmt = MathEx.MoveTowards(leanAmt, want, leanSpeed * dt);
        leanPos = leanAmt * leanDistance;
        if (leanPoint is not null)
        {
            leanPoint.Position = Transform.Position + Vector3.UnitY * eyeHeight + Transform.Right * leanPos;
        }
    }

    private void UpdateCapsule(float dt)
    {
        CharacterMover mover = capsule!;
        float targetHeight = prone ? proneHeight : crouched ? crouchHeight : standingHeight;
        float targetEye = swimming ? swimEyeHeight : prone ? proneEyeHeight : crouched ? crouchEyeHeight : standingEyeHeight;
        eyeHeight = targetEye;
        mover.StepOffset = prone ? MathF.Min(proneStepOffset, _stepOffset) : _stepOffset;
        if (mover.Height != targetHeight)
        {
            float h = MathEx.MoveTowards(mover.Height, targetHeight, stanceSpeed * dt);
            mover.Height = MathF.Max(h, mover.Radius * 2f);
            mover.Center = new Vector3(0f, mover.Height * 0.5f, 0f);
        }
    }

    /// <summary>True when a capsule of <paramref name="height"/> metres fits above the feet.</summary>
    private bool HasHeadroom(float height)
    {
        if (_physics is null || capsule is null || height <= capsule.Height)
        {
            return true;
        }
        Vector3 top = Transform.Position + Vector3.UnitY * (capsule.Height - capsule.Radius);
        float need = height - capsule.Height + 0.05f;
        return !_physics.SphereCast(top, capsule.Radius * 0.9f, Vector3.UnitY, out _, need, obstacleMask & ~(1 << Object.Layer));
    }
}
