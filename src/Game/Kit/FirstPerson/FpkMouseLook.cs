using System.Numerics;
using Engine.Core;

namespace Game.Kit.FirstPerson;

/// <summary>
/// Turns the camera pivot from the look input: yaw and pitch are the player's aim, plus the recoil of shots. In
/// third person it only gathers yaw and pitch and leaves the pivot to the camera. It turns the view only while the
/// cursor is locked, and it reads the scaled frame time, so a paused game freezes it.
/// </summary>
public sealed class FpkMouseLook : Component
{
    /// <summary>Degrees of turn per unit of look axis.</summary>
    public float sensitivity = 4f;

    /// <summary>Pitch limits in degrees (positive looks up).</summary>
    public float minimumPitch = -85f;

    /// <inheritdoc cref="minimumPitch"/>
    public float maximumPitch = 85f;

    /// <summary>The aim: yaw and pitch in degrees.</summary>
    public float yaw;

    /// <inheritdoc cref="yaw"/>
    public float pitch;

    /// <summary>Recoil in degrees added to the pitch and yaw; it recovers over time.</summary>
    public float recoilY;

    /// <inheritdoc cref="recoilY"/>
    public float recoilX;

    /// <summary>Rate at which recoil recovers, per second.</summary>
    public float recoilRecovery = 8f;

    /// <summary>The yaw change of this frame in degrees.</summary>
    public float horizontalDelta;

    /// <summary>Game time the view was last turned by input (or handed over by the camera).</summary>
    public float lastMovedTime;

    /// <summary>Rotation state: the yaw and pitch parts and the base they apply to.</summary>
    public Quaternion yawRotation = Quaternion.Identity;

    /// <inheritdoc cref="yawRotation"/>
    public Quaternion pitchRotation = Quaternion.Identity;

    /// <inheritdoc cref="yawRotation"/>
    public Quaternion baseRotation = Quaternion.Identity;

    /// <summary>Set by the camera in third person: gather yaw and pitch only and leave the pivot's rotation alone.</summary>
    public bool thirdPerson;

    /// <summary>Set by the camera while it orbits an idle player: gather input without turning the player.</summary>
    public bool idleRotate;
}
