using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Engine.UI;

namespace Game.Spawner;

/// <summary>
/// A simple rigid-body walker for demonstration scenes: walking and running with stamina, footsteps, jumping and
/// its own gravity. It reads the keyboard and the "Horizontal", "Vertical" and "Jump" input directly.
/// </summary>
public sealed class VornCharacterController : Component
{
    /// <summary>Name of the slider the controller shows its stamina on when none is assigned.</summary>
    public const string StaminaBarName = "StaminaBar";

    /// <summary>Stamina needed to run.</summary>
    public const float RunStaminaThreshold = 0.015f;

    /// <summary>Stamina drained per second while running forward.</summary>
    public const float StaminaDrain = 0.1f;

    /// <summary>Stamina recovered per second while not running.</summary>
    public const float StaminaRecovery = 0.045f;

    public float walkSpeed = 6f;
    public float runSpeed = 12f;
    public float gravity = 10f;

    /// <summary>Largest horizontal velocity change per physics step, per axis.</summary>
    public float maxVelocityChange = 10f;

    public bool canJump = true;
    public float jumpHeight = 2f;

    /// <summary>Only contact with untagged objects counts as ground.</summary>
    public bool onlyJumpOnUntagged = true;

    /// <summary>Shows the stamina; looked up by name when not set.</summary>
    public UiSlider? staminaBar;

    public AudioClip? footStepSound;
    public float runFootStepSeconds;
    public float walkFootStepSeconds;

    /// <summary>Time since the last footstep.</summary>
    public float footStepTimer;

    /// <summary>Stamina from 0 to 1.</summary>
    public float stamina = 1f;

    public AudioSource? audioSource;

    /// <summary>A ground contact was reported since the last physics step.</summary>
    public bool grounded;

    public float rayDistance;
    public CastHit hit;
    public PhysicsBody? rb;

    /// <summary>The body's velocity as read by the last movement step.</summary>
    public Vector3 velocity;

    /// <summary>The velocity change applied by the last movement step.</summary>
    public Vector3 velocityChange;

    private InputSystem? _input;

    protected override void OnCreate()
    {
        audioSource = GetComponent<AudioSource>();
        rb = GetComponent<PhysicsBody>();
        if (rb is not null)
        {
            rb.FreezeRotation = true;
            rb.UseGravity = false;
        }
        staminaBar ??= World.FindByName(StaminaBarName)?.GetComponent<UiSlider>();
        _input = Host.GetSystem<InputSystem>();
    }

    protected override void OnFrame()
    {
        if (staminaBar is not null)
        {
            staminaBar.Value = stamina;
        }
        stamina = Math.Clamp(stamina, 0f, 1f);
    }

    protected override void OnPhysicsStep()
    {
        if (rb is null || _input is null)
        {
            return;
        }
        float dt = Time.FixedDelta;
        if (grounded)
        {
            bool shift = _input.IsHeld(Key.LeftShift);
            if (shift && stamina > RunStaminaThreshold)
            {
                Move(runSpeed);
                if (_input.IsHeld(Key.W))
                {
                    footStepTimer += dt;
                    stamina -= StaminaDrain * dt;
                }
                if (footStepTimer >= runFootStepSeconds && audioSource is not null)
                {
                    FootStep();
                }
            }
            else if (!shift)
            {
                Move(walkSpeed);
                stamina += StaminaRecovery * dt;
                if (_input.IsHeld(Key.W) || _input.IsHeld(Key.A) || _input.IsHeld(Key.S) || _input.IsHeld(Key.D))
                {
                    footStepTimer += dt;
                    if (footStepTimer >= walkFootStepSeconds && audioSource is not null)
                    {
                        FootStep();
                    }
                }
            }
            if (canJump && _input.IsButtonHeld("Jump"))
            {
                rb.Velocity = new Vector3(velocity.X, CalculateJumpVerticalwalkSpeed(), velocity.Z);
            }
        }
        rb.AddForce(new Vector3(0f, -gravity * rb.Mass, 0f));
        grounded = false;
    }

    protected override void OnCollisionStay(Collision info)
    {
        if (info.Tag == SceneObject.Untagged || !onlyJumpOnUntagged)
        {
            grounded = true;
        }
    }

    /// <summary>The vertical speed that reaches <see cref="jumpHeight"/> under <see cref="gravity"/>: √(2 × height × gravity).</summary>
    public float CalculateJumpVerticalwalkSpeed() => MathF.Sqrt(2f * jumpHeight * gravity);

    private void Move(float speed)
    {
        var wanted = new Vector3(_input!.Axis("Horizontal"), 0f, _input.Axis("Vertical"));
        wanted = Transform.TransformDirection(wanted) * speed;
        velocity = rb!.Velocity;
        velocityChange = wanted - velocity;
        velocityChange.X = Math.Clamp(velocityChange.X, -maxVelocityChange, maxVelocityChange);
        velocityChange.Z = Math.Clamp(velocityChange.Z, -maxVelocityChange, maxVelocityChange);
        velocityChange.Y = 0f;
        rb.AddVelocityChange(velocityChange);
    }

    private void FootStep()
    {
        audioSource!.Pitch = Random.Range(0.9f, 1.1f);
        audioSource.PlayOneShot(footStepSound);
        footStepTimer = 0f;
    }
}
