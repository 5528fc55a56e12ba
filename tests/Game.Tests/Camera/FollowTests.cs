/*
 * Checks where the camera and its pivot go as the player moves. The camera keeps a follow point,
 * tempLerpPos, that trails the player by a smoothing time, lerpSpeedAmt; the tests move the player
 * object directly and compare the two. They cover a pause, a relocation, a world re-centring, the
 * player's parent, and the eye height, lean and head bob added on top. Most let the rig run for a
 * second or more first, so that start-up and smoothing have settled before anything is measured.
 */
using System.Numerics;
using Engine.Core;

namespace Game.Tests.Camera;

public sealed class FollowTests
{
    private const float Near = 1e-3f;

    /// <summary>
    /// Compares by distance, so the tolerance bounds the whole offset and not each axis.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = Near) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_paused_game_freezes_camera_pivot_and_tilt_while_the_landing_dip_keeps_its_value()
    {
        using var rig = CameraRig.Create();
        rig.StepSeconds(1.5f);
        // Start walking and leaning, land from a fall, and pause in the middle of it all.
        rig.Body.leanAmt = 1f;
        rig.Body.leanPos = 0.4f;
        rig.Body.inputX = 1f;
        rig.Body.fallingDistance = 3f;
        rig.Step(30);
        rig.Body.fallingDistance = 0f;
        // Six frames are 0.1 s into the landing, so the dip is still on its way down, at about
        // −0.1, when the pause begins.
        rig.Step(6);
        float dip = rig.Cam.landValue;
        Assert.True(dip < -0.05f);
        Vector3 pivotPos = rig.Pivot.Position;
        Quaternion pivotRot = rig.Pivot.Rotation;
        Vector3 camPos = rig.CamTransform.Position;
        Quaternion tilt = rig.CamTransform.LocalRotation;
        Vector3 follow = rig.Cam.tempLerpPos;

        rig.H.Host.Time.TimeScale = 0f;
        // Moving the player during the pause gives the camera something to chase; without it, an
        // unchanged position would prove little.
        rig.PlayerObj.Transform.Position = new Vector3(3f, 0f, 2f);
        rig.Step(20);

        Assert.Equal(pivotPos, rig.Pivot.Position);
        Assert.Equal(pivotRot, rig.Pivot.Rotation);
        Assert.Equal(camPos, rig.CamTransform.Position);
        Assert.Equal(tilt, rig.CamTransform.LocalRotation);
        Assert.Equal(follow, rig.Cam.tempLerpPos);
        Assert.Equal(dip, rig.Cam.landValue);

        rig.H.Host.Time.TimeScale = 1f;
        // The dip must carry on from where it stood, so two frames are enough to change it.
        rig.Step(2);
        Assert.NotEqual(pivotPos, rig.Pivot.Position);
        Assert.NotEqual(dip, rig.Cam.landValue);
    }

    [Fact]
    public void After_a_relocation_the_follow_point_stays_on_the_player_and_the_gun_gets_no_dip_for_three_quarters_of_a_second()
    {
        using var rig = CameraRig.Create();
        rig.StepSeconds(1.5f);
        Assert.Equal(rig.Cam.camSmoothSpeed, rig.Cam.lerpSpeedAmt);

        rig.Relocate(new Vector3(40f, 0f, -10f));
        float relocatedAt = rig.Now;
        // The relocation ends in a landing: the dip runs, but the gun is held still.
        rig.Body.fallingDistance = 3f;
        // One airborne frame, so that clearing the falling distance next counts as a fresh landing
        // inside the window.
        rig.Step();
        rig.Body.fallingDistance = 0f;
        var walk = new Vector3(0.1f, 0f, 0.05f);
        bool dipped = false;
        // Looks one frame ahead, so each step in the loop still ends inside the 0.75 s window.
        while (rig.Now + CameraRig.Frame < relocatedAt + 0.75f)
        {
            rig.PlayerObj.Transform.Position += walk;
            rig.Step();
            AssertNear(rig.PlayerObj.Transform.Position, rig.Cam.tempLerpPos);
            // A smoothing time of zero is what pins the follow point to the walking player.
            Assert.Equal(0f, rig.Cam.lerpSpeedAmt);
            Assert.Equal(0f, rig.Sights.jumpAmt);
            dipped |= rig.Cam.gunDown < 0f;
        }
        // Shows that a dip really ran during the window; otherwise a still gun would prove
        // nothing.
        Assert.True(dipped);

        // Past the window the smoothing time grows back at 1 per second up to its normal value.
        rig.Step(2);
        Assert.True(rig.Now > relocatedAt + 0.75f);
        float grown = rig.Cam.lerpSpeedAmt;
        // Depending on where the window ends between frames, one or two frames of growth have been
        // added by now, hence the range from 1/60 to 2/60 with 1 % of slack.
        Assert.InRange(grown, CameraRig.Frame * 0.99f, 2f * CameraRig.Frame * 1.01f);
        rig.Step();
        Assert.Equal(grown + CameraRig.Frame, rig.Cam.lerpSpeedAmt, 1e-5f);
        rig.StepSeconds(0.1f);
        Assert.Equal(rig.Cam.camSmoothSpeed, rig.Cam.lerpSpeedAmt);
        Assert.Equal(rig.Cam.gunDown, rig.Sights.jumpAmt);
    }

