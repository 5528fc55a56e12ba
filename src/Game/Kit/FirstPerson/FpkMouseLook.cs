using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Maths;

namespace Game.Kit.FirstPerson;

/// <summary>
/// Turns the camera pivot from the look input: yaw and pitch are the player's aim, plus the recoil of shots. In
/// third person it only gathers yaw and pitch and leaves the pivot to the camera. It turns the view only while the
/// cursor is locked, and it reads the scaled frame time, so a paused game freezes it.
/// </summary>
public sealed class FpkMouseLook : Component
{
    /// <summary>Degrees of turn per unit of look axis, at the starting look sensitivity (<see cref="FpkLookSensitivity.Start"/>).</summary>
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

    /// <summary>The yaw and pitch changes of this frame in degrees.</summary>
    public float horizontalDelta;

    /// <inheritdoc cref="horizontalDelta"/>
    public float verticalDelta;

    /// <summary>The player's object: it turns with the yaw (its input component gives the look axes).</summary>
    public SceneObject? playerObj;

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

    private InputSystem? _system;
    private FpkInput? _input;
    private float? _writtenPlayerYaw;

    protected override void OnCreate()
    {
        _system = Host.GetSystem<InputSystem>();
        _input = playerObj?.GetComponent<FpkInput>();
        Vector3 e = Transform.EulerAngles;
        yaw = e.Y;
    }

    protected override void OnFirstFrame()
    {
        _input ??= playerObj?.GetComponent<FpkInput>();
        if (_input is null)
        {
            Log.Warning($"FpkMouseLook on '{Object.Name}' has no player object with an FpkInput; the view does not turn.");
        }
    }

    protected override void OnFrame()
    {
        float dt = Time.Delta;
        if (dt <= 0f)
        {
            // Paused: the scaled frame time is 0, so the view stays as it is.
            horizontalDelta = 0f;
            verticalDelta = 0f;
            return;
        }
        horizontalDelta = 0f;
        verticalDelta = 0f;
        if (_input is not null && _system is { CursorLock: CursorLock.Locked })
        {
            _input.Poll();
            // The program-wide look sensitivity scales the rig's own factor.
            float scale = sensitivity * FpkLookSensitivity.Value / FpkLookSensitivity.Start;
            horizontalDelta = _input.lookX * scale;
            verticalDelta = _input.lookY * scale;
        }
        if (horizontalDelta != 0f || verticalDelta != 0f)
        {
            lastMovedTime = Time.Now;
        }
        AdoptOutsideTurn();
        yaw = MathEx.Repeat360(yaw + horizontalDelta + 180f) - 180f;
        pitch = Math.Clamp(pitch + verticalDelta, minimumPitch, maximumPitch);
        float recover = MathEx.Clamp01(recoilRecovery * dt);
        recoilY -= recoilY * recover;
        recoilX -= recoilX * recover;
        yawRotation = MathEx.AboutUp(yaw + recoilX);
        pitchRotation = MathEx.FromEuler(-(pitch + recoilY), 0f, 0f);
        if (!thirdPerson)
        {
            // Pitch about the local x axis first, then yaw about the world vertical.
            Transform.Rotation = baseRotation * yawRotation * pitchRotation;
        }
        if (playerObj is not null && (!thirdPerson || !idleRotate || IsMoving()))
        {
            playerObj.Transform.Rotation = MathEx.AboutUp(yaw);
            _writtenPlayerYaw = yaw;
        }
    }

    /// <summary>
    /// When something else turned the player since this component last did (a teleporter sets the arrival
    /// rotation), the aim takes the player's new facing instead of turning it back.
    /// </summary>
    private void AdoptOutsideTurn()
    {
        if (thirdPerson || playerObj is null || _writtenPlayerYaw is not float written)
        {
            return;
        }
        float actual = MathEx.Repeat360(playerObj.Transform.EulerAngles.Y + 180f) - 180f;
        float turned = MathEx.Repeat360(actual - written + 180f) - 180f;
        if (MathF.Abs(turned) > 0.01f)
        {
            yaw = actual;
        }
    }

    private bool IsMoving() => _input is not null && (_input.moveX != 0f || _input.moveY != 0f);
}
