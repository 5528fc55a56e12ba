/*
 * Checks how one toggle input moves the camera between first and third person, and how a scoped
 * weapon or the permission flags alter that. A press in first person switches at once, while in
 * third person the length of the hold decides between an orbit and a glide back.
 * `thirdPersonActive` is the mode asked for and `tpState` the mode whose set-up has been carried
 * out, so the two can differ for a frame. Tests act through the rig's press, hold and release
 * calls and step frames in between.
 */
using System.Numerics;
using Engine.Maths;
using Game.Kit.FirstPerson;

namespace Game.Tests.Camera;

public sealed class ViewToggleTests
{
    [Fact]
    public void A_press_in_first_person_switches_to_third_person_at_once_and_its_release_does_nothing_more()
    {
        using var rig = CameraRig.Create();
        rig.StepSeconds(1f);
        rig.PressToggle();
        Assert.True(rig.Cam.thirdPersonActive);
        Assert.True(rig.Cam.tpState);
        Assert.False(rig.Sway.Enabled);
        rig.ReleaseToggle();
        rig.StepSeconds(0.5f);
        Assert.True(rig.Cam.thirdPersonActive);
        Assert.False(rig.Cam.tpSwitching);
    }

    /// <summary>
    /// The two limits are independent: an orbit starts after 0.2 s, about 12 frames, and a release
    /// glides back if it comes within 30 frames. Holds of 18 and 29 frames therefore do both, while
    /// 31 orbits and stays in third person.
    /// </summary>
    [Theory]
    [InlineData(1, true, false)]
    [InlineData(10, true, false)]
    [InlineData(18, true, true)]
    [InlineData(29, true, true)]
    [InlineData(31, false, true)]
    [InlineData(60, false, true)]
    public void In_third_person_a_release_within_30_frames_glides_back_and_a_hold_past_0_2_s_orbits(int heldFrames, bool glides, bool orbits)
    {
        using var rig = CameraRig.Create();
        rig.EnterThirdPerson();
        rig.PressToggle();
        // The flag is gathered over the whole hold because releasing clears `rotating`. The press
        // itself counts as the first held frame, hence the loop starting at 1.
        bool orbited = rig.Cam.rotating;
        for (int i = 1; i < heldFrames; i++)
        {
            rig.HoldToggle(1);
            orbited |= rig.Cam.rotating;
        }
        Assert.Equal(orbits, orbited);
        rig.ReleaseToggle();
        Assert.Equal(glides, rig.Cam.tpSwitching);
        Assert.False(rig.Cam.rotating);
        Assert.True(rig.Cam.tpPressState);
        Assert.True(rig.Cam.thirdPersonActive);
    }

    [Fact]
    public void Holding_the_toggle_while_zoomed_does_not_orbit()
    {
        using var rig = CameraRig.Create();
        rig.EnterThirdPerson();
        rig.Player.zoomed = true;
        rig.PressToggle();
        // Forty frames are well past the point where an unzoomed hold orbits, so only the zoom can
        // be holding it back.
        rig.HoldToggle(40);
        Assert.False(rig.Cam.rotating);
    }

    [Fact]
    public void The_glide_ends_in_first_person_and_hands_the_aim_back_to_the_mouse_look()
    {
        using var rig = CameraRig.Create((r, w) =>
        {
            FpkThirdPersonCharacter model = w.CreateObject("player model").AddComponent<FpkThirdPersonCharacter>();
            model.Enabled = false;
            r.Cam.PlayerCharacterComponent = model;
            r.Cam.PlayerCharacterObj = model.Object;
        });
        rig.EnterThirdPerson();
        // Look, recoil and delta all get non-zero values, so that the zeros expected after the
        // hand-over can only come from a reset.
        rig.Look.yaw = 50f;
        rig.Look.pitch = 10f;
        rig.Look.recoilY = 2f;
        rig.Look.recoilX = 1f;
        rig.Look.horizontalDelta = 3f;
        rig.Look.yawRotation = MathEx.AboutUp(5f);
        rig.Step();
        Assert.Equal(50f, rig.Cam.horizontal);
        // Vertical recoil is folded into the camera's own angle, 10 + 2 = 12, whereas the
        // horizontal angle stays at the plain yaw of 50 despite `recoilX` being 1.
        Assert.Equal(12f, rig.Cam.vertical);

        rig.PressToggle();
        rig.ReleaseToggle();
        Assert.True(rig.Cam.tpSwitching);
        int frames = 0;
        // The cap of 120 frames keeps a glide that never finishes from hanging the run; the check
        // after the loop then fails instead.
        while (rig.Cam.thirdPersonActive && frames < 120)
        {
            rig.Step();
            frames++;
        }
        Assert.False(rig.Cam.thirdPersonActive);
        Assert.False(rig.Cam.tpSwitching);
        // The glide ends one frame before the hand-over: `tpState` is still set here, and the next
        // step gives control back to the mouse look.
        Assert.True(rig.Cam.tpState);
        Assert.Equal(0f, rig.Cam.zoomDistance);
        Assert.Equal(0f, rig.Cam.smoothedDistance);
        Assert.Equal(rig.Now, rig.Cam.PlayerCharacterComponent!.switchTime);

        rig.Step();
        Assert.False(rig.Cam.tpState);
        Assert.True(rig.Look.Enabled);
        Assert.Equal(rig.Now, rig.Look.lastMovedTime);
        Assert.Equal(50f, rig.Look.yaw);
        // The look receives the 12 that already includes the recoil, so `recoilY` must be zeroed
        // or the 2 degrees would count twice.
        Assert.Equal(12f, rig.Look.pitch);
        Assert.Equal(0f, rig.Look.recoilY);
        Assert.Equal(0f, rig.Look.recoilX);
        Assert.Equal(0f, rig.Look.horizontalDelta);
        Assert.Equal(Quaternion.Identity, rig.Look.yawRotation);
        Assert.True(rig.Sway.Enabled);
        Assert.Equal(0f, rig.Sway.localRaise);
        Assert.False(rig.Look.thirdPerson);
        Assert.True(MathEx.Angle(MathEx.FromEuler(-12f, 50f, 0f), rig.Pivot.Rotation) < 0.01f);
    }

