using Game.Kit.FirstPerson;

namespace Game.Camera;

// Switching between the views: the toggle-camera input (press, quick release, hold to orbit) and the hand-over to
// first person while a scoped weapon aims.
public sealed partial class CameraControl
{
    /// <summary>Seconds the toggle input must be held before it orbits instead of switching.</summary>
    private const float OrbitHoldSeconds = 0.2f;

    /// <summary>A release within this many frames of the press counts as a quick tap.</summary>
    private const float QuickReleaseFrames = 30f;

    /// <summary>Third person may be entered; when false the toggle input is ignored.</summary>
    public bool allowThirdPerson = true;

    /// <summary>Third person may be left through the toggle input.</summary>
    public bool allowFirstPerson = true;

    /// <summary>The third-person view is active (a scene may start in it).</summary>
    public bool thirdPersonActive;

    /// <summary>The third-person set-up has been done; the leave steps are pending.</summary>
    public bool tpState;

    /// <summary>Game time of the last press of the toggle-camera input.</summary>
    public float tpPressTime;

    /// <summary>The current press has been used up (it already switched, or it was released).</summary>
    public bool tpPressState = true;

    /// <summary>The toggle input is being held to orbit.</summary>
    public bool rotating;

    /// <summary>Orbit mode is on while the player does not move.</summary>
    public bool idleRotating;

    /// <summary>The player moved while orbiting, so the aim yaw is read again when orbiting ends.</summary>
    public bool rotated;

    /// <summary>The aim-mode placement has been set up (the camera moved back onto the pivot).</summary>
    public bool angleState;

    /// <summary>The glide back into first person is running.</summary>
    public bool tpSwitching;

    /// <summary>Third person was left because a scoped weapon is aiming.</summary>
    public bool tpScopeState;

    /// <summary>No automatic orbit mode (set by the third-person character).</summary>
    public bool constantLooking;

    private void ReadToggle(float now, float dt)
    {
        FpkInput input = InputComponent!;
        if (input.toggleCameraPress)
        {
            tpPressTime = now;
            tpPressState = false;
            if (!thirdPersonActive)
            {
                // A press in first person switches at once; its release does nothing more.
                thirdPersonActive = true;
                tpPressState = true;
            }
        }
        if (input.toggleCameraHold)
        {
            if (now > tpPressTime + OrbitHoldSeconds && !FPSPlayerComponent!.zoomed)
            {
                rotating = true;
            }
            return;
        }
        if (now < tpPressTime + QuickReleaseFrames * dt && !tpPressState)
        {
            if (!thirdPersonActive)
            {
                thirdPersonActive = true;
            }
            else if (allowFirstPerson && !tpSwitching)
            {
                tpSwitching = true;
            }
        }
        rotating = false;
        if (idleRotating)
        {
            rotated = false;
        }
        tpPressState = true;
    }

    private void ScopeHandOver(float now)
    {
        FpkWeapon? weapon = CurrentWeaponBehaviorComponent;
        if (weapon is null || !weapon.needsFpZoom)
        {
            tpScopeState = false;
            return;
        }
        bool zoomed = FPSPlayerComponent!.zoomed;
        if (zoomed && thirdPersonActive && now > PlayerWeaponsComponent!.switchTime + weapon.readyTime)
        {
            tpScopeState = true;
            thirdPersonActive = false;
        }
        if (tpScopeState && !zoomed)
        {
            thirdPersonActive = true;
            tpScopeState = false;
        }
    }
}
