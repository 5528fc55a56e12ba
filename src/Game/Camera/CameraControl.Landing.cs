namespace Game.Camera;

// The landing dip: after each landing the gun goes down for half of landTime and comes back up for the other half.
// It runs on every frame, paused or not; with a frame time of 0 it changes nothing.
public sealed partial class CameraControl
{
    private const float GroundedFall = 1.25f;

    private void LandingDip(float now, float dt)
    {
        Kit.FirstPerson.FpkBody body = FPSWalkerComponent!;
        bool grounded = body.fallingDistance < GroundedFall && !body.jumping;
        if (grounded && !landState)
        {
            landStartTime = now;
            landState = true;
        }
        if (!grounded && landState && now > landStartTime + landTime)
        {
            landState = false;
        }

        if (now < landStartTime + landTime)
        {
            float step = landAmt * MathF.Min(0.1f, dt);
            landValue += now > landStartTime + landTime * 0.5f ? step : -step;
        }
        else
        {
            landValue = 0f;
        }

        // The player's landing-dip share scales the dip; at 1 it is as it is.
        gunDown = landValue * (FPSPlayerComponent!.zoomed ? 0.1f : 0.3f) * _look!.LandingDip;
        // Right after a relocation the gun stays put: the "landing" is only the jump to the new place.
        IronsightsComponent!.jumpAmt = now > movingTime + RelocationSnapSeconds ? gunDown : 0f;
    }
}
