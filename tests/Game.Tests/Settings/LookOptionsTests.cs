/*
 * Checks that the look options reach the player's view, survive a restart and can be changed on
 * the menu's look page. The view tests build a PlayerRig, set LookSettings through its host, feed
 * in mouse or gamepad movement and measure how far the view turned. Most expectations are
 * relative: the same movement is made with and without the option, and the two results are
 * compared, so they do not depend on the rig's own sensitivity. The storage and menu tests use
 * hosts of their own.
 */
using System.Numerics;
using Engine.Input;
using Game.Settings;
using Game.Tests.Kit.FirstPerson;

namespace Game.Tests.Settings;

/// <summary>Invert look, the gamepad's look sensitivity and the field of view on the player rig, driven by the mouse and a gamepad.</summary>
public sealed class LookOptionsTests
{
    public enum Device
    {
        Mouse,
        Gamepad,
    }

    /// <summary>
    /// expectedShare is the pitch change with the options set, divided by the change without them:
    /// an inverted stick at sensitivity 0.5 gives -0.5. Rows that set the other device's options
    /// expect no effect from them, such as the mouse at a gamepad sensitivity of 3, which stays at
    /// -1.
    /// </summary>
    [Theory]
    [InlineData(Device.Mouse, false, false, 1f, 1f)]
    [InlineData(Device.Mouse, true, false, 1f, -1f)]
    [InlineData(Device.Mouse, false, true, 1f, 1f)]
    [InlineData(Device.Mouse, true, false, 3f, -1f)]
    [InlineData(Device.Gamepad, false, false, 1f, 1f)]
    [InlineData(Device.Gamepad, false, true, 1f, -1f)]
    [InlineData(Device.Gamepad, true, false, 1f, 1f)]
    [InlineData(Device.Gamepad, false, false, 2f, 2f)]
    [InlineData(Device.Gamepad, false, true, 0.5f, -0.5f)]
    public void Looking_up_turns_the_view_and_the_first_person_camera_by_the_inversion_and_sensitivity_of_its_device(
        Device device, bool invertMouse, bool invertPad, float padSensitivity, float expectedShare)
    {
        (float pitch, float yaw, float cameraPitch) plain = LookUpAndRight(device, null);
        (float pitch, float yaw, float cameraPitch) set = LookUpAndRight(device, look =>
        {
            look.InvertMouseY = invertMouse;
            look.InvertGamepadY = invertPad;
            look.GamepadSensitivity = padSensitivity;
        });
        // Had the view not moved at all, zero would match any share, so the plain run must turn it
        // first.
        Assert.True(plain.pitch > 1f, $"pitch {plain.pitch}");
        Assert.Equal(plain.pitch * expectedShare, set.pitch, 1e-3f);
        // The camera's angle is worked out from its forward vector and gets a wider tolerance than
        // the pitch field.
        Assert.Equal(plain.cameraPitch * expectedShare, set.cameraPitch, 0.05f);
        // Sideways look is never inverted; the stick's follows its sensitivity, the mouse's stays.
        float yawShare = device == Device.Gamepad ? padSensitivity : 1f;
        Assert.Equal(plain.yaw * yawShare, set.yaw, 1e-3f);
    }

    [Fact]
    public void In_third_person_the_orbit_follows_the_inverted_look()
    {
        // Returns the change in the height of the camera's forward vector, positive when it ends
        // up looking higher. Each call has its own rig, so the two runs cannot affect each other.
        float Orbit(bool invert)
        {
            using var rig = new PlayerRig();
            rig.Host.Host.GetSystem<LookSettings>().InvertMouseY = invert;
            rig.Host.StepSeconds(1f);
            rig.Tap(Key.T);
            rig.Host.StepSeconds(2f);
            Assert.True(rig.Control.thirdPersonActive);
            float before = rig.Camera.Transform.Forward.Y;
            for (int i = 0; i < 10; i++)
            {
                // Negative y is a mouse movement upwards; ten frames of 8 add up to 80.
                rig.Keys.MoveBy(new Vector2(0f, -8f));
                rig.Host.Step();
            }
            rig.Host.StepSeconds(1f);
            return rig.Camera.Transform.Forward.Y - before;
        }

        float plain = Orbit(false);
        float inverted = Orbit(true);
        Assert.True(plain > 0.05f, $"the orbit looked {plain} up");
        // The sign is what counts: the same movement must tilt the view the other way, by more
        // than a trace.
        Assert.True(inverted < -0.05f, $"the inverted orbit looked {inverted}");
    }

