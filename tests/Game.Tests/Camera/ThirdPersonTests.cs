/*
 * Pins down how the camera behaves in third person: zoom distance, pull-in at walls, orbiting
 * around an idle or held view, and the return to aiming. A test builds a disposable rig through
 * `Rig`, usually enters third person, then writes input or component fields directly, steps frames
 * and reads the results from `rig.Cam` and `rig.Look`. The order matters, because a written value
 * takes effect only once a later step or toggle call has run the camera.
 * `CameraControlAssert.Placed` recomputes the expected position from the camera's own fields, so
 * it checks that placement agrees with the state and not that the state itself is right.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Maths;
using Engine.Physics;
using Game.Kit.Touch;
using Game.Tests.Kit.Touch;

namespace Game.Tests.Camera;

public sealed class ThirdPersonTests
{
    /// <summary>
    /// The offset is set before `build` runs, inside the creation callback, so a test can add scene
    /// objects or override camera settings, the offset included, before any frame is stepped.
    /// </summary>
    private static CameraRig Rig(Action<CameraRig, World>? build = null) =>
        CameraRig.Create((r, w) =>
        {
            r.Cam.offset = new Vector2(0.5f, 1.6f);
            build?.Invoke(r, w);
        });

    /// <summary>
    /// The start distance depends on whether the player is sprinting at the moment of the press,
    /// and both cases ease towards the same 6.5, which is 0.65 of the upper zoom limit of 10.
    /// </summary>
    [Theory]
    [InlineData(true, 0.3f)]
    [InlineData(false, 0.45f)]
    public void Third_person_starts_close_in_and_eases_out_to_0_65_of_the_farthest_zoom(bool sprinting, float start)
    {
        using var rig = Rig();
        rig.StepSeconds(1f);
        // The pivot is turned before the press because entering third person reads the yaw from
        // it, which the check for 30 degrees relies on.
        rig.Pivot.Rotation = MathEx.AboutUp(30f);
        rig.Body.sprintActive = sprinting;
        rig.PressToggle();

        float sdt = rig.H.Host.Time.SmoothDelta;
        // The press frame already contains one easing step. With a smoothed delta of 1/60 the
        // factor is 0.15, so a start of 0.3 gives 0.3 + 6.2 * 0.15 = 1.23, and 0.45 gives about
        // 1.36.
        Assert.Equal(MathEx.Lerp(start, 6.5f, sdt * 9f), rig.Cam.smoothedDistance, 1e-5f);
        Assert.Equal(6.5f, rig.Cam.zoomDistance);
        Assert.Equal(30f, rig.Look.yaw, 1e-3f);
        Assert.Equal(rig.Now, rig.Look.lastMovedTime);
        Assert.True(rig.Look.thirdPerson);
        Assert.False(rig.Sway.Enabled);

        rig.ReleaseToggle();
        rig.StepSeconds(2f);
        Assert.Equal(6.5f, rig.Cam.smoothedDistance, 1e-3f);
    }

    [Theory]
    [InlineData(false, 2f)]
    [InlineData(true, 2f)]
    [InlineData(true, -3f)]
    [InlineData(true, 100f)]
    [InlineData(true, -100f)]
    public void The_scroll_wheel_zooms_only_while_the_toggle_is_held_to_orbit(bool orbiting, float notches)
    {
        using var rig = Rig();
        rig.EnterThirdPerson();
        if (orbiting)
        {
            rig.PressToggle();
            // Orbiting begins only after the toggle has been held for more than 0.2 s, about 12
            // frames, so 20 frames are enough to get there.
            rig.HoldToggle(20);
            Assert.True(rig.Cam.rotating);
        }
        float before = rig.Cam.zoomDistance;
        rig.Keys.Scroll(notches);
        if (orbiting)
        {
            rig.HoldToggle(1);
        }
        else
        {
            rig.Step();
        }
        // The axis is read back from the input system because its scale per notch is not fixed
        // here. The non-zero check keeps the non-orbiting case honest: the zoom must stay put
        // although a scroll did arrive.
        float axis = rig.H.Host.GetSystem<InputSystem>().Axis("Mouse Scroll Wheel");
        Assert.NotEqual(0f, axis);
        // A positive axis zooms in by 5 units per axis unit. From 6.5, an axis of 0.2 gives 5.5,
        // while an axis of 2 would give -3.5 and is held at 1.45.
        float expected = orbiting ? Math.Clamp(before - 5f * axis, 1.45f, 10f) : before;
        Assert.Equal(expected, rig.Cam.zoomDistance, 1e-5f);
    }

    [Fact]
    public void An_active_touch_rig_stands_in_for_the_scroll_wheel_while_orbiting()
    {
        using var rig = Rig();
        rig.EnterThirdPerson();
        rig.PressToggle();
        rig.HoldToggle(20);
        Assert.True(rig.Cam.rotating);
        rig.H.Host.GetSystem<TouchControls>().Rig = new StubTouchRig().WithAxis("Mouse Scroll Wheel", 0.5f);
        float before = rig.Cam.zoomDistance;
        // The wheel is scrolled in the same frame as the touch axis reports 0.5. Only the touch
        // value may count, so the zoom goes from 6.5 to 6.5 - 2.5 = 4.
        rig.Keys.Scroll(-3f);
        rig.HoldToggle(1);
        Assert.Equal(Math.Clamp(before - 5f * 0.5f, 1.45f, 10f), rig.Cam.zoomDistance, 1e-5f);
    }

    /// <summary>
    /// The rows are a ready weapon, which pulls in to 1.45, a weapon that is ready only in half a
    /// second, and a ready weapon whose swing delay above zero makes it count as melee. The last
    /// two keep 6.5.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f, 1.45f)]
    [InlineData(0f, 0.5f, 6.5f)]
    [InlineData(0.4f, -1f, 6.5f)]
    public void Aiming_pulls_the_camera_in_once_the_weapon_is_ready_unless_it_is_a_melee_weapon(float swingDelay, float readyIn, float aimedZoom)
    {
        using var rig = Rig();
        rig.EnterThirdPerson();
        rig.Gun.meleeSwingDelay = swingDelay;
        rig.Gun.readyTime = 0.5f;
        // The weapon is ready at `switchTime + readyTime`, which this makes `Now + readyIn`. With
        // -1 it became ready a second ago; with 0.5 it still has half a second to go when the
        // frame is stepped.
        rig.Weapons.switchTime = rig.Now + readyIn - 0.5f;
        rig.Player.zoomed = true;
        rig.Step();
        Assert.True(rig.Cam.zoomState);
        // The distance from before aiming is kept here even if the camera is not pulled in, and
        // letting go of the aim restores the zoom from it. Losing it would leave the camera at
        // 1.45.
        Assert.Equal(6.5f, rig.Cam.previousZoomDist);
        Assert.Equal(aimedZoom, rig.Cam.zoomDistance);

        rig.Player.zoomed = false;
        rig.Step();
        Assert.False(rig.Cam.zoomState);
        Assert.Equal(6.5f, rig.Cam.zoomDistance);
    }

    [Theory]
    [InlineData("Untagged", 0, true)]
    [InlineData("Usable", 0, false)]
    [InlineData("NoHitMark", 0, false)]
    [InlineData("Untagged", 20, false)]
    public void A_wall_behind_the_player_pulls_the_camera_in_unless_tagged_usable_or_no_hit_mark_or_off_the_clip_mask(
        string tag, int layer, bool pullsIn)
    {
        using var rig = Rig((r, w) =>
        {
            SceneObject wall = w.CreateObject("wall");
            wall.Tag = tag;
            wall.Layer = layer;
            // The wall is 0.5 deep and centred at z = -3, so its near face is at -2.75, well
            // inside the 6.5 the camera wants to move back.
            wall.Transform.Position = new Vector3(0f, 0f, -3f);
            wall.AddComponent<ColliderBox>().Size = new Vector3(20f, 20f, 0.5f);
            // Clearing bit 20 is what makes the layer 20 row pass through the wall; the other rows
            // use layer 0, which stays in the mask.
            r.Cam.clipMask = PhysicsLayers.AllLayers & ~(1 << 11) & ~(1 << 20);
        });
        rig.EnterThirdPerson(2f);

        CameraControlAssert.Placed(rig, rig.CamTransform);
        Vector3 behind = rig.CamTransform.Position;
        // `targetDistance` is a correction added to the eased distance, so it is negative when
        // something blocks the view. Anything below -4 leaves less than 2.5 of the 6.5, and zero
        // leaves the full distance, which puts the camera beyond z = -6.
        if (pullsIn)
        {
            // The camera stays in front of the wall, by at least the padding.
            Assert.True(rig.Cam.targetDistance < -4f, $"correction {rig.Cam.targetDistance}");
            Assert.Equal(rig.Cam.targetDistance, rig.Cam.currentDistance, 1e-3f);
            Assert.InRange(behind.Z, -3f + 0.25f, 0f);
        }
        else
        {
            Assert.Equal(0f, rig.Cam.targetDistance);
            Assert.Equal(0f, rig.Cam.currentDistance, 1e-4f);
            Assert.True(behind.Z < -6f, $"camera at {behind}");
        }
    }

    [Fact]
    public void The_line_of_sight_is_the_hit_distance_less_the_zoom_distance_plus_the_padding()
    {
        using var rig = Rig((_, w) =>
        {
            SceneObject wall = w.CreateObject("wall");
            wall.Transform.Position = new Vector3(0f, 0f, 5f);
            wall.AddComponent<ColliderBox>().Size = new Vector3(4f, 4f, 1f);
        });
        rig.Step();
        // The zoom is written after the step and the method is called directly, so the step cannot
        // change the value under test. With 8 the result is 4.2 - 8 - 0.5 = -4.3.
        rig.Cam.zoomDistance = 8f;
        // The sphere of 0.3 touches the wall's face at z = 4.5 after 4.2.
        Assert.Equal(4.2f - 8f - 0.5f, rig.Cam.AdjustLineOfSight(Vector3.Zero, Vector3.UnitZ), 1e-3f);
        // Nothing is hit in the opposite direction, and no hit means no correction.
        Assert.Equal(0f, rig.Cam.AdjustLineOfSight(Vector3.Zero, -Vector3.UnitZ));
        rig.Cam.zoomDistance = 4f;
        // The hit at 4.2 lies beyond a zoom of 4. The formula alone would give -0.3, yet the
        // result is 0, so a wall farther away than the zoom distance does not pull the camera in.
        Assert.Equal(0f, rig.Cam.AdjustLineOfSight(Vector3.Zero, Vector3.UnitZ));
    }

    [Fact]
    public void An_idle_player_is_orbited_by_the_camera_alone_and_moving_puts_the_camera_back_on_the_pivot()
    {
        using var rig = Rig();
        rig.EnterThirdPerson();
        Assert.True(rig.Cam.idleRotating);
        Assert.True(rig.Look.idleRotate);
        Quaternion pivot = rig.Pivot.Rotation;

        // The look input turns the orbit; the pivot, and so the player's aim, stays.
        rig.Look.yaw = 120f;
        rig.Look.pitch = 20f;
        rig.StepSeconds(1f);
        Assert.Equal(pivot, rig.Pivot.Rotation);
        Assert.True(MathEx.Angle(rig.Cam.camRotation, rig.CamTransform.Rotation) < 1e-3f);
        // Pitch has the opposite sign to the Euler x angle, so a pitch of 20 appears as -20. The
        // half degree of slack covers what is left of the easing after one second.
        Assert.True(MathEx.Angle(MathEx.FromEuler(-20f, 120f, 0f), rig.CamTransform.Rotation) < 0.5f);
        CameraControlAssert.Placed(rig, rig.CamTransform);

        // The key and the body's moving flag are set separately, because the rig does not derive
        // one from the other here. The key alone already ends the idle orbit, as the `Busy.Moving`
        // case shows.
        rig.Keys.Press(Key.W);
        rig.Body.moving = true;
        rig.Step();
        Assert.False(rig.Cam.idleRotating);
        Assert.False(rig.Look.idleRotate);
        Assert.True(rig.Cam.angleState);
        // In aim mode the pivot takes over the camera's rotation and the camera returns to a zero
        // local pose beneath it. That is why the placement check now looks at the pivot.
        Assert.True(MathEx.Angle(rig.Cam.camRotation, rig.Pivot.Rotation) < 1e-3f);
        Assert.True(MathEx.Angle(Quaternion.Identity, rig.CamTransform.LocalRotation) < 1e-3f);
        Assert.True(rig.CamTransform.LocalPosition.Length() < 1e-3f);
        CameraControlAssert.Placed(rig, rig.Pivot);

        rig.Keys.Release(Key.W);
        rig.Body.moving = false;
        // Taken before the step so that going idle again can be compared with the last aiming
        // view: the pivot has to keep that rotation when the orbit is detached from it.
        Quaternion cam = rig.CamTransform.Rotation;
        rig.Step();
        Assert.False(rig.Cam.angleState);
        Assert.True(rig.Cam.idleRotating);
        Assert.True(MathEx.Angle(cam, rig.Pivot.Rotation) < 1e-3f);
    }

    /// <summary>
    /// Each value names one condition that is enough by itself to end the idle orbit. The switch in
    /// the test below sets exactly one input or field per value, so a new value needs its own case
    /// there.
    /// </summary>
    public enum Busy
    {
        Moving,
        Firing,
        Grenade,
        Melee,
        JustReleased,
        Throwing,
        ConstantLooking,
        Zoomed,
    }

    [Theory]
    [InlineData(Busy.Moving)]
    [InlineData(Busy.Firing)]
    [InlineData(Busy.Grenade)]
    [InlineData(Busy.Melee)]
    [InlineData(Busy.JustReleased)]
    [InlineData(Busy.Throwing)]
    [InlineData(Busy.ConstantLooking)]
    [InlineData(Busy.Zoomed)]
    public void Any_activity_of_the_player_keeps_the_camera_in_aim_mode(Busy busy)
    {
        using var rig = Rig();
        rig.EnterThirdPerson();
        // The camera must be idle first, or the later check that it is not would prove nothing
        // about the activity.
        Assert.True(rig.Cam.idleRotating);
        switch (busy)
        {
            case Busy.Moving: rig.Keys.Press(Key.A); break;
            case Busy.Firing: rig.Keys.Press(Key.LeftControl); break;
            case Busy.Grenade: rig.Keys.Press(Key.G); break;
            case Busy.Melee: rig.Keys.Press(Key.V); break;
            // A release time equal to the current time counts as a shot only just let go, which
            // still holds aim mode for the next frame.
            case Busy.JustReleased: rig.Gun.releaseTime = rig.Now; break;
            case Busy.Throwing: rig.Weapons.offhandThrowActive = true; break;
            case Busy.ConstantLooking: rig.Cam.constantLooking = true; break;
            case Busy.Zoomed: rig.Player.zoomed = true; break;
        }
        rig.Step();
        Assert.False(rig.Cam.idleRotating);
        Assert.True(rig.Cam.angleState);
        Assert.True(MathEx.Angle(rig.Cam.camRotation, rig.Pivot.Rotation) < 1e-3f);
    }

    [Fact]
    public void Holding_the_toggle_orbits_a_moving_player_and_the_aim_is_read_again_afterwards()
    {
        using var rig = Rig();
        rig.EnterThirdPerson();
        rig.Keys.Press(Key.W);
        rig.Step();
        Assert.True(rig.Cam.angleState);
        // The key for walking stays down from here on, so the orbit comes from the held toggle and
        // not from idling. That is why `rotating` is set while `idleRotating` stays false.
        rig.PressToggle();
        rig.HoldToggle(20);
        Assert.True(rig.Cam.rotating);
        Assert.True(rig.Cam.rotated);
        Assert.False(rig.Cam.idleRotating);
        Assert.False(rig.Cam.angleState);

        // The pivot was left where it was while orbiting; aim mode takes the aim from it again.
        rig.Pivot.Rotation = MathEx.AboutUp(75f);
        rig.ReleaseToggle();
        Assert.False(rig.Cam.rotated);
        // The yaw comes from the pivot, turned by hand to 75 degrees during the orbit, and not
        // from the angle the orbit had reached.
        Assert.Equal(75f, rig.Look.yaw, 1e-3f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0.25f)]
    public void The_orbit_turns_at_real_time_pace_in_slow_motion(float timeScale)
    {
        using var rig = Rig();
        rig.EnterThirdPerson();
        rig.H.Host.Time.TimeScale = timeScale;
        // A frame at the new time scale runs before the yaw changes, so the turn being measured
        // starts from a settled camera at zero.
        rig.Step();
        Assert.True(MathEx.Angle(Quaternion.Identity, rig.Cam.camRotation) < 1e-2f);
        rig.Look.yaw = 60f;
        rig.Step();
        // One frame of a sixtieth of a second covers 0.35 of the turn, whatever the time scale.
        Assert.Equal(60f * 0.65f, MathEx.Angle(MathEx.AboutUp(60f), rig.Cam.camRotation), 0.05f);
    }

    [Fact]
    public void The_gun_faces_where_the_camera_looks_and_the_weapon_offsets_clear_while_standing()
    {
        using var rig = Rig();
        rig.EnterThirdPerson();
        rig.Sights.side = 0.2f;
        rig.Sights.raise = 0.1f;
        rig.Look.yaw = 90f;
        rig.StepSeconds(0.5f);
        // Both offsets are cleared while the player stands. The second half sets the moving flag
        // and expects the side offset to survive a frame, so clearing must stay tied to standing.
        Assert.Equal(0f, rig.Sights.side);
        Assert.Equal(0f, rig.Sights.raise);
        Transform holder = rig.Player.weaponObj!.Transform;
        Assert.True(MathEx.Angle(rig.CamTransform.Rotation, holder.Rotation) < 2f);

        rig.Body.moving = true;
        rig.Sights.side = 0.2f;
        rig.Step();
        Assert.Equal(0.2f, rig.Sights.side);
    }
}

internal static class CameraControlAssert
{
    /// <summary>The placed object sits behind the follow point at the eased distance, raised by the height offset.</summary>
    public static void Placed(CameraRig rig, Transform placed)
    {
        Game.Camera.CameraControl c = rig.Cam;
        // `currentDistance` is zero or a negative wall correction, so it is added: 6.5 with a
        // correction of -4.5 leaves 2. The height follows the player's own up axis, not the
        // world's.
        Vector3 expected = c.camPos + c.direction * (c.currentDistance + c.smoothedDistance)
            + rig.PlayerObj.Transform.Up * c.offsetAmt.Y;
        Assert.True(Vector3.Distance(expected, placed.Position) < 1e-3f, $"expected {expected}, got {placed.Position}");
    }
}
