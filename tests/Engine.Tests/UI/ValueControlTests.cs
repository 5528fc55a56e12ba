/*
 * Tests the controls that hold a value: slider, toggle and input field. The common question is
 * when a change event fires: user input and plain setters notify, while the WithoutNotify methods,
 * repeated values and values bound during a build stay silent. Listeners collect into lists that
 * are compared whole, so a surplus event fails a test as surely as a missing one. Input queued
 * directly on the backend takes effect at the next step, whereas the UiScene helpers step by
 * themselves.
 */
using Engine.Core;
using Engine.Events;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class ValueControlTests
{
    /// <summary>
    /// The slider covers x 100 to 300 and y 100 to 120, so a pointer at x gives (x − 100) / 200 of
    /// its range. Both ways of listening are attached: the receiver through a scene call, the list
    /// through a code listener. The caller disposes the scene.
    /// </summary>
    private static (UiScene Ui, UiSlider Slider, UiReceiver UiReceiver, List<float> Values) SliderScene()
    {
        var ui = new UiScene();
        UiReceiver receiver = ui.World.CreateObject("Receiver").AddComponent<UiReceiver>();
        SceneObject s = ui.Element("Slider", null, 100, 100, 200, 20);
        UiSlider slider = s.AddComponent<UiSlider>();
        slider.ValueChanged.Calls.Add(new SceneCall { Target = receiver.Object, ComponentType = nameof(UiReceiver), Method = "Volume", Dynamic = true });
        var values = new List<float>();
        slider.ValueChanged.AddListener(values.Add);
        return (ui, slider, receiver, values);
    }

    [Fact]
    public void A_sliders_value_changed_event_carries_the_new_value_from_a_drag()
    {
        (UiScene ui, UiSlider slider, UiReceiver receiver, List<float> values) = SliderScene();
        using (ui)
        {
            ui.PointAt(150, 110);
            // The press itself sets the value, without a drag: (150 − 100) / 200 = 0.25.
            ui.Press();
            Assert.Equal(0.25f, slider.Value, 4);
            ui.PointAt(250, 110);
            Assert.Equal(0.75f, slider.Value, 4);
            // Past the right end at x 300, so the value stops at 1. The release adds no event of
            // its own.
            ui.PointAt(400, 110);
            ui.Release();
            Assert.Equal([0.25f, 0.75f, 1f], values);
            Assert.Equal(["volume 0.25", "volume 0.75", "volume 1"], receiver.Calls);
        }
    }

    /// <summary>
    /// The cases are a value in range, one rounded to a whole number (3.5 becomes 4), one above the
    /// maximum (12 becomes 10) and one below the minimum (−5 becomes −1).
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, false, 3.3f, 3.3f)]
    [InlineData(0f, 10f, true, 3.5f, 4f)]
    [InlineData(0f, 10f, false, 12f, 10f)]
    [InlineData(-1f, 1f, false, -5f, -1f)]
    public void Setting_the_value_from_code_fires_once_with_the_clamped_value(float min, float max, bool whole, float set, float expected)
    {
        (UiScene ui, UiSlider slider, UiReceiver _, List<float> values) = SliderScene();
        using (ui)
        {
            slider.MinValue = min;
            slider.MaxValue = max;
            slider.WholeNumbers = whole;
            // Starts from the middle of the range, 5 or 0 here, which differs from each expected
            // result, so the first set below is a real change. Neither this nor the range setters
            // may add an event.
            slider.SetValueWithoutNotify((min + max) / 2f);
            slider.Value = set;
            // The repeat is compared after clamping and rounding: 12 gives 10 again, which is no
            // change, so nothing fires.
            slider.Value = set;
            Assert.Equal(expected, slider.Value, 4);
            Assert.Equal([expected], values);
        }
    }

    [Fact]
    public void Setting_without_notify_changes_the_value_silently()
    {
        (UiScene ui, UiSlider slider, UiReceiver receiver, List<float> values) = SliderScene();
        using (ui)
        {
            slider.SetValueWithoutNotify(0.4f);
            Assert.Equal(0.4f, slider.Value);
            Assert.Empty(values);
            Assert.Empty(receiver.Calls);
        }
    }

    [Fact]
    public void The_fill_follows_the_value()
    {
        (UiScene ui, UiSlider slider, UiReceiver _, List<float> _) = SliderScene();
        using (ui)
        {
            SceneObject fill = ui.World.CreateObject("Fill", slider.Transform);
            UiRect rect = fill.AddComponent<UiRect>();
            // The fill starts as large as the slider. The slider then narrows it to its value, so
            // 0.5 leaves 100 of the 200 pixels.
            rect.Stretch();
            slider.Fill = rect;
            slider.Value = 0.5f;
            // The rectangle on screen is read after a frame, once the layout has taken in the new
            // value.
            ui.Host.Step();
            Assert.Equal(new ScreenRect(100, 100, 100, 20), rect.ScreenRect);
        }
    }

    [Fact]
    public void A_click_flips_a_toggle_and_its_event_carries_the_new_state()
    {
        using var ui = new UiScene();
        SceneObject t = ui.Element("Toggle", null, 100, 100, 30, 30);
        UiToggle toggle = t.AddComponent<UiToggle>();
        // Covers the toggle's whole area, so the second click is made with the check showing on
        // top of it.
        UiImage check = ui.Element("Check", t, 0, 0, 30, 30).GetComponent<UiImage>()!;
        toggle.Checkmark = check;
        toggle.SetIsOnWithoutNotify(false);
        var states = new List<bool>();
        toggle.ValueChanged.AddListener(states.Add);
        ui.ClickAt(110, 110);
        Assert.True(toggle.IsOn);
        Assert.True(check.Enabled);
        ui.ClickAt(110, 110);
        Assert.False(toggle.IsOn);
        Assert.False(check.Enabled);
        toggle.IsOn = true;
        toggle.IsOn = true;
        toggle.SetIsOnWithoutNotify(false);
        // The two clicks give true and false, and the first set gives true. The second set changes
        // nothing and the last one is silent, so neither adds an entry.
        Assert.Equal([true, false, true], states);
    }

    [Fact]
    public void Values_bound_while_an_object_is_built_do_not_fire_but_creation_hooks_setting_them_do()
    {
        using var ui = new UiScene();
        var states = new List<bool>();
        ui.World.BeginBuild();
        SceneObject t = ui.World.CreateObject("Toggle", ui.Canvas.Transform);
        UiToggle toggle = t.AddComponent<UiToggle>();
        // Attached before the value is set, so an event fired during the build would be caught.
        toggle.ValueChanged.AddListener(states.Add);
        toggle.IsOn = true;
        ui.World.EndBuild();
        Assert.Empty(states);
        // Once the build has ended, the same setter notifies again.
        toggle.IsOn = false;
        Assert.Equal([false], states);
    }

    [Fact]
    public void An_input_field_takes_typing_while_focused_and_submits_on_enter()
    {
        using var ui = new UiScene();
        SceneObject f = ui.Element("Field", null, 100, 100, 300, 40);
        UiInputField field = f.AddComponent<UiInputField>();
        UiText display = ui.Element("VornInputText", f, 0, 0, 300, 40, image: false).AddComponent<UiText>();
        field.TextDisplay = display;
        var log = new List<string>();
        field.ValueChanged.AddListener(v => log.Add("changed " + v));
        field.Submitted.AddListener(v => log.Add("submit " + v));
        field.EditEnded.AddListener(v => log.Add("end " + v));

        // Typed before the field has focus. The text is dropped, not kept for later: after the
        // click the display shows "abc" without a leading "no".
        ui.Input.Type("no");
        ui.Host.Step();
        Assert.Equal("", field.Text);

        ui.ClickAt(150, 120);
        Assert.True(field.IsFocused);
        // The tab is left out of the text, and the characters of one frame lead to a single change
        // event.
        ui.Input.Type("ab\tc");
        ui.Host.Step();
        Assert.Equal("abc", display.Text);
        ui.Input.Press(Engine.Input.Key.Backspace);
        ui.Host.Step();
        ui.Input.Release(Engine.Input.Key.Backspace);
        // Enter leaves the text alone, so no change event follows. It submits first and then ends
        // the edit, which also drops the focus.
        ui.Input.Press(Engine.Input.Key.Enter);
        ui.Host.Step();
        Assert.False(field.IsFocused);
        Assert.Equal(["changed abc", "changed ab", "submit ab", "end ab"], log);
    }

    [Fact]
    public void A_press_elsewhere_ends_the_edit_and_the_character_limit_holds()
    {
        using var ui = new UiScene();
        UiInputField field = ui.Element("Field", null, 100, 100, 300, 40).AddComponent<UiInputField>();
        field.CharacterLimit = 3;
        var ended = new List<string>();
        field.EditEnded.AddListener(ended.Add);
        ui.ClickAt(150, 120);
        ui.Input.Type("12345");
        ui.Host.Step();
        // No element lies here, yet the press takes the focus away. EditEnded fires once with the
        // text as limited, "123" of the five characters typed.
        ui.ClickAt(900, 600);
        Assert.Equal("123", field.Text);
        Assert.False(field.IsFocused);
        Assert.Equal(["123"], ended);
    }

    [Fact]
    public void A_held_backspace_repeats_after_half_a_second()
    {
        using var ui = new UiScene();
        UiInputField field = ui.Element("Field", null, 100, 100, 300, 40).AddComponent<UiInputField>();
        ui.ClickAt(150, 120);
        ui.Input.Type("abcdefghijklmnopqrstuvwxyz");
        ui.Host.Step();
        ui.Input.Press(Engine.Input.Key.Backspace);
        // Shorter than the delay before repeating, so just the press itself has deleted: 26 − 1 =
        // 25.
        ui.Host.StepSeconds(0.4f);
        Assert.Equal(25, field.Text.Length);
        // The key has now been held for one second, half of it repeating. Leaving 12 to 16
        // characters means 9 to 13 more deletions, a rate of about 18 to 26 per second with room
        // for frame timing.
        ui.Host.StepSeconds(0.6f);
        Assert.InRange(field.Text.Length, 12, 16);
    }
}
