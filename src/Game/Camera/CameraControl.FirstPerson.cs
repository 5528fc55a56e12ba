using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Game.Kit.FirstPerson;

namespace Game.Camera;

// The first-person frame: the camera and its pivot sit on the camera point, the view's tilt levels out, and the
// head bob, the animated angles and the lean, strafe and look rolls tilt it again.
public sealed partial class CameraControl
{
    private void FirstPersonFrame(float now, float dt, float scale)
    {
        if (tpState)
        {
            LeaveThirdPerson(now);
        }
        Transform pivot = _pivot!;
        Transform cam = mainCameraTransform!;
        FpkIronSights sights = IronsightsComponent!;
        FpkBody body = FPSWalkerComponent!;

        pivot.Position = camPos;
        cam.Position = camPos;
        MouseLookComponent!.thirdPerson = false;

        // The first second of a level levels the view out fast, so a tilted camera from the scene settles at once.
        returnSpeedAmt = Time.SinceLevelLoad < 1f ? 32f
            : viewUnderwater ? sights.rollReturnSpeedSwim
            : sights.rollReturnSpeed;

        if (body.sprintActive)
        {
            rollAmt = sights.sprintStrafeRoll;
            lookRollAmt = (1f - scale) * -1000f * sights.slowMoLookRoll;
        }
        else
        {
            rollAmt = sights.walkStrafeRoll;
            lookRollAmt = viewUnderwater ? sights.swimLookRoll * -100f
                : scale < 1f ? (1f - scale) * -500f * sights.slowMoLookRoll
                : sights.lookRoll * -100f;
        }

        Transform own = myTransform!;
        own.LocalRotation = MathEx.Slerp(own.LocalRotation, Quaternion.Identity, dt * returnSpeedAmt);
        deltaAmt = 75f * MathEx.Clamp01(dt);

        Vector3 e = cam.LocalEulerAngles;
        Vector3 a = CamAndWeapAnimsComponent!.camAngleAnim;
        Vector3 b = sights.camAngleBobAmt;
        float k = deltaAmt;
        float r = returnSpeedAmt * dt;
        // The player's comfort shares scale the bob and the rolls; at 1 they leave every term as it is.
        float bob = _look!.HeadBob;
        float roll = _look.Roll;
        // Pitch takes the y channels of the bob and yaw the x channels.
        float x = e.X - a.Y * b.Y * k * bob + k * CameraAnglesAnim.X;
        float y = e.Y - a.X * b.X * k * bob + k * CameraAnglesAnim.Y;
        float z = e.Z - a.Z * b.Z * k * bob + k * CameraAnglesAnim.Z
            - 3f * body.leanAmt * r * roll
            - body.inputX * rollAmt * r * roll
            - sights.swaySide * lookRollAmt * r * roll;
        tempCamAngles = MathEx.FromEuler(x, y, z);
        own.LocalRotation = tempCamAngles;
    }
}
