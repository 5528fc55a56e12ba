using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.Physics;
using Game.Kit.FirstPerson;

namespace Game.Camera;

// The third-person view: set-up on entry, the orbit rotation and distance, the glide back into the head, obstacles
// and zoom, orbit mode or aim mode, placement, and the hand-back to the mouse look when first person resumes.
public sealed partial class CameraControl
{
    /// <summary>The layer the player's own body is on; it never blocks the camera unless a scene says so.</summary>
    private const int PlayerLayer = 11;

    /// <summary>Camera offset from the player in third person: x sideways, y height (metres).</summary>
    public Vector2 offset;

    /// <summary>The eased offset; set to <see cref="offset"/> at start.</summary>
    public Vector2 offsetAmt;

    /// <summary>Nearest zoom distance in metres.</summary>
    public float minZoom = 1.45f;

    /// <summary>Farthest zoom distance in metres; third person starts at 0.65 of it.</summary>
    public float maxZoom = 10f;

    /// <summary>Pitch limits of the third-person camera in degrees.</summary>
    public float verticalMin = -25f;

    /// <inheritdoc cref="verticalMin"/>
    public float verticalMax = 85f;

    /// <summary>Yaw and pitch of the third-person camera in degrees.</summary>
    public float horizontal;

    /// <inheritdoc cref="horizontal"/>
    public float vertical;

    /// <summary>Wanted distance behind the follow point in metres.</summary>
    public float zoomDistance;

    /// <summary>The zoom distance saved when aiming began.</summary>
    public float previousZoomDist;

    /// <summary>Aiming in third person has been seen.</summary>
    public bool zoomState;

    /// <summary>The eased zoom distance in metres.</summary>
    public float smoothedDistance;

    /// <summary>This frame's obstacle correction in metres (0, or negative).</summary>
    public float targetDistance;

    /// <summary>The smoothed obstacle correction in metres.</summary>
    public float currentDistance;

    /// <summary>Velocity state of the smoothing of <see cref="currentDistance"/>.</summary>
    public float distanceVelocity;

    /// <summary>Radius in metres of the obstacle sphere cast.</summary>
    public float sphereSizeTpCol = 0.3f;

    /// <summary>Added to the obstacle correction; negative keeps the camera in front of the obstacle.</summary>
    public float rayTestPadding = -0.5f;

    /// <summary>Height offset that the glide back to first person eases to.</summary>
    public float fpZoomHeadHeight = 1.27f;

    /// <summary>Distance used at the start of third person and during the glide back.</summary>
    public float tpModeSwitchZoomDist = 0.65f;

    /// <summary>The physics layers that block the camera (every layer but the player's own by default).</summary>
    public int clipMask = PhysicsLayers.AllLayers & ~(1 << PlayerLayer);

    /// <summary>Smoothed rotation of the third-person camera.</summary>
    public Quaternion camRotation = Quaternion.Identity;

    /// <summary>From the follow point towards the camera, scaled so that its part along the view axis is 1.</summary>
    public Vector3 direction;

    /// <summary>Origin of the obstacle sphere cast.</summary>
    public Vector3 targetPos2;

    private void ThirdPersonFrame(float now, float dt, float sdt, float scale)
    {
        if (!tpState)
        {
            EnterThirdPerson(now);
        }
        OrbitRotation(sdt, scale);
        if (tpSwitching)
        {
            GlideToFirstPerson(now, dt, sdt);
        }
        else
        {
            ObstaclesAndZoom(now, dt, sdt);
        }
        Transform placed = OrbitMode(now) ? PlaceOrbiting() : PlaceAiming();
        placed.Position = camPos + direction * (currentDistance + smoothedDistance) + playerObjTransform!.Up * offsetAmt.Y;
        if (!FPSWalkerComponent!.moving)
        {
            IronsightsComponent!.side = 0f;
            IronsightsComponent.raise = 0f;
        }
    }

    private void EnterThirdPerson(float now)
    {
        Transform pivot = _pivot!;
        FpkMouseLook look = MouseLookComponent!;
        look.lastMovedTime = now;
        look.yaw = pivot.EulerAngles.Y;
        camRotation = pivot.Rotation;
        currentDistance = 0f;
        smoothedDistance = tpModeSwitchZoomDist - (FPSWalkerComponent!.sprintActive ? 0.35f : 0.2f);
        zoomDistance = maxZoom * 0.65f;
        GunSwayComponent!.Enabled = false;
        tpState = true;
    }

    private void OrbitRotation(float sdt, float scale)
    {
        FpkMouseLook look = MouseLookComponent!;
        weaponObj!.Transform.Rotation = mainCameraTransform!.Rotation;
        look.thirdPerson = true;
        horizontal = look.yaw;
        vertical = look.pitch + look.recoilY;
        vertical = ClampAngle(vertical, verticalMin, verticalMax);
        horizontal = ClampAngle(horizontal, -360f, 360f);
        smoothedDistance = MathEx.Lerp(smoothedDistance, zoomDistance, sdt * 9f);
        targetPos2 = camPos + playerObjTransform!.Up * (offsetAmt.Y * 1.25f);
        // sdt carries the time scale; dividing it out keeps the orbit smoothing at real-time pace in slow motion.
        camRotation = MathEx.Slerp(camRotation, MathEx.FromEuler(-vertical, horizontal, 0f), sdt * 0.35f * 60f / scale);
        if (smoothedDistance != 0f)
        {
            direction = Vector3.Transform(new Vector3(-offsetAmt.X / smoothedDistance, 0f, -1f), camRotation);
        }
    }

