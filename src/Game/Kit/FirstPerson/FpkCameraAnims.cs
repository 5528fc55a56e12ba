using System.Numerics;
using Engine.Core;

namespace Game.Kit.FirstPerson;

/// <summary>
/// The head-bob curves of walking and sprinting: this frame's camera position bob (x sideways, y up, metres) and
/// angle bob (x yaw, y pitch, z roll, degrees per frame unit) that the camera adds to the view.
/// </summary>
public sealed class FpkCameraAnims : Component
{
    /// <summary>Bob cycles per metre walked.</summary>
    public float walkBobRate = 0.9f;

    /// <summary>Bob cycles per metre sprinted.</summary>
    public float sprintBobRate = 0.7f;

    /// <summary>Position bob sizes in metres while walking and sprinting.</summary>
    public Vector2 walkPosBob = new(0.03f, 0.05f);

    /// <inheritdoc cref="walkPosBob"/>
    public Vector2 sprintPosBob = new(0.06f, 0.09f);

    /// <summary>Angle bob sizes while walking and sprinting.</summary>
    public Vector3 walkAngleBob = new(0.02f, 0.04f, 0.03f);

    /// <inheritdoc cref="walkAngleBob"/>
    public Vector3 sprintAngleBob = new(0.04f, 0.08f, 0.06f);

    /// <summary>This frame's camera position animation (x, y).</summary>
    public Vector2 camPosAnim;

    /// <summary>This frame's camera angle animation (x, y, z).</summary>
    public Vector3 camAngleAnim;
}
