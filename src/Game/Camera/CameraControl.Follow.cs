using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Game.Kit.FirstPerson;

namespace Game.Camera;

// Following the player's body: the follow target, the smoothing time, the smoothed point, the eye height, the
// third-person stance offset and this frame's camera point.
public sealed partial class CameraControl
{
    private const float RelocationSnapSeconds = 0.75f;

    private void Follow(float now, float dt, float sdt, float scale)
    {
        Transform player = playerObjTransform!;
        FpkBody body = FPSWalkerComponent!;
        Vector3 playerPos = player.Position;
        Vector3 playerRight = player.Right;

        targetPos = playerPos;
        if (!thirdPersonActive)
        {
            targetPos += playerRight * body.leanPos;
        }

        float smoothing = SmoothingTime(now, dt, scale, playerPos);
        tempLerpPos = MathEx.SmoothDamp(tempLerpPos, targetPos, ref dampVel, smoothing, float.PositiveInfinity, sdt);
        dampOrg = MathEx.SmoothDamp(dampOrg, body.eyeHeight, ref dampVelocity, body.eyeHeightSmoothing, float.PositiveInfinity, sdt);

        stancePos = StanceTarget(body);
        stancePosAmt = MathEx.Lerp(stancePosAmt, stancePos, dt * 4f);

        if (thirdPersonActive)
        {
            camPos = tempLerpPos + player.Up * stancePosAmt;
        }
        else
        {
            // The first-person point rises along the world's vertical, whatever the player's tilt.
            FpkCameraAnims anims = CamAndWeapAnimsComponent!;
            FpkIronSights sights = IronsightsComponent!;
            float bob = _look!.HeadBob;
            camPos = tempLerpPos
                + playerRight * (anims.camPosAnim.X * sights.camPosBobAmt.X * bob)
                + Vector3.UnitY * (dampOrg + anims.camPosAnim.Y * sights.camPosBobAmt.Y * bob);
        }
    }

    /// <summary>
    /// The smoothing time of this frame's follow: unchanged while a world re-centring settles (the point snaps to
    /// the player instead), 0 for a while after a relocation, else easing at 1 per second towards
    /// <see cref="camSmoothSpeed"/>, or towards 0.01 while the player object hangs under an unexpected parent.
    /// </summary>
    private float SmoothingTime(float now, float dt, float scale, Vector3 playerPos)
    {
        if (WorldRecenterComponent is { } recenter && now < recenter.lastRecenterTime + 0.1f * scale)
        {
            tempLerpPos = playerPos;
            return lerpSpeedAmt;
        }
        if (now < movingTime + RelocationSnapSeconds)
        {
            lerpSpeedAmt = 0f;
            return 0f;
        }
        float goal = HasExpectedParent() ? camSmoothSpeed : 0.01f;
        lerpSpeedAmt = MathEx.MoveTowards(lerpSpeedAmt, goal, dt);
        return lerpSpeedAmt;
    }

    private bool HasExpectedParent()
    {
        Transform? parent = playerObjTransform!.Parent;
        if (FPSPlayerComponent!.removeRoot)
        {
            return parent is null;
        }
        SceneObject? main = FPSWalkerComponent!.mainObj;
        return parent is not null && main is not null && ReferenceEquals(parent, main.Transform);
    }

    private float StanceTarget(FpkBody body)
    {
        if (body.crouched && body.moving)
        {
            return offsetAmt.Y * 0.5f;
        }
        if (body.prone)
        {
            return offsetAmt.Y * -0.7f;
        }
        if (body.swimming && FPSPlayerComponent!.zoomed)
        {
            return offsetAmt.Y * -0.3f;
        }
        return 0f;
    }
}