    [Fact]
    public void The_gun_takes_the_landing_dip_outside_the_relocation_window()
    {
        using var rig = CameraRig.Create();
        rig.Body.fallingDistance = 3f;
        // Staying in the air for the whole wait makes the next line a landing. Five frames later
        // the dip is still going down.
        rig.StepSeconds(1.5f);
        rig.Body.fallingDistance = 0f;
        rig.Step(5);
        Assert.True(rig.Cam.gunDown < 0f);
        Assert.Equal(rig.Cam.gunDown, rig.Sights.jumpAmt);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void A_world_recentring_resets_the_follow_point_to_the_player_for_a_tenth_of_a_second_times_the_time_scale(float timeScale)
    {
        using var rig = CameraRig.Create(recenter: true);
        rig.H.Host.Time.TimeScale = timeScale;
        rig.StepSeconds(1.5f);
        var recenter = rig.PlayerObj.GetComponent<Game.Kit.FirstPerson.FpkWorldRecenter>()!;
        float smoothing = rig.Cam.lerpSpeedAmt;

        // The kit has just shifted the world: the player jumps and the camera must not glide after it.
        recenter.lastRecenterTime = rig.Now;
        var shift = new Vector3(-25f, 0f, 12f);
        // Five frames of a sixtieth of a second stay inside the window at either time scale.
        for (int i = 0; i < 5; i++)
        {
            rig.PlayerObj.Transform.Position += shift;
            rig.Step();
            AssertNear(rig.PlayerObj.Transform.Position, rig.Cam.tempLerpPos);
            // Unlike a relocation, a re-centring leaves the smoothing time alone, so normal
            // smoothing resumes at once after the window.
            Assert.Equal(smoothing, rig.Cam.lerpSpeedAmt);
        }
        rig.Step(2);
        Assert.True(rig.Now > recenter.lastRecenterTime + 0.1f * timeScale);
        rig.PlayerObj.Transform.Position += shift;
        rig.Step();
        // Outside the window the point smooths again and lags behind the jump.
        Assert.True(Vector3.Distance(rig.PlayerObj.Transform.Position, rig.Cam.tempLerpPos) > 1f);
    }

    public enum Parent
    {
        None,
        MainObject,
        Other,
    }

    /// <summary>
    /// The normal 0.075 needs a player without a parent when removeRoot is set, or one under the
    /// body's main object when it is not. The other pairings tested here head for 0.01.
    /// </summary>
    [Theory]
    [InlineData(true, Parent.None, 0.075f)]
    [InlineData(true, Parent.MainObject, 0.01f)]
    [InlineData(false, Parent.MainObject, 0.075f)]
    [InlineData(false, Parent.Other, 0.01f)]
    [InlineData(false, Parent.None, 0.01f)]
    public void The_smoothing_time_heads_for_a_hundredth_of_a_second_under_a_wrong_parent(bool removeRoot, Parent parent, float goal)
    {
        // The parent is set inside the scene build, so it is in place before the first frame.
        using var rig = CameraRig.Create((r, w) =>
        {
            r.Player.removeRoot = removeRoot;
            Transform? p = parent switch
            {
                Parent.MainObject => r.MainObj.Transform,
                Parent.Other => w.CreateObject("vehicle").Transform,
                _ => null,
            };
            r.PlayerObj.Transform.SetParent(p);
        });
        rig.StepSeconds(1f);
        Assert.Equal(goal, rig.Cam.lerpSpeedAmt, 1e-6f);
    }

    [Fact]
    public void In_first_person_the_camera_and_pivot_sit_at_the_eye_height_above_the_player_shifted_by_the_lean()
    {
        using var rig = CameraRig.Create();
        rig.PlayerObj.Transform.Position = new Vector3(5f, 2f, -3f);
        rig.PlayerObj.Transform.Rotation = Engine.Maths.MathEx.AboutUp(90f);
        rig.Body.eyeHeight = 1.5f;
        rig.Body.leanPos = 0.5f;
        // The player was moved away from the origin, so the follow point needs time to catch up
        // before positions are compared.
        rig.StepSeconds(2f);
        // The player faces +x, so its right is −z.
        var expected = new Vector3(5f, 3.5f, -3.5f);
        AssertNear(expected, rig.Cam.camPos);
        AssertNear(expected, rig.Pivot.Position);
        AssertNear(expected, rig.CamTransform.Position);
        Assert.False(rig.Look.thirdPerson);
    }

    [Fact]
    public void The_head_bob_moves_the_camera_point_sideways_along_the_player_and_up_along_the_world()
    {
        using var rig = CameraRig.Create();
        // Tilting the player makes its right and up differ from the world's, so the test can tell
        // which axes the bob uses.
        rig.PlayerObj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
        rig.StepSeconds(2f);
        Vector3 still = rig.Cam.camPos;
        rig.Anims.camPosAnim = new Vector2(0.2f, 0.1f);
        rig.Sights.camPosBobAmt = new Vector2(0.5f, 2f);
        rig.Step();
        // Subtracting the resting point leaves only the bob: 0.2 × 0.5 = 0.1 sideways and 0.1 × 2
        // = 0.2 up.
        Vector3 bob = rig.Cam.camPos - still;
        AssertNear(rig.PlayerObj.Transform.Right * 0.1f + Vector3.UnitY * 0.2f, bob, 1e-4f);
    }
}
