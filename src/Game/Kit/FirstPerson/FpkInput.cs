using Engine.Core;
using Engine.Input;
using Game.Kit.Touch;
using Game.Settings;

namespace Game.Kit.FirstPerson;

/// <summary>
/// Reads the named input axes and buttons of <c>content/input.json</c> once per frame into plain flags that the kit
/// and the camera read. The movement and look axes come through the touch-controls layer, so a touch rig can stand
/// in for them. Every value is 0 or false without input.
/// </summary>
public sealed class FpkInput : Component
{
    /// <summary>Movement axes, each −1..1: x sideways (right positive), y forward.</summary>
    public float moveX;

    /// <inheritdoc cref="moveX"/>
    public float moveY;

    /// <summary>Look axes this frame (units of the "Mouse X" and "Mouse Y" axes).</summary>
    public float lookX;

    /// <inheritdoc cref="lookX"/>
    public float lookY;

    /// <summary>Toggle-camera: went down this frame, and held.</summary>
    public bool toggleCameraPress;

    /// <inheritdoc cref="toggleCameraPress"/>
    public bool toggleCameraHold;

    /// <summary>Fire: went down this frame, and held.</summary>
    public bool firePress;

    /// <inheritdoc cref="firePress"/>
    public bool fireHold;

    /// <summary>Aim through the sights, held.</summary>
    public bool aimHold;

    /// <summary>Grenade, held.</summary>
    public bool grenadeHold;

    /// <summary>Buttons that act once per press (went down this frame).</summary>
    public bool meleePress;

    /// <inheritdoc cref="meleePress"/>
    public bool usePress;

    /// <inheritdoc cref="meleePress"/>
    public bool reloadPress;

    /// <inheritdoc cref="meleePress"/>
    public bool switchWeaponPress;

    /// <inheritdoc cref="meleePress"/>
    public bool jumpPress;

    /// <inheritdoc cref="meleePress"/>
    public bool crouchPress;

    /// <inheritdoc cref="meleePress"/>
    public bool pronePress;

    /// <summary>Buttons read while held.</summary>
    public bool sprintHold;

    /// <inheritdoc cref="sprintHold"/>
    public bool jumpHold;

    /// <inheritdoc cref="sprintHold"/>
    public bool crouchHold;

    /// <inheritdoc cref="sprintHold"/>
    public bool leanLeftHold;

    /// <inheritdoc cref="sprintHold"/>
    public bool leanRightHold;

    /// <summary>A number key 1–9 went down this frame: the weapon slot it picks (0-based), else −1.</summary>
    public int selectWeaponPress = -1;

    private InputSystem? _input;
    private TouchControls? _touch;

    private long _polledFrame = -1;

    protected override void OnCreate()
    {
        _input = Host.GetSystem<InputSystem>();
        _touch = Host.GetSystem<TouchControls>();
        // The player's bindings and look options are in force before the first read.
        Host.GetSystem<InputBindings>();
        Host.GetSystem<LookSettings>();
    }

    protected override void OnFrame() => Poll();

    /// <summary>
    /// Reads this frame's input once; later calls in the same frame do nothing, so a reader whose frame hook runs
    /// before this component's still sees this frame's values.
    /// </summary>
    public void Poll()
    {
        if (_polledFrame == Time.Frame || _input is null || _touch is null)
        {
            return;
        }
        _polledFrame = Time.Frame;
        InputSystem i = _input;
        moveX = _touch.GetAxis("Horizontal");
        moveY = _touch.GetAxis("Vertical");
        lookX = _touch.GetAxis("Mouse X");
        lookY = _touch.GetAxis("Mouse Y");
        toggleCameraPress = i.ButtonWentDown("ToggleCamera");
        toggleCameraHold = i.IsButtonHeld("ToggleCamera");
        firePress = i.ButtonWentDown("Fire1");
        fireHold = i.IsButtonHeld("Fire1");
        aimHold = i.IsButtonHeld("Fire2");
        grenadeHold = i.IsButtonHeld("Grenade");
        meleePress = i.ButtonWentDown("Melee");
        usePress = i.ButtonWentDown("Use");
        reloadPress = i.ButtonWentDown("Reload");
        switchWeaponPress = i.ButtonWentDown("SwitchWeapon");
        jumpPress = i.ButtonWentDown("Jump");
        jumpHold = i.IsButtonHeld("Jump");
        crouchPress = i.ButtonWentDown("Crouch");
        crouchHold = i.IsButtonHeld("Crouch");
        pronePress = i.ButtonWentDown("Prone");
        sprintHold = i.IsButtonHeld("Sprint");
        leanLeftHold = i.IsButtonHeld("LeanLeft");
        leanRightHold = i.IsButtonHeld("LeanRight");
        selectWeaponPress = -1;
        for (int k = 0; k < 9; k++)
        {
            if (_touch.GetKeyDown(Key.Digit1 + k))
            {
                selectWeaponPress = k;
                break;
            }
        }
    }
}