    /// <summary>
    /// The setting is held to the range 60 to 110: 130 gives 110 and 20 gives 60, while values
    /// inside pass unchanged.
    /// </summary>
    [Theory]
    [InlineData(60f, 60f)]
    [InlineData(95f, 95f)]
    [InlineData(110f, 110f)]
    [InlineData(130f, 110f)]
    [InlineData(20f, 60f)]
    public void The_field_of_view_reaches_the_main_camera_in_first_and_third_person_and_aiming_narrows_it(float chosen, float inForce)
    {
        using var rig = new PlayerRig();
        rig.Host.Host.GetSystem<LookSettings>().FieldOfView = chosen;
        rig.Host.StepSeconds(0.5f);
        Assert.Equal(inForce, rig.Camera.FieldOfView);
        rig.Keys.Press(MouseButton.Right);
        rig.Host.StepSeconds(1f);
        // Aiming narrows by a share of the field in force, so at a chosen 130 the base is 110 and
        // not 130.
        Assert.Equal(inForce * rig.Sights.sightsFovShare, rig.Camera.FieldOfView, 1e-3f);
        rig.Keys.Release(MouseButton.Right);
        // The aim is released and given time to end before the switch, so the last check sees the
        // plain field of view in third person.
        rig.Host.StepSeconds(1f);
        rig.Tap(Key.T);
        rig.Host.StepSeconds(1f);
        Assert.True(rig.Control.thirdPersonActive);
        Assert.Equal(inForce, rig.Camera.FieldOfView, 1e-3f);
    }

