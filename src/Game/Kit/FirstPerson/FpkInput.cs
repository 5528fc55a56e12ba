using Engine.Core;

namespace Game.Kit.FirstPerson;

/// <summary>
/// Reads the named input axes and buttons of <c>content/input.json</c> once per frame into plain flags that the kit
/// and the camera read. Every value is 0 or false without input.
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
    public bool leanLeftHold;

    /// <inheritdoc cref="sprintHold"/>
    public bool leanRightHold;

    /// <summary>A number key 1–9 went down this frame: the weapon slot it picks (0-based), else −1.</summary>
    public int selectWeaponPress = -1;
}
