using Engine.Core;
using Engine.Maths;
using Game.Kit.Touch;

namespace Game.Flow;

/// <summary>
/// Mouse look of the pause-menu demo, on the camera under the walker: "Mouse Y" pitches the camera within
/// [<see cref="min"/>, <see cref="max"/>], "Mouse X" turns <see cref="player"/>, both eased toward their targets and
/// scaled by the pause options' look sensitivity. Frozen while the game is paused.
/// </summary>
public sealed class Zell_MouseLook : Component
{
    /// <summary>The character turned left and right.</summary>
    public SceneObject? player;

    /// <summary>Horizontal look factor; the sensitivity every unpaused frame.</summary>
    public float xSensitivity = 10f;

    /// <summary>Vertical look factor; the sensitivity every unpaused frame.</summary>
    public float ySensitivity = 10f;

    /// <summary>Smoothing of the rotation; larger is slower.</summary>
    public float smoothing = 0.4f;

    /// <summary>Lowest pitch, degrees.</summary>
    public int min = -60;

    /// <summary>Highest pitch, degrees.</summary>
    public int max = 60;

    /// <summary>Last vertical look step.</summary>
    public float mouseOffsetY;

    /// <summary>Last horizontal look step.</summary>
    public float mouseOffsetX;

    /// <summary>Target yaw of <see cref="player"/>, degrees.</summary>
    public float xtargetRotation = 10f;

    /// <summary>Target pitch of the camera, degrees.</summary>
    public float ytargetRotation = 10f;

    private TouchControls? _touch;

    protected override void OnCreate() => _touch = Host.GetSystem<TouchControls>();

    protected override void OnFrame()
    {
        if (kx_PauseMenu.m_Pause || _touch is null)
        {
            return;
        }
        xSensitivity = kx_PauseOptions.Sensitivity;
        ySensitivity = kx_PauseOptions.Sensitivity;
        mouseOffsetY = _touch.GetAxis("Mouse Y") * ySensitivity;
        // C#'s % on reals is the truncating remainder: the result keeps the dividend's sign.
        ytargetRotation = MathEx.Clamp((ytargetRotation - mouseOffsetY) % 360f, min, max);
        mouseOffsetX = _touch.GetAxis("Mouse X") * xSensitivity;
        xtargetRotation = (xtargetRotation + mouseOffsetX) % 360f;
        float t = Time.Delta * 10f / smoothing;
        Transform.LocalRotation = MathEx.Nlerp(Transform.LocalRotation, MathEx.FromEuler(ytargetRotation, 0f, 0f), t);
        if (player is not null)
        {
            player.Transform.Rotation = MathEx.Nlerp(player.Transform.Rotation, MathEx.AboutUp(xtargetRotation), t);
        }
    }
}
