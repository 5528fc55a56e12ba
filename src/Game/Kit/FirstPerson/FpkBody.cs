using Engine.Core;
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

    /// <summary>Game time of the last drop of a carried object.</summary>
    public float dropTime = -100f;
}
