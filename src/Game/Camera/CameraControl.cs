using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Kit.FirstPerson;
using Game.Kit.Touch;
using Game.Settings;

namespace Game.Camera;

/// <summary>
/// The player's camera, on the main camera's object under the camera pivot. Every frame it follows the player's body
/// with critically damped smoothing (snapping after relocations and world re-centring), adds the first-person head bob,
/// roll and the gun's landing dip, or runs the third-person orbit view with zoom and obstacle avoidance. It is also
/// where the rest of the game finds the player: <see cref="playerObj"/> and <see cref="weaponObj"/>.
/// References are cached once, at the first frame; the frame hook searches nothing and allocates nothing.
/// </summary>
public sealed partial class CameraControl : Component
{
    /// <summary>The player's scene object (player, body, iron sights, input and optionally world re-centring).</summary>
    public SceneObject? playerObj;

    /// <summary>The weapon holder (gun sway and player weapons); taken from the player component at start.</summary>
    public SceneObject? weaponObj;

    /// <summary>This component's transform, the main camera's.</summary>
    public Transform? myTransform;

    /// <summary>The transform of <see cref="playerObj"/>.</summary>
    public Transform? playerObjTransform;

    /// <summary>The main camera's transform; its parent is the camera pivot.</summary>
    public Transform? mainCameraTransform;

    public FpkPlayer? FPSPlayerComponent;

    public FpkBody? FPSWalkerComponent;

    public FpkIronSights? IronsightsComponent;

    public FpkInput? InputComponent;

    /// <summary>The player's world re-centring, or none.</summary>
    public FpkWorldRecenter? WorldRecenterComponent;

    /// <summary>The mouse look on the camera pivot.</summary>
    public FpkMouseLook? MouseLookComponent;

    /// <summary>The camera-and-weapon animations on the camera pivot.</summary>
    public FpkCameraAnims? CamAndWeapAnimsComponent;

    public FpkGunSway? GunSwayComponent;

    public FpkWeapons? PlayerWeaponsComponent;

    /// <summary>The weapon in hand, read from the player weapons every frame.</summary>
    public FpkWeapon? CurrentWeaponBehaviorComponent;

    /// <summary>The animation controller on the camera's own object.</summary>
    public AnimationController? AnimatorComponent;

    /// <summary>The visible player model of the third-person view; set by that model's component, none without one.</summary>
    public SceneObject? PlayerCharacterObj;

    /// <inheritdoc cref="PlayerCharacterObj"/>
    public FpkThirdPersonCharacter? PlayerCharacterComponent;

    /// <summary>The point the camera follows this frame (world).</summary>
    public Vector3 targetPos = Vector3.One;

    /// <summary>The smoothed follow point (world).</summary>
    public Vector3 tempLerpPos = Vector3.One;

    /// <summary>Velocity state of the smoothing of <see cref="tempLerpPos"/>.</summary>
    public Vector3 dampVel;

    /// <summary>Smoothing time in seconds that the follow eases towards in normal play.</summary>
    public float camSmoothSpeed = 0.075f;

    /// <summary>Smoothing time in seconds in use.</summary>
    public float lerpSpeedAmt;

    /// <summary>Game time of the last player relocation (written by the player's relocation).</summary>
    public float movingTime;

    /// <summary>The camera point of this frame (first person: the camera's position).</summary>
    public Vector3 camPos;

    /// <summary>The smoothed eye height in metres.</summary>
    public float dampOrg;

    /// <summary>Velocity state of the smoothing of <see cref="dampOrg"/>.</summary>
    public float dampVelocity;

    /// <summary>Target of the third-person stance offset in metres.</summary>
    public float stancePos;

    /// <summary>The eased stance offset in metres.</summary>
    public float stancePosAmt;

    /// <summary>Rate at which the view's tilt returns to level; also scales the roll terms.</summary>
    public float returnSpeedAmt = 4f;

    /// <summary>Strafe roll factor of this frame.</summary>
    public float rollAmt;

    /// <summary>Look roll factor of this frame.</summary>
    public float lookRollAmt;

    /// <summary>Frame-time factor of the angle bob: 75 × the frame time clamped to [0, 1].</summary>
    public float deltaAmt;

    /// <summary>The local rotation written last.</summary>
    public Quaternion tempCamAngles = Quaternion.Identity;

    /// <summary>Extra view angles (degrees per unit of <see cref="deltaAmt"/>) driven by the camera's animation clips.</summary>
    public Vector3 CameraAnglesAnim;

    /// <summary>True while the view is under water (set and cleared by the water zone).</summary>
    public bool viewUnderwater;

