/*
 * Tests keys, mouse and gamepad buttons, typed text and the cursor through the InputSystem of a
 * HeadlessHost. The headless backend stands in for the devices: a test changes its state, calls
 * Step so that the input system takes it in, and then queries the result. Went-down and went-up
 * answers hold for one frame, so they must be read before the next Step. Cursor settings travel
 * the other way, from the input system to the backend.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Input;

namespace Engine.Tests.Input;

public sealed class KeysAndButtonsTests
{
    private sealed class KeyWatcher : Component
    {
        public List<string> Seen { get; } = [];

        protected override void OnFrame()
        {
            InputSystem input = Host.GetSystem<InputSystem>();
            // Read inside the frame hook, so the test sees what game code sees during the frame,
            // written as down/held/up.
            Seen.Add($"{input.WentDown(Key.Y)}/{input.IsHeld(Key.Y)}/{input.WentUp(Key.Y)}");
        }
    }

    [Fact]
    public void A_key_goes_down_in_one_frame_is_held_while_pressed_and_goes_up_once()
    {
        using var h = new HeadlessHost();
        HeadlessInputBackend keys = h.Host.GetSystem<InputSystem>().Headless!;
        KeyWatcher? w = null;
        h.LoadScene("s", (world, _) => w = world.CreateObject("w").AddComponent<KeyWatcher>());
        h.Step();
        keys.Press(Key.Y);
        h.Step(3);
        keys.Release(Key.Y);
        h.Step(2);
        // One entry per step: one before the press, three while pressed and two after the release.
        // Down and held are true together on the first pressed frame, but on the release frame
        // held is already false.
        Assert.Equal(
            ["False/False/False", "True/True/False", "False/True/False", "False/True/False", "False/False/True", "False/False/False"],
            w!.Seen);
    }

    /// <summary>
    /// The rows tie button names to their keys, so rebinding a button in the map means changing its
    /// row here.
    /// </summary>
    [Theory]
    [InlineData("Jump", Key.Space)]
    [InlineData("Sprint", Key.LeftShift)]
    [InlineData("Crouch", Key.C)]
    [InlineData("Use", Key.F)]
    [InlineData("Reload", Key.R)]
    [InlineData("Grenade", Key.G)]
    [InlineData("Melee", Key.V)]
    [InlineData("ToggleCamera", Key.T)]
    [InlineData("SwitchWeapon", Key.Q)]
    public void A_named_button_follows_its_key(string button, Key key)
    {
        using var h = new HeadlessHost();
        InputSystem input = h.Host.GetSystem<InputSystem>();
        input.Headless!.Press(key);
        h.Step();
        Assert.True(input.ButtonWentDown(button));
        Assert.True(input.IsButtonHeld(button));
        h.Step();
        Assert.False(input.ButtonWentDown(button));
        Assert.True(input.IsButtonHeld(button));
        input.Headless.Release(key);
        h.Step();
        Assert.True(input.ButtonWentUp(button));
        Assert.False(input.IsButtonHeld(button));
    }

    /// <summary>
    /// The right button drives both Fire2 and Aim, so one input may feed several named buttons.
    /// </summary>
    [Theory]
    [InlineData("Fire1", MouseButton.Left)]
    [InlineData("Fire2", MouseButton.Right)]
    [InlineData("Aim", MouseButton.Right)]
    public void Fire_buttons_follow_the_mouse(string button, MouseButton mouse)
    {
        using var h = new HeadlessHost();
        InputSystem input = h.Host.GetSystem<InputSystem>();
        input.Headless!.Press(mouse);
        h.Step();
        Assert.True(input.IsButtonHeld(button));
        Assert.True(input.WentDown(mouse));
    }

    [Fact]
    public void A_gamepad_button_holds_a_named_button_only_while_the_gamepad_is_connected()
    {
        using var h = new HeadlessHost();
        InputSystem input = h.Host.GetSystem<InputSystem>();
        // Set while no gamepad is connected: the backend keeps the state, but it has no effect
        // yet.
        input.Headless!.SetGamepadButton(GamepadButton.FaceDown, true);
        h.Step();
        Assert.False(input.IsButtonHeld("Jump"));
        input.Headless.ConnectGamepad();
        input.Headless.SetGamepadAxis(GamepadAxis.RightTrigger, 0.7f);
        h.Step();
        Assert.True(input.IsButtonHeld("Jump"));
        // The button was never pressed again, so connecting the gamepad is itself what makes it go
        // down in this frame.
        Assert.True(input.WentDown(GamepadButton.FaceDown));
        Assert.Equal(0.7f, input.GamepadAxisValue(GamepadAxis.RightTrigger));
        input.Headless.SetGamepadButton(GamepadButton.FaceDown, false);
        h.Step();
        Assert.True(input.WentUp(GamepadButton.FaceDown));
    }

    [Fact]
    public void Typed_text_arrives_in_the_next_frame_only()
    {
        using var h = new HeadlessHost();
        InputSystem input = h.Host.GetSystem<InputSystem>();
        input.Headless!.Type("ab7");
        h.Step();
        Assert.Equal("ab7", input.TypedCharacters.ToString());
        // With nothing new typed, the next step empties the text, so it has to be read in the
        // frame it arrives.
        h.Step();
        Assert.Equal("", input.TypedCharacters.ToString());
    }

    [Fact]
    public void Only_the_last_cursor_setting_of_a_frame_reaches_the_window()
    {
        using var h = new HeadlessHost();
        InputSystem input = h.Host.GetSystem<InputSystem>();
        HeadlessInputBackend backend = input.Headless!;
        h.Step();
        // Counted after a first step, so that any cursor change made at start-up is left out.
        int before = backend.CursorChanges;
        for (int i = 0; i < 3; i++)
        {
            input.CursorLock = CursorLock.Locked;
            input.CursorLock = CursorLock.Confined;
            input.CursorVisible = false;
            h.Step();
        }
        // Each round ends on Confined and hidden, so only the first differs from what the window
        // already has. Lock and visibility go out together as one change, and the passing Locked
        // is not sent.
        Assert.Equal(before + 1, backend.CursorChanges);
        Assert.Equal(CursorLock.Confined, backend.CursorLock);
        Assert.False(backend.CursorVisible);
        input.CursorLock = CursorLock.None;
        input.CursorVisible = true;
        h.Step();
        Assert.Equal(CursorLock.None, backend.CursorLock);
        Assert.True(backend.CursorVisible);
    }
}
