/*
 * Covers a UI button from pointer input to the calls it makes. ButtonScene builds a button with
 * two scene-wired calls and two code listeners that all write to one receiver, so the order of its
 * Calls list shows what ran and when. The tests move, press and release a simulated pointer, then
 * check that list, the button's look or its drawn colour. The scene is handed to the caller, who
 * must dispose it.
 */
using Engine.Core;
using Engine.Events;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class ButtonTests
{
    /// <summary>
    /// The button covers x 100 to 300 and y 100 to 150, so (150, 120) is inside it and (700, 500)
    /// is not. The label lies over the whole button, so a click there must reach the button through
    /// its text.
    /// </summary>
    private static (UiScene Ui, UiButton Button, UiReceiver UiReceiver) ButtonScene()
    {
        var ui = new UiScene();
        UiReceiver receiver = ui.World.CreateObject("Receiver").AddComponent<UiReceiver>();
        SceneObject b = ui.Element("Button", null, 100, 100, 200, 50);
        UiButton button = b.AddComponent<UiButton>();
        ui.Element("Label", b, 0, 0, 200, 50, image: false).AddComponent<UiText>().Text = "Play";
        // The call names its target by component type and method as text. "Note" is a plain
        // string, so renaming that method on the receiver would not be caught by the compiler
        // here.
        button.Clicked.Calls.Add(new SceneCall { Target = receiver.Object, ComponentType = nameof(UiReceiver), Method = "Note", Argument = "wired 1", HasArgument = true });
        button.Clicked.Calls.Add(new SceneCall { Target = receiver.Object, ComponentType = nameof(UiReceiver), Method = "Note", Argument = "wired 2", HasArgument = true });
        button.Clicked.AddListener(() => receiver.Calls.Add("code 1"));
        button.Clicked.AddListener(() => receiver.Calls.Add("code 2"));
        return (ui, button, receiver);
    }

    [Fact]
    public void A_button_click_runs_its_scene_wired_calls_then_its_code_listeners()
    {
        (UiScene ui, UiButton _, UiReceiver receiver) = ButtonScene();
        using (ui)
        {
            ui.ClickAt(150, 120);
            Assert.Equal(["wired 1", "wired 2", "code 1", "code 2"], receiver.Calls);
        }
    }

    /// <summary>
    /// A click needs press and release over the same button. This test breaks the release half and
    /// the next one the press half.
    /// </summary>
    [Fact]
    public void A_press_released_away_from_the_button_does_not_click()
    {
        (UiScene ui, UiButton _, UiReceiver receiver) = ButtonScene();
        using (ui)
        {
            ui.PointAt(150, 120);
            ui.Press();
            ui.PointAt(700, 500);
            ui.Release();
            Assert.Empty(receiver.Calls);
        }
    }

    [Fact]
    public void A_press_that_began_elsewhere_does_not_click_on_release_over_the_button()
    {
        (UiScene ui, UiButton _, UiReceiver receiver) = ButtonScene();
        using (ui)
        {
            // A second element takes the press at (650, 450), so the press lands on something
            // instead of on empty screen.
            ui.Element("Other", null, 600, 400, 100, 100);
            ui.PointAt(650, 450);
            ui.Press();
            ui.PointAt(150, 120);
            ui.Release();
            Assert.Empty(receiver.Calls);
        }
    }

    [Fact]
    public void The_look_follows_hover_and_press_and_tints_the_drawn_colour()
    {
        (UiScene ui, UiButton button, UiReceiver _) = ButtonScene();
        using (ui)
        {
            ui.PointAt(700, 500);
            Assert.Equal(UiLook.Normal, button.Look);
            ui.PointAt(150, 120);
            Assert.Equal(UiLook.Hover, button.Look);
            ui.Press();
            Assert.Equal(UiLook.Pressed, button.Look);
            // Command 0 is the button's own image, since the label below it draws text after its
            // parent.
            Assert.Equal(button.PressedColour, ui.Ui.DrawCommands[0].Colour);
            ui.Release();
            Assert.Equal(UiLook.Hover, button.Look);
            ui.PointAt(700, 500);
            Assert.Equal(UiLook.Normal, button.Look);
        }
    }

    [Fact]
    public void A_group_that_is_not_interactable_disables_the_button()
    {
        (UiScene ui, UiButton button, UiReceiver receiver) = ButtonScene();
        using (ui)
        {
            // The group sits on the canvas object, an ancestor of the button, so the setting has
            // to reach down the tree.
            ui.Canvas.Object.AddComponent<UiCanvasGroup>().Interactable = false;
            ui.ClickAt(150, 120);
            Assert.Equal(UiLook.Disabled, button.Look);
            Assert.Empty(receiver.Calls);
            // Click called from code must obey the disabled state too, not just pointer input.
            button.Click();
            Assert.Empty(receiver.Calls);
        }
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_next_one_still_runs()
    {
        (UiScene ui, UiButton button, UiReceiver receiver) = ButtonScene();
        using (ui)
        {
            // This clears the code listeners only: the wired calls stay and still come first in
            // the expected list.
            button.Clicked.RemoveAllListeners();
            button.Clicked.AddListener(() => throw new InvalidOperationException("boom"));
            button.Clicked.AddListener(() => receiver.Calls.Add("after"));
            ui.ClickAt(150, 120);
            Assert.Equal(["wired 1", "wired 2", "after"], receiver.Calls);
            Assert.True(ui.Host.Log.Any(Engine.Diagnostics.LogLevel.Error));
        }
    }
}