    /// <summary>True once the player counts as landed.</summary>
    public bool landState;

    /// <summary>Game time of the last landing.</summary>
    public float landStartTime;

    /// <summary>Duration of the landing dip in seconds.</summary>
    public float landTime = 0.35f;

    /// <summary>Depth rate of the landing dip.</summary>
    public float landAmt = 1f;

    /// <summary>The current dip (negative while going down).</summary>
    public float landValue;

    /// <summary>The dip as handed to the gun.</summary>
    public float gunDown;

    private Transform? _pivot;
    private PhysicsWorld? _physics;
    private TouchControls? _touch;
    private LookSettings? _look;
    private bool _ready;

    protected override void OnFirstFrame()
    {
        myTransform = Transform;
        playerObjTransform = playerObj?.Transform;
        // Normally this object is the main camera; a camera that is not one still looks through its own transform.
        mainCameraTransform = GetComponent<Engine.Rendering.Camera>() is not null
            ? myTransform
            : Host.GetSystem<CameraRegistry>().Main?.Transform ?? myTransform;
        FPSPlayerComponent = playerObj?.GetComponent<FpkPlayer>();
        weaponObj = FPSPlayerComponent?.weaponObj;
        _pivot = myTransform.Parent;
        MouseLookComponent = _pivot?.Object.GetComponent<FpkMouseLook>();
        GunSwayComponent = weaponObj?.GetComponent<FpkGunSway>();
        FPSWalkerComponent = playerObj?.GetComponent<FpkBody>();
        IronsightsComponent = playerObj?.GetComponent<FpkIronSights>();
        CamAndWeapAnimsComponent = _pivot?.Object.GetComponent<FpkCameraAnims>();
        PlayerWeaponsComponent = weaponObj?.GetComponent<FpkWeapons>();
        InputComponent = playerObj?.GetComponent<FpkInput>();
        WorldRecenterComponent = playerObj?.GetComponent<FpkWorldRecenter>();
        AnimatorComponent = GetComponent<AnimationController>();
        offsetAmt = offset;
        currentDistance = 0f;
        zoomDistance = 0f;
        _physics = Host.GetSystem<PhysicsWorld>();
        _touch = Host.GetSystem<TouchControls>();
        _look = Host.GetSystem<LookSettings>();

        string? missing = MissingReference();
        if (missing is not null)
        {
            Log.Warning($"CameraControl on '{Object.Name}' has no {missing}; the camera is switched off.");
            Enabled = false;
            return;
        }
        _ready = true;
    }

    private string? MissingReference() =>
        playerObj is null ? "player object"
        : FPSPlayerComponent is null ? "player component on the player object"
        : FPSWalkerComponent is null ? "player body component on the player object"
        : IronsightsComponent is null ? "iron-sights component on the player object"
        : InputComponent is null ? "input component on the player object"
        : _pivot is null ? "camera pivot (the camera's parent)"
        : MouseLookComponent is null ? "mouse-look component on the camera pivot"
        : CamAndWeapAnimsComponent is null ? "camera-and-weapon animation component on the camera pivot"
        : weaponObj is null ? "weapon object on the player component"
        : GunSwayComponent is null ? "gun-sway component on the weapon object"
        : PlayerWeaponsComponent is null ? "player weapons component on the weapon object"
        : AnimatorComponent is null ? "animation controller on the camera object"
        : null;

    protected override void OnFrame()
    {
        if (!_ready)
        {
            return;
        }
        float now = Time.Now;
        float dt = Time.Delta;
        float sdt = Time.SmoothDelta;
        float scale = Time.FrameTimeScale;
        // A paused game (time scale 0) leaves the view exactly as it is; only the landing dip runs on.
        if (scale > 0f && dt > 0f && sdt > 0f && now > 0f)
        {
            CurrentWeaponBehaviorComponent = PlayerWeaponsComponent!.currentWeapon;
            // The input is read once per frame, whichever frame hook gets to it first.
            InputComponent!.Poll();
            if (allowThirdPerson)
            {
                ReadToggle(now, dt);
            }
            ScopeHandOver(now);
            if (AnimatorComponent!.GetCurrentState(0).NormalizedTime > 0.99f)
            {
                CameraAnglesAnim = Vector3.Zero;
            }
            Follow(now, dt, sdt, scale);
            if (thirdPersonActive)
            {
                ThirdPersonFrame(now, dt, sdt, scale);
            }
            else
            {
                FirstPersonFrame(now, dt, scale);
            }
        }
        LandingDip(now, dt);
    }
}
