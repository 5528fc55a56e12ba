/*
 * Pins how the first-person view turns body, sight and animation values into camera tilt. Every
 * test builds a CameraRig whose kit behaviours are switched off, writes the inputs it needs, steps
 * whole frames and then reads the camera's fields or its local rotation. Because the kit does not
 * overwrite those inputs, the expected values follow by hand from the numbers set in the test.
 */
using System.Numerics;
using Engine.Maths;

namespace Game.Tests.Camera;

public sealed class FirstPersonViewTests
{
    /// <summary>
    /// At 0.5 s the speed is 32 in and out of water; by 1.5 s it is rollReturnSpeed, or
    /// rollReturnSpeedSwim under water. One frame at 32 takes 32/60 of the 30 degrees and leaves
    /// 14, while one at 4 leaves 28.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false, 32f)]
    [InlineData(0.5f, true, 32f)]
    [InlineData(1.5f, false, 4f)]
    [InlineData(1.5f, true, 2f)]
    public void The_tilt_levels_out_at_speed_32_in_the_first_second_after_a_load(float sinceLoad, bool underwater, float speed)
    {
        using var rig = CameraRig.Create();
        rig.Sights.rollReturnSpeed = 4f;
        rig.Sights.rollReturnSpeedSwim = 2f;
        rig.Cam.viewUnderwater = underwater;
        rig.StepSeconds(sinceLoad);
        Assert.Equal(speed, rig.Cam.returnSpeedAmt);

        // A tilted view comes back by the share dt × speed of the way in one frame.
        rig.CamTransform.LocalRotation = MathEx.FromEuler(0f, 0f, 30f);
        rig.Step();
        float roll = MathEx.Angle(rig.CamTransform.LocalRotation, Quaternion.Identity);
        Assert.Equal(30f * (1f - CameraRig.Frame * speed), roll, 0.05f);
    }

    /// <summary>
    /// At normal speed the look roll is −100 times the sight value: 0.01 gives −1, and 0.007 under
    /// water gives −0.7. A sprint makes it 0 there, but −500 × 0.002 = −1 in slow motion, halved to
    /// −0.5 without the sprint. Water outranks slow motion unless the player sprints.
    /// </summary>
    [Theory]
    [InlineData(1f, false, false, -1f, 1f)]
    [InlineData(1f, true, false, 0f, 1.5f)]
    [InlineData(0.5f, false, false, -0.5f, 1f)]
    [InlineData(0.5f, true, false, -1f, 1.5f)]
    [InlineData(0.5f, false, true, -0.7f, 1f)]
    [InlineData(1f, false, true, -0.7f, 1f)]
    [InlineData(0.5f, true, true, -1f, 1.5f)]
    public void The_roll_factors_follow_sprint_slow_motion_and_water(float timeScale, bool sprint, bool underwater, float lookRoll, float strafeRoll)
    {
        using var rig = CameraRig.Create();
        rig.Sights.lookRoll = 0.01f;
        rig.Sights.slowMoLookRoll = 0.002f;
        rig.Sights.swimLookRoll = 0.007f;
        rig.Sights.walkStrafeRoll = 1f;
        rig.Sights.sprintStrafeRoll = 1.5f;
        rig.Body.sprintActive = sprint;
        rig.Cam.viewUnderwater = underwater;
        rig.H.Host.Time.TimeScale = timeScale;
        rig.Step(3);
        Assert.Equal(lookRoll, rig.Cam.lookRollAmt, 1e-6f);
        Assert.Equal(strafeRoll, rig.Cam.rollAmt);
    }

    [Fact]
    public void In_slow_motion_the_look_roll_factor_is_half_of_minus_500_times_the_slow_motion_roll()
    {
        using var rig = CameraRig.Create();
        rig.Sights.slowMoLookRoll = 0.003f;
        rig.H.Host.Time.TimeScale = 0.5f;
        rig.Step(2);
        Assert.Equal(0.5f * -500f * 0.003f, rig.Cam.lookRollAmt, 1e-6f);
    }

    /// <summary>
    /// The state stands still, so the frame after Play still sees the given time. Exactly 0.99
    /// keeps the angles, so the comparison is strict.
    /// </summary>
    [Theory]
    [InlineData(0.99f, false)]
    [InlineData(0.991f, true)]
    [InlineData(0.5f, false)]
    [InlineData(1.5f, true)]
    public void The_animated_angles_are_reset_only_past_a_normalised_state_time_of_0_99(float normalisedTime, bool reset)
    {
        using var rig = CameraRig.Create();
        rig.Step();
        var angles = new Vector3(1f, -2f, 3f);
        rig.Cam.CameraAnglesAnim = angles;
        rig.Animator.Play("Hold", 0, normalisedTime);
        rig.Step();
        Assert.Equal(reset ? Vector3.Zero : angles, rig.Cam.CameraAnglesAnim);
    }

    [Fact]
    public void The_view_angles_take_the_bob_the_animated_angles_and_the_lean_strafe_and_look_rolls()
    {
        using var rig = CameraRig.Create();
        // Waiting past the first second makes the return speed 4 instead of 32.
        rig.StepSeconds(1.5f);
        rig.Sights.rollReturnSpeed = 4f;
        rig.Anims.camAngleAnim = new Vector3(0.2f, 0.4f, 0.1f);
        rig.Sights.camAngleBobAmt = new Vector3(1f, 2f, 3f);
        rig.Cam.CameraAnglesAnim = new Vector3(0.01f, 0.02f, 0.03f);
        rig.Body.leanAmt = 0.5f;
        rig.Body.inputX = -1f;
        rig.Sights.swaySide = 0.25f;
        rig.Sights.lookRoll = 0.01f;
        rig.Step();

        // From a level view: one frame of each term, in degrees.
        float k = 75f * CameraRig.Frame;
        float r = 4f * CameraRig.Frame;
        // The Y parts of bob and strength drive pitch and the X parts drive yaw, both negated.
        // With k = 1.25 and r = 1/15 the angles come to −0.9875, −0.225 and about −0.354 degrees.
        float pitch = -0.4f * 2f * k + k * 0.01f;
        float yaw = -0.2f * 1f * k + k * 0.02f;
        float roll = -0.1f * 3f * k + k * 0.03f - 3f * 0.5f * r - (-1f) * 1f * r - 0.25f * -1f * r;
        Assert.Equal(k, rig.Cam.deltaAmt, 1e-6f);
        Quaternion expected = MathEx.FromEuler(pitch, yaw, roll);
        Assert.True(MathEx.Angle(expected, rig.CamTransform.LocalRotation) < 1e-3f);
        Assert.Equal(rig.Cam.tempCamAngles, rig.CamTransform.LocalRotation);
    }
}
