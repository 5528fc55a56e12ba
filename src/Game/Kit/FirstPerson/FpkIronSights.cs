using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.Rendering;
using Game.Settings;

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

    /// <summary>Bob and roll amounts while aiming, as a share of the hip amounts.</summary>
    public float aimBobShare = 0.25f;

    /// <summary>Sideways and vertical sway of the weapon per step while walking, in metres.</summary>
    public float walkSide = 0.012f;

    /// <inheritdoc cref="walkSide"/>
    public float walkRaise = 0.01f;

    /// <summary>How far the weapon drops while sprinting, in metres.</summary>
    public float sprintDrop = 0.08f;

    /// <summary>Rate per second of the change between hip and aim.</summary>
    public float aimSpeed = 6f;

    /// <summary>Field of view of the main camera at the hip, in degrees; aiming narrows it. The player's field-of-view option replaces it every frame.</summary>
    public float defaultFov = 70f;

    /// <summary>Share of <see cref="defaultFov"/> while aiming down plain sights.</summary>
    public float sightsFovShare = 0.8f;

    /// <summary>Where the weapon holder should sit under the camera this frame (local metres); the gun sway applies it.</summary>
    public Vector3 gunPosition;

    /// <summary>0 at the hip to 1 fully aimed.</summary>
    public float aimBlend;

    /// <summary>The main camera whose field of view aiming narrows (the scene's main camera when not set).</summary>
    public Engine.Rendering.Camera? mainCamera;

    /// <summary>The head-bob curves the weapon sways with.</summary>
    public FpkCameraAnims? cameraAnims;

    private FpkPlayer? _player;
    private FpkBody? _body;
    private FpkInput? _input;
    private FpkWeapons? _weapons;
    private LookSettings? _look;
    private Vector2 _hipPosBob;
    private Vector3 _hipAngleBob;

    /// <summary>True while the current weapon's scope fills the view (fully aimed with a scoped weapon).</summary>
    public bool ScopeView => aimBlend > 0.95f && _weapons?.currentWeapon is { needsFpZoom: true } && _player is { zoomed: true };

    protected override void OnCreate()
    {
        _player = GetComponent<FpkPlayer>();
        _body = GetComponent<FpkBody>();
        _input = GetComponent<FpkInput>();
        _weapons = _player?.weaponObj?.GetComponent<FpkWeapons>();
        _look = Host.GetSystem<LookSettings>();
        _hipPosBob = camPosBobAmt;
        _hipAngleBob = camAngleBobAmt;
    }

    protected override void OnFirstFrame() => mainCamera ??= Host.GetSystem<CameraRegistry>().Main;

    protected override void OnFrame()
    {
        float dt = Time.Delta;
        if (dt <= 0f || _player is null || _input is null)
        {
            return;
        }
        _input.Poll();
        FpkWeapon? weapon = _weapons?.currentWeapon;
        bool sprint = _body is { sprintActive: true };
        _player.zoomed = _input.aimHold && weapon is not null && !weapon.reloading && !sprint && !_player.dead
            && _weapons is { offhandThrowActive: false };
        aimBlend = MathEx.MoveTowards(aimBlend, _player.zoomed ? 1f : 0f, aimSpeed * dt);
        float share = 1f + (aimBobShare - 1f) * aimBlend;
        camPosBobAmt = _hipPosBob * share;
        camAngleBobAmt = _hipAngleBob * share;

        float phase = cameraAnims?.Phase ?? 0f;
        bool walking = _body is { moving: true, grounded: true };
        float bobScale = walking ? share * (sprint ? 2f : 1f) : 0f;
        side = MathEx.Lerp(side, MathF.Sin(phase) * walkSide * bobScale, 10f * dt);
        raise = MathEx.Lerp(raise, -MathF.Abs(MathF.Cos(phase)) * walkRaise * bobScale, 10f * dt);
        Vector3 hip = weapon?.hipPosition ?? Vector3.Zero;
        Vector3 aim = weapon?.aimPosition ?? hip;
        Vector3 basePos = Vector3.Lerp(hip, aim, aimBlend);
        float drop = sprint ? sprintDrop : 0f;
        gunPosition = basePos + new Vector3(side, raise + jumpAmt - drop, 0f);

        if (mainCamera is not null)
        {
            defaultFov = _look!.FieldOfView;
            float sightsFov = weapon is { zoomFov: > 0f } ? weapon.zoomFov : defaultFov * sightsFovShare;
            mainCamera.FieldOfView = defaultFov + (sightsFov - defaultFov) * aimBlend;
        }
    }
}