    [Fact]
    public void Without_first_person_allowed_only_a_scoped_weapon_aiming_leaves_third_person()
    {
        using var rig = CameraRig.Create((r, _) => r.Cam.allowFirstPerson = false);
        rig.EnterThirdPerson();
        // A quick press and release would normally start the glide back. Here it must have no
        // effect, even a second later.
        rig.PressToggle();
        rig.ReleaseToggle();
        rig.StepSeconds(1f);
        Assert.True(rig.Cam.thirdPersonActive);
        Assert.False(rig.Cam.tpSwitching);

        rig.Gun.needsFpZoom = true;
        rig.Player.zoomed = true;
        rig.Step();
        Assert.False(rig.Cam.thirdPersonActive);
        Assert.True(rig.Cam.tpScopeState);
        // The scope switches within a single step and clears `tpState` in that same step, unlike
        // the glide. `tpScopeState` remembers that the scope caused it, which lets the end of the
        // zoom restore third person.
        Assert.False(rig.Cam.tpState);

        rig.Player.zoomed = false;
        rig.Step();
        Assert.True(rig.Cam.thirdPersonActive);
        Assert.False(rig.Cam.tpScopeState);
        Assert.True(rig.Cam.tpState);
    }

    [Fact]
    public void A_scoped_weapon_hands_over_to_first_person_only_once_it_is_ready()
    {
        using var rig = CameraRig.Create();
        rig.EnterThirdPerson();
        rig.Gun.needsFpZoom = true;
        rig.Gun.readyTime = 0.5f;
        // The weapon is ready 0.5 s from now, so 0.4 s is still too early and 0.6 s in total is
        // enough.
        rig.Weapons.switchTime = rig.Now;
        rig.Player.zoomed = true;
        rig.StepSeconds(0.4f);
        Assert.True(rig.Cam.thirdPersonActive);
        rig.StepSeconds(0.2f);
        Assert.False(rig.Cam.thirdPersonActive);

        // A weapon without the scope clears the hand-over.
        rig.Gun.needsFpZoom = false;
        // With the scope state cleared, nothing remembers to go back, so ending the zoom
        // afterwards leaves the player in first person.
        rig.Step();
        Assert.False(rig.Cam.tpScopeState);
        rig.Player.zoomed = false;
        rig.Step();
        Assert.False(rig.Cam.thirdPersonActive);
    }

    [Fact]
    public void Without_third_person_allowed_the_toggle_input_does_nothing()
    {
        using var rig = CameraRig.Create((r, _) => r.Cam.allowThirdPerson = false);
        rig.StepSeconds(1f);
        rig.PressToggle();
        rig.HoldToggle(30);
        Assert.False(rig.Cam.rotating);
        rig.ReleaseToggle();
        Assert.False(rig.Cam.thirdPersonActive);
        // The press time staying at zero shows that the press was not even recorded, so no later
        // release can be measured against it.
        Assert.Equal(0f, rig.Cam.tpPressTime);
    }

    [Fact]
    public void A_scene_may_start_in_third_person()
    {
        using var rig = CameraRig.Create((r, _) =>
        {
            // Setting the flag before the first frame skips the toggle. The first step must then
            // do the whole entry itself, with the offset in place at once and the default zoom of
            // 6.5.
            r.Cam.thirdPersonActive = true;
            r.Cam.offset = new Vector2(0.5f, 1.6f);
        });
        rig.Step();
        Assert.True(rig.Cam.tpState);
        Assert.Equal(new Vector2(0.5f, 1.6f), rig.Cam.offsetAmt);
        Assert.Equal(6.5f, rig.Cam.zoomDistance);
    }
}
