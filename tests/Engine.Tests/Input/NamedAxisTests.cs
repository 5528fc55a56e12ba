/*
 * Checks what the input system returns for an axis name when it runs inside a complete headless
 * engine. Each test calls Start for a host of its own, scripts the devices through the headless
 * backend where it needs them, and disposes the host when done. Device changes are followed by a
 * Step before the axis is read, because the expected values describe the frame that took the
 * change in. Keys, mouse, wheel and gamepad are tried alone first, then against each other, and
 * the last tests cover unknown names, allocation and the per-axis factors.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.Tests.Hosting;

namespace Engine.Tests.Input;

public sealed class NamedAxisTests
{
    /// <summary>
    /// The three values belong together: the input system and its backend come from the returned
    /// host, so the caller must dispose that host and must not mix parts of two calls. The `!`
    /// relies on the input system having a headless backend when it is created this way.
    /// </summary>
    private static (HeadlessHost Host, InputSystem Input, HeadlessInputBackend Keys) Start()
    {
        var h = new HeadlessHost();
        InputSystem input = h.Host.GetSystem<InputSystem>();
        return (h, input, input.Headless!);
    }

    [Theory]
    [InlineData("Horizontal", Key.D, 1f)]
    [InlineData("Horizontal", Key.Right, 1f)]
    [InlineData("Horizontal", Key.A, -1f)]
    [InlineData("Horizontal", Key.Left, -1f)]
    [InlineData("Vertical", Key.W, 1f)]
    [InlineData("Vertical", Key.Up, 1f)]
    [InlineData("Vertical", Key.S, -1f)]
    [InlineData("Vertical", Key.Down, -1f)]
    public void Movement_axes_read_minus_one_or_one_from_keys(string axis, Key key, float expected)
    {
        (HeadlessHost h, InputSystem input, HeadlessInputBackend keys) = Start();
        using (h)
        {
            keys.Press(key);
            h.Step();
            Assert.Equal(expected, input.Axis(axis));
            // Three more frames without a new press show that the axis follows the held key and
            // not the moment it went down.
            h.Step(3);
            Assert.Equal(expected, input.Axis(axis));
            keys.Release(key);
            h.Step();
            Assert.Equal(0f, input.Axis(axis));
        }
    }

    [Fact]
    public void Opposite_keys_cancel_to_exactly_zero()
    {
        (HeadlessHost h, InputSystem input, HeadlessInputBackend keys) = Start();
        using (h)
        {
            // A alone gives -1 and D alone gives 1. The sum is compared without a tolerance, so a
            // leftover fraction would fail.
            keys.Press(Key.A);
            keys.Press(Key.D);
            h.Step();
            Assert.Equal(0f, input.Axis("Horizontal"));
        }
    }

    [Theory]
    [InlineData("Horizontal")]
    [InlineData("Vertical")]
    [InlineData("Mouse X")]
    [InlineData("Mouse Y")]
    [InlineData("Mouse ScrollWheel")]
    [InlineData("Mouse Scroll Wheel")]
    public void Every_axis_is_exactly_zero_when_idle(string axis)
    {
        (HeadlessHost h, InputSystem input, HeadlessInputBackend keys) = Start();
        using (h)
        {
            // The sticks rest slightly off centre, at 0.05 to 0.1 in size, which must count as
            // inside the dead zone. Without a connected pad this test would not cover stick drift
            // at all.
            keys.ConnectGamepad();
            keys.SetGamepadAxis(GamepadAxis.LeftX, 0.05f);
            keys.SetGamepadAxis(GamepadAxis.LeftY, -0.1f);
            keys.SetGamepadAxis(GamepadAxis.RightX, 0.1f);
            h.Step(2);
            // An unknown name reads 0 as well, so the zero below proves something only once the
            // axis is known to exist.
            Assert.True(input.HasAxis(axis));
            Assert.Equal(0f, input.Axis(axis));
        }
    }

    [Fact]
    public void Mouse_axes_are_this_frames_pixels_times_a_tenth_with_up_positive()
    {
        (HeadlessHost h, InputSystem input, HeadlessInputBackend keys) = Start();
        using (h)
        {
            // At a tenth per pixel, 30 to the right gives 3. Screen y grows downwards, so -20 is a
            // move up and reads as +2.
            keys.MoveBy(new Vector2(30, -20));
            h.Step();
            Assert.Equal(3f, input.Axis("Mouse X"), 5);
            Assert.Equal(2f, input.Axis("Mouse Y"), 5);
            // Movement belongs to the frame it happened in: a step without a new move must bring
            // both axes back to 0.
            h.Step();
            Assert.Equal(0f, input.Axis("Mouse X"));
            Assert.Equal(0f, input.Axis("Mouse Y"));
        }
    }

    [Fact]
    public void Both_wheel_names_read_notches_times_a_tenth()
    {
        (HeadlessHost h, InputSystem input, HeadlessInputBackend keys) = Start();
        using (h)
        {
            keys.Scroll(-2);
            h.Step();
            Assert.Equal(-0.2f, input.Axis("Mouse ScrollWheel"), 5);
            Assert.Equal(-0.2f, input.Axis("Mouse Scroll Wheel"), 5);
        }
    }

    [Fact]
    public void A_gamepad_stick_past_the_dead_zone_drives_the_axis_and_keys_win_over_it()
    {
        (HeadlessHost h, InputSystem input, HeadlessInputBackend keys) = Start();
        using (h)
        {
            keys.ConnectGamepad();
            // Pushing the stick up is negative on the device and positive on the axis, so -0.6
            // reads as 0.6. The value is passed on as it is, not stretched to make up for the dead
            // zone.
            keys.SetGamepadAxis(GamepadAxis.LeftY, -0.6f);
            h.Step();
            Assert.Equal(0.6f, input.Axis("Vertical"), 5);
            // The stick is still at -0.6 here. Adding both sources would give -1 + 0.6 = -0.4, so
            // the expected -1 shows that a held key replaces the stick.
            keys.Press(Key.S);
            h.Step();
            Assert.Equal(-1f, input.Axis("Vertical"));
        }
    }

    [Fact]
    public void An_unknown_axis_reads_zero_and_is_logged_once()
    {
        (HeadlessHost h, InputSystem input, _) = Start();
        using (h)
        {
            Assert.Equal(0f, input.Axis("Nope"));
            Assert.Equal(0f, input.Axis("Nope"));
            Assert.Single(h.Log.Entries, e => e.Text.Contains("'Nope'", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Reading_unknown_names_every_frame_allocates_nothing_after_the_first_warning()
    {
        (HeadlessHost h, InputSystem input, _) = Start();
        using (h)
        {
            // These first reads raise the warnings before measuring begins: one for the unknown
            // axis and one for the unknown button. That is why two entries are expected at the
            // end, although the loop asks through a different button method.
            float sum = input.Axis("Nope") + (input.IsButtonHeld("Nope") ? 1f : 0f);
            Assert.Equal(0, Allocations.Least(600, _ =>
            {
                h.Step();
                sum += input.Axis("Nope") + (input.ButtonWentDown("Nope") ? 1f : 0f);
            }));
            Assert.Equal(0f, sum);
            Assert.Equal(2, h.Log.Entries.Count(e => e.Text.Contains("'Nope'", StringComparison.Ordinal)));
        }
    }

    /// <summary>
    /// A move of -20 pixels gives 2 and a stick at -0.6 gives 0.6 before the factors. In the second
    /// row they become 2 × 1 = 2 and 0.6 × -2 = -1.2.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f, -2f, 0.6f)]
    [InlineData(1f, -2f, 2f, -1.2f)]
    [InlineData(1f, 1f, 2f, 0.6f)]
    public void Axis_factors_scale_the_mouse_and_the_gamepad_parts_apart_and_outlast_a_new_map(
        float mouseFactor, float padFactor, float mouseValue, float padValue)
    {
        (HeadlessHost h, InputSystem input, HeadlessInputBackend keys) = Start();
        using (h)
        {
            input.SetAxisFactors("Mouse Y", mouseFactor, padFactor);
            // Setting the map again after the factors checks that they are not lost when a map is
            // put in place.
            input.UseMap(input.Map);
            keys.MoveBy(new Vector2(0f, -20f));
            h.Step();
            Assert.Equal(mouseValue, input.Axis("Mouse Y"), 1e-5f);
            keys.ConnectGamepad();
            keys.SetGamepadAxis(GamepadAxis.RightY, -0.6f);
            // The mouse does not move in this frame, so the axis holds the gamepad part alone.
            h.Step();
            Assert.Equal(padValue, input.Axis("Mouse Y"), 1e-5f);
            keys.SetGamepadAxis(GamepadAxis.RightY, 0.1f);
            h.Step();
            // Inside the dead zone the axis stays exactly 0 whatever the factors.
            Assert.Equal(0f, input.Axis("Mouse Y"));
            Assert.Equal(0f, input.Axis("Mouse X"));
            input.SetAxisFactors("No Such Axis", 2f, 2f);
            Assert.Contains(h.Log.Entries, e => e.Text == "No input axis is named 'No Such Axis'; it reads as idle.");
        }
    }
}
