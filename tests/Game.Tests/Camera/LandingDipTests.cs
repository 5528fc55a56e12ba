/*
 * Follows the dip a landing gives the view and the gun, frame by frame. The tests fake falls and
 * jumps through the body's fallingDistance and jumping, then read landState, landStartTime and
 * landValue from the camera. The gun receives a share of landValue through gunDown, which ends up
 * in the sights' jumpAmt.
 */
namespace Game.Tests.Camera;

public sealed class LandingDipTests
{
    /// <summary>
    /// The gun's share is 0.3, or 0.1 when zoomed. The 0.15 s frame exceeds the 0.1 cap: its dip
    /// reads −0.1, −0.2, −0.1 and then 0.
    /// </summary>
    [Theory]
    [InlineData(false, 0.3f, CameraRig.Frame)]
    [InlineData(true, 0.1f, CameraRig.Frame)]
    [InlineData(false, 0.3f, 0.05f)]
    [InlineData(false, 0.3f, 0.15f)]
    public void A_landing_dips_down_for_half_the_landing_time_then_up_then_exactly_zero(bool zoomed, float share, float frameSeconds)
    {
        using var rig = CameraRig.Create();
        rig.Body.fallingDistance = 4f;
        rig.StepSeconds(1.5f);
        Assert.False(rig.Cam.landState);
        Assert.Equal(0f, rig.Cam.landValue);
        rig.Player.zoomed = zoomed;

        rig.Body.fallingDistance = 0f;
        rig.Step(1, frameSeconds);
        Assert.True(rig.Cam.landState);
        float landed = rig.Cam.landStartTime;
        Assert.Equal(rig.Now, landed);
        // Each frame moves the dip by the frame time, at most 0.1.
        float step = MathF.Min(0.1f, frameSeconds);
        Assert.Equal(-step, rig.Cam.landValue, 1e-6f);

        float previous = rig.Cam.landValue;
        float lowest = previous;
        // Stops before a step would reach the end of the 0.35 s landing, where the dip is set to
        // zero instead of moving by one step.
        while (rig.Now + frameSeconds < landed + 0.35f)
        {
            rig.Step(1, frameSeconds);
            float change = rig.Cam.landValue - previous;
            float expected = rig.Now > landed + 0.175f ? step : -step;
            Assert.Equal(expected, change, 1e-5f);
            Assert.Equal(rig.Cam.landValue * share, rig.Cam.gunDown, 1e-6f);
            Assert.Equal(rig.Cam.gunDown, rig.Sights.jumpAmt);
            previous = rig.Cam.landValue;
            lowest = MathF.Min(lowest, previous);
        }
        // About 0.175 s of going down at the frame time per frame.
        Assert.InRange(lowest, -0.175f - 2f * step, -0.175f + 2f * step);
        rig.Step(2, frameSeconds);
        Assert.Equal(0f, rig.Cam.landValue);
        Assert.Equal(0f, rig.Cam.gunDown);
        Assert.Equal(0f, rig.Sights.jumpAmt);

        // Standing on, the player stays landed and nothing dips again.
        rig.StepSeconds(1f, frameSeconds);
        Assert.True(rig.Cam.landState);
        Assert.Equal(landed, rig.Cam.landStartTime);
        Assert.Equal(0f, rig.Cam.landValue);
    }

    [Theory]
    [InlineData(1f, false, false)]
    [InlineData(1.3f, false, true)]
    [InlineData(0f, true, true)]
    public void Grounded_means_a_fall_below_1_25_without_a_jump(float fall, bool jumping, bool airborne)
    {
        using var rig = CameraRig.Create();
        // Waits out the start-up landing, since a jump within the landing time does not clear
        // landState.
        rig.StepSeconds(1f);
        Assert.True(rig.Cam.landState);
        rig.Body.fallingDistance = fall;
        rig.Body.jumping = jumping;
        rig.Step();
        Assert.Equal(!airborne, rig.Cam.landState);
    }

    [Fact]
    public void A_short_hop_within_the_landing_time_does_not_start_a_second_dip()
    {
        using var rig = CameraRig.Create();
        rig.Body.fallingDistance = 4f;
        rig.StepSeconds(1f);
        rig.Body.fallingDistance = 0f;
        rig.Step();
        float landed = rig.Cam.landStartTime;
        rig.Body.jumping = true;
        // Five frames are about 0.083 s, well inside 0.35 s, so landState holds and touching down
        // again is no new landing.
        rig.Step(5);
        Assert.True(rig.Cam.landState);
        rig.Body.jumping = false;
        rig.Step();
        Assert.Equal(landed, rig.Cam.landStartTime);
    }
}