    private void GlideToFirstPerson(float now, float dt, float sdt)
    {
        offsetAmt.X = MathEx.Lerp(offsetAmt.X, 0f, sdt * 6f);
        offsetAmt.Y = MathEx.Lerp(offsetAmt.Y, fpZoomHeadHeight, sdt * 6f);
        zoomDistance = tpModeSwitchZoomDist;
        currentDistance = MathEx.SmoothDamp(currentDistance, 0f, ref distanceVelocity, 0.075f, float.PositiveInfinity, dt);
        if (smoothedDistance >= tpModeSwitchZoomDist + 0.2f)
        {
            return;
        }
        currentDistance = 0f;
        smoothedDistance = 0f;
        targetDistance = 0f;
        zoomDistance = 0f;
        if (PlayerCharacterComponent is not null)
        {
            PlayerCharacterComponent.switchTime = now;
        }
        float capsuleHeight = FPSWalkerComponent!.capsule?.Height ?? 0f;
        targetPos2 = camPos + playerObjTransform!.Up * (offsetAmt.Y * (capsuleHeight * 0.5f));
        thirdPersonActive = false;
        tpSwitching = false;
    }

    private void ObstaclesAndZoom(float now, float dt, float sdt)
    {
        targetDistance = AdjustLineOfSight(targetPos2, direction);
        // Pulling in is immediate to within 0.5; moving back out is smoothed.
        currentDistance = MathF.Min(targetDistance + 0.5f,
            MathEx.SmoothDamp(currentDistance, targetDistance, ref distanceVelocity, 0.15f, float.PositiveInfinity, dt));
        offsetAmt.X = MathEx.Lerp(offsetAmt.X, offset.X, sdt * 6f);
        offsetAmt.Y = MathEx.Lerp(offsetAmt.Y, offset.Y, sdt * 6f);

        if (FPSPlayerComponent!.zoomed)
        {
            if (!zoomState)
            {
                zoomState = true;
                previousZoomDist = zoomDistance;
            }
            // A melee weapon (a swing delay) keeps the distance: there is nothing to aim through.
            FpkWeapon? weapon = CurrentWeaponBehaviorComponent;
            if (weapon is not null && now > PlayerWeaponsComponent!.switchTime + weapon.readyTime && weapon.meleeSwingDelay == 0f)
            {
                zoomDistance = minZoom;
            }
            return;
        }
        if (zoomState)
        {
            zoomState = false;
            zoomDistance = previousZoomDist;
        }
        if (rotating)
        {
            zoomDistance = MathEx.Clamp(zoomDistance - 5f * _touch!.GetAxis("Mouse Scroll Wheel"), minZoom, maxZoom);
        }
    }

    /// <summary>
    /// Orbit mode while the toggle input is held, or while the player is idle: no movement, no fire, grenade or
    /// melee input, past the last weapon release, no off-hand throw, not zoomed and no constant looking.
    /// </summary>
    private bool OrbitMode(float now)
    {
        if (rotating)
        {
            return true;
        }
        FpkInput input = InputComponent!;
        FpkWeapon? weapon = CurrentWeaponBehaviorComponent;
        return input.moveX == 0f && input.moveY == 0f
            && !input.fireHold && !input.grenadeHold && !input.meleePress
            && (weapon is null || now >= weapon.releaseTime + 0.1f)
            && !PlayerWeaponsComponent!.offhandThrowActive
            && !constantLooking
            && !FPSPlayerComponent!.zoomed;
    }

    /// <summary>Orbit mode: the camera turns and places itself only; the pivot (and so the aim) stays.</summary>
    private Transform PlaceOrbiting()
    {
        Transform cam = mainCameraTransform!;
        if (angleState)
        {
            _pivot!.Rotation = cam.Rotation;
            angleState = false;
        }
        FpkInput input = InputComponent!;
        if (rotating && (input.moveX != 0f || input.moveY != 0f))
        {
            idleRotating = false;
            rotated = true;
        }
        else
        {
            idleRotating = true;
        }
        MouseLookComponent!.idleRotate = true;
        cam.Rotation = camRotation;
        return cam;
    }

    /// <summary>Aim mode: the pivot turns with the orbit and the camera rides on it.</summary>
    private Transform PlaceAiming()
    {
        Transform pivot = _pivot!;
        FpkMouseLook look = MouseLookComponent!;
        if (!angleState)
        {
            if (rotated)
            {
                look.yaw = pivot.EulerAngles.Y;
                rotated = false;
            }
            mainCameraTransform!.SetPositionAndRotation(pivot.Position, pivot.Rotation);
            angleState = true;
        }
        idleRotating = false;
        look.idleRotate = false;
        pivot.Rotation = camRotation;
        return pivot;
    }

    /// <summary>The first first-person frame after third person: hands the aim back to the mouse look.</summary>
    private void LeaveThirdPerson(float now)
    {
        FpkMouseLook look = MouseLookComponent!;
        look.lastMovedTime = now;
        look.Enabled = false;
        Transform pivot = _pivot!;
        pivot.Rotation = MathEx.FromEuler(-vertical, horizontal, 0f);
        mainCameraTransform!.Rotation = pivot.Rotation;
        look.Enabled = true;
        look.yaw = horizontal;
        look.pitch = vertical;
        look.horizontalDelta = 0f;
        look.recoilY = 0f;
        look.recoilX = 0f;
        look.yawRotation = Quaternion.Identity;
        look.pitchRotation = Quaternion.Identity;
        look.baseRotation = Quaternion.Identity;
        FpkGunSway sway = GunSwayComponent!;
        sway.Enabled = true;
        sway.localRaise = 0f;
        sway.localSide = 0f;
        tpState = false;
    }
}
