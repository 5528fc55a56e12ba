using System.Numerics;
using Engine.Core;

namespace Game.Kit.FirstPerson;

/// <summary>
/// Places the weapon for hip fire or aiming down the sights, and holds the head-bob and roll amounts the camera
/// applies. The camera writes the jump amount (the landing dip) every frame, and side and raise in third person.
/// </summary>
public sealed class FpkIronSights : Component
{
    /// <summary>Multipliers of the camera position bob (x sideways, y up), hip and aiming.</summary>
    public Vector2 camPosBobAmt = new(1f, 1f);

    /// <summary>Multipliers of the camera angle bob (x yaw, y pitch, z roll).</summary>
    public Vector3 camAngleBobAmt = new(1f, 1f, 1f);

    /// <summary>Strafe roll factors while sprinting and while walking.</summary>
    public float sprintStrafeRoll = 1.5f;

    /// <inheritdoc cref="sprintStrafeRoll"/>
    public float walkStrafeRoll = 1f;

    /// <summary>Look roll factors: normal, in slow motion, under water.</summary>
    public float lookRoll = 0.01f;

    /// <inheritdoc cref="lookRoll"/>
    public float slowMoLookRoll = 0.002f;

    /// <inheritdoc cref="lookRoll"/>
    public float swimLookRoll = 0.005f;

    /// <summary>Rate at which the view's roll returns to level, above and under water.</summary>
    public float rollReturnSpeed = 4f;

    /// <inheritdoc cref="rollReturnSpeed"/>
    public float rollReturnSpeedSwim = 2f;

    /// <summary>The weapon's sideways sway from turning, −1..1 (feeds the look roll).</summary>
    public float swaySide;

    /// <summary>How far the weapon is lowered by a landing (written by the camera; negative lowers).</summary>
    public float jumpAmt;

    /// <summary>Sideways and vertical weapon offsets from movement, in metres (the camera zeroes them in third person).</summary>
    public float side;

    /// <inheritdoc cref="side"/>
    public float raise;
}