    [Fact]
    public void The_options_are_stored_and_in_force_in_the_next_run()
    {
        string dir = Directory.CreateTempSubdirectory("look-options").FullName;
        string prefs = Path.Combine(dir, "prefs.json");
        try
        {
            // Disposing the first host before the second reads the same file stands for ending the
            // game and starting it again.
            using (var first = new GameTestHost(prefsPath: prefs))
            {
                LookSettings look = first.Host.GetSystem<LookSettings>();
                look.InvertMouseY = true;
                look.GamepadSensitivity = 2.5f;
                look.FieldOfView = 100f;
                look.HeadBob = 0.25f;
                look.Roll = 0f;
                look.LandingDip = 0.5f;
                look.Subtitles = true;
                first.Step();
            }
            using var second = new GameTestHost(prefsPath: prefs);
            LookSettings again = second.Host.GetSystem<LookSettings>();
            Assert.True(again.InvertMouseY);
            // This option was not set in the first run; it must not have picked up the mouse's
            // inversion.
            Assert.False(again.InvertGamepadY);
            Assert.Equal(2.5f, again.GamepadSensitivity);
            Assert.Equal(100f, again.FieldOfView);
            Assert.Equal(0.25f, again.HeadBob);
            Assert.Equal(0f, again.Roll);
            Assert.Equal(0.5f, again.LandingDip);
            Assert.True(again.Subtitles);
            HeadlessInputBackend keys = second.Host.GetSystem<InputSystem>().Headless!;
            keys.MoveBy(new Vector2(0f, -10f));
            second.Step();
            // Moving the mouse up normally gives a positive "Mouse Y"; the negative value shows
            // that the stored inversion is at work, not merely read back.
            Assert.True(second.Host.GetSystem<InputSystem>().Axis("Mouse Y") < 0f);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_look_page_of_the_menu_shows_the_stored_options_and_its_controls_change_them()
    {
        using var h = new Flow.FlowHost();
        h.LoadContent("Main Menu");
        LookSettings look = h.Host.GetSystem<LookSettings>();
        // Set before the page opens, so the slider and its text have to be filled from the
        // settings and not from their own defaults.
        look.FieldOfView = 90f;
        h.Step();
        h.World.FindByName("OPTIONS")!.GetComponent<Engine.UI.UiButton>()!.Click();
        h.World.FindByName("LOOK")!.GetComponent<Engine.UI.UiButton>()!.Click();
        h.Step();
        LookOptionsPage page = h.World.FindComponent<LookOptionsPage>()!;
        Assert.True(page.Object.ActiveInHierarchy);
        Assert.Equal(90f, page.FieldOfViewSlider!.Value);
        Assert.Equal("90°", page.FieldOfViewText!.Text);
        Assert.Equal("100 %", page.HeadBobText!.Text);

        // No frame is stepped between these changes and the checks, so each control has to pass
        // its value on at once.
        page.FieldOfViewSlider.Value = 105f;
        page.HeadBobSlider!.Value = 0f;
        page.RollSlider!.Value = 40f;
        page.LandingDipSlider!.Value = 75f;
        page.GamepadSensitivitySlider!.Value = 2f;
        page.InvertMouseToggle!.IsOn = true;
        page.InvertGamepadToggle!.IsOn = true;
        page.SubtitlesToggle!.IsOn = true;
        // The roll and landing dip sliders count in percent, so 40 becomes 0.4 and 75 becomes
        // 0.75; field of view and gamepad sensitivity are passed on as they are.
        Assert.Equal((105f, 0f, 0.4f, 0.75f, 2f), (look.FieldOfView, look.HeadBob, look.Roll, look.LandingDip, look.GamepadSensitivity));
        Assert.True(look.InvertMouseY && look.InvertGamepadY && look.Subtitles);
        Assert.Equal("0 %", page.HeadBobText.Text);
        Assert.Equal("2.00x", page.GamepadSensitivityText!.Text);
        Assert.Equal(105f, h.Host.Prefs.GetFloat(SettingsKeys.FieldOfView));
    }

    /// <summary>
    /// Makes one fixed movement, up and to the right, on a fresh rig and returns the changes in
    /// degrees. A null set leaves the default options, which gives the run the others are compared
    /// with.
    /// </summary>
    private static (float Pitch, float Yaw, float CameraPitch) LookUpAndRight(Device device, Action<LookSettings>? set)
    {
        using var rig = new PlayerRig();
        if (set is not null)
        {
            set(rig.Host.Host.GetSystem<LookSettings>());
        }
        rig.Host.StepSeconds(1f);
        // The starting angles are taken after the rig has had a second to settle, since only the
        // differences are returned.
        float pitch = rig.Look.pitch;
        float yaw = rig.Look.yaw;
        float cameraPitch = Elevation(rig.Camera.Transform.Forward);
        if (device == Device.Gamepad)
        {
            rig.Keys.ConnectGamepad();
            // Stick up and a little right: the stick's y is positive downwards.
            rig.Keys.SetGamepadAxis(GamepadAxis.RightY, -0.6f);
            rig.Keys.SetGamepadAxis(GamepadAxis.RightX, 0.4f);
            rig.Host.Step(5);
            // The stick acts for as long as it is held, so it is centred after five frames;
            // otherwise the view would go on turning during the wait below.
            rig.Keys.SetGamepadAxis(GamepadAxis.RightY, 0f);
            rig.Keys.SetGamepadAxis(GamepadAxis.RightX, 0f);
        }
        else
        {
            for (int i = 0; i < 5; i++)
            {
                // Mouse movement counts by distance, so five frames add up to 20 to the right and
                // 30 up.
                rig.Keys.MoveBy(new Vector2(4f, -6f));
                rig.Host.Step();
            }
        }
        // Gives the camera time to catch up with the look angles before it is measured.
        rig.Host.StepSeconds(0.5f);
        return (rig.Look.pitch - pitch, rig.Look.yaw - yaw, Elevation(rig.Camera.Transform.Forward) - cameraPitch);
    }

    /// <summary>
    /// Degrees above the horizon, for a forward vector of length one: a Y of 0.5 gives 30. Rounding
    /// can push Y slightly past 1, where Asin would return NaN, hence the clamp.
    /// </summary>
    private static float Elevation(Vector3 forward) => MathF.Asin(Math.Clamp(forward.Y, -1f, 1f)) * 180f / MathF.PI;
}
