/*
 * Checks how mouse or touch input turns the view, and how that turn reaches the player. The tests
 * start from a PlayerRig that has settled for a while, move the headless mouse or install a stub
 * touch rig, step the host and compare the look's yaw and pitch with hand-worked angles. In the
 * usual mode the camera pivot turns along with the player; with the third-person flag yaw is
 * gathered but the pivot is left alone. The look sensitivity is a static value shared by all rigs.
 */
using System.Numerics;
using Engine.Input;
using Engine.Maths;
using Game.Kit.FirstPerson;
using Game.Kit.Touch;
using Game.Tests.Kit.Touch;

namespace Game.Tests.Kit.FirstPerson;

public sealed class MouseLookTests
{
    [Theory]
    [InlineData(CursorLock.Locked, 1f, true)]
    [InlineData(CursorLock.None, 1f, false)]
    [InlineData(CursorLock.Locked, 0f, false)]
    public void The_view_turns_only_while_the_cursor_is_locked_and_the_game_runs(CursorLock cursor, float timeScale, bool turns)
    {
        using var rig = new PlayerRig();
        rig.Host.StepSeconds(0.5f);
        rig.Host.Host.GetSystem<InputSystem>().CursorLock = cursor;
        rig.Host.Host.Time.TimeScale = timeScale;
        // A frame with the new cursor lock and time scale passes before the starting values are
        // read, so whatever that change causes is not taken for a turn.
        rig.Host.Step();
        Quaternion pivot = rig.Look.Transform.Rotation;
        float yaw = rig.Look.yaw;
        // 50 pixels right and 20 up: "Mouse X" 5 and "Mouse Y" 2, times the sensitivity 4.
        rig.Keys.MoveBy(new Vector2(50f, -20f));
        rig.Host.Step();
        if (turns)
        {
            Assert.Equal(yaw + 20f, rig.Look.yaw, 3);
            Assert.Equal(8f, rig.Look.pitch, 3);
            Assert.Equal(20f, rig.Look.horizontalDelta, 3);
            Assert.Equal(rig.Now, rig.Look.lastMovedTime);
            // Yaw may run beyond a full turn while Euler angles wrap, so both are brought into one
            // turn before they are compared.
            Assert.Equal(MathEx.Repeat360(rig.Look.yaw), MathEx.Repeat360(rig.Player.Transform.EulerAngles.Y), 2);
        }
        else
        {
            Assert.Equal(yaw, rig.Look.yaw);
            Assert.Equal(0f, rig.Look.pitch);
            Assert.True(MathEx.Angle(pivot, rig.Look.Transform.Rotation) < 0.001f);
        }
    }

    /// <summary>
    /// A sensitivity of 5 gives the plain turn and others scale it in proportion: 50 pixels are 5
    /// on the axis, 5 × 4 = 20 degrees, and 10 ÷ 5 doubles that to 40.
    /// </summary>
    [Theory]
    [InlineData(5f, 20f)]
    [InlineData(10f, 40f)]
    [InlineData(2.5f, 10f)]
    public void The_look_sensitivity_scales_the_turn(float lookSensitivity, float expectedYawTurn)
    {
        using var rig = new PlayerRig();
        rig.Host.StepSeconds(0.5f);
        rig.Host.Host.GetSystem<InputSystem>().CursorLock = CursorLock.Locked;
        float before = FpkLookSensitivity.Value;
        try
        {
            FpkLookSensitivity.Value = lookSensitivity;
            rig.Host.Step();
            float yaw = rig.Look.yaw;
            rig.Keys.MoveBy(new Vector2(50f, 0f));
            rig.Host.Step();
            Assert.Equal(yaw + expectedYawTurn, rig.Look.yaw, 3);
        }
        finally
        {
            // The value is static and outlives this rig, so it is put back even when an assertion
            // fails.
            FpkLookSensitivity.Value = before;
        }
    }

    [Fact]
    public void A_player_turned_by_something_else_keeps_the_new_facing()
    {
        using var rig = new PlayerRig();
        rig.Host.StepSeconds(0.5f);
        // A teleporter sets the arrival rotation on the player's own transform.
        rig.Player.Transform.Rotation = MathEx.AboutUp(150f);
        rig.Host.Step(3);
        // The look must take over the outside rotation as its own yaw; otherwise it would turn the
        // player back on the next frame.
        Assert.Equal(150f, MathEx.Repeat360(rig.Look.yaw), 2);
        Assert.Equal(150f, rig.Player.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void A_shot_kicks_the_view_up_and_the_kick_dies_away()
    {
        using var rig = new PlayerRig();
        rig.Host.StepSeconds(1f);
        rig.Tap(Key.LeftControl);
        // Tap runs a second frame after the shot, in which the kick may already be fading, so a
        // range is checked.
        Assert.InRange(rig.Look.recoilY, 1f, 1.5f);
        Vector3 forward = rig.Look.Transform.Forward;
        Assert.True(forward.Y > 0.01f, $"{forward}");
        rig.Host.StepSeconds(1f);
        Assert.True(rig.Look.recoilY < 0.01f);
    }

    /// <summary>
    /// The player turns with the view unless idle rotation is on and he stands still; moving makes
    /// him turn again even with idle rotation on.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void With_the_third_person_flag_the_look_gathers_yaw_and_leaves_the_pivot_alone(bool idleRotate, bool moving, bool playerTurns)
    {
        using var rig = new PlayerRig();
        rig.Host.StepSeconds(0.5f);
        // Without the camera, the flags stay as this test sets them.
        rig.Control.Enabled = false;
        rig.Look.thirdPerson = true;
        rig.Look.idleRotate = idleRotate;
        Quaternion pivot = rig.Look.Transform.Rotation;
        float playerYaw = rig.Player.Transform.EulerAngles.Y;
        if (moving)
        {
            rig.Keys.Press(Key.W);
        }
        // 100 pixels are 10 on the axis, times the sensitivity 4: 40 degrees of yaw.
        rig.Keys.MoveBy(new Vector2(100f, 0f));
        rig.Host.Step();
        Assert.Equal(40f, rig.Look.yaw, 3);
        Assert.True(MathEx.Angle(pivot, rig.Look.Transform.Rotation) < 0.001f);
        float turned = MathEx.Repeat360(rig.Player.Transform.EulerAngles.Y - playerYaw);
        Assert.Equal(playerTurns ? 40f : 0f, turned, 2);
    }

    [Fact]
    public void A_touch_rig_stands_in_for_the_movement_and_look_axes()
    {
        using var rig = new PlayerRig();
        rig.Host.StepSeconds(0.5f);
        rig.Host.Host.GetSystem<TouchControls>().Rig = new StubTouchRig().WithAxis("Vertical", 1f).WithAxis("Mouse X", 0.5f);
        float z = rig.Body.Transform.Position.Z;
        rig.Host.Step(10);
        // No key is pressed in this test, so the forward input can only come from the touch rig.
        Assert.Equal(1f, rig.Body.inputY);
        Assert.True(rig.Body.moving);
        Assert.True(rig.Body.Transform.Position.Z > z);
        // 0.5 of "Mouse X" a frame, times the sensitivity 4: 2 degrees a frame.
        Assert.Equal(20f, rig.Look.yaw, 2);
    }
}
