/*
 * Checks which pointer hooks a UI tree gets, and in what order, as the pointer moves, presses and
 * releases. Several tests share one tree whose recorders append to a single list, so the order
 * across elements is visible. The moves and presses go through UiScene, which runs a frame after
 * each, so the list can be compared straight after the call. Tests clear the list between steps
 * where an assertion should see the latest calls alone.
 */
using Engine.Core;
using Engine.Events;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class PointerEventTests
{
    /// <summary>
    /// The panel covers x 100 to 500 and y 100 to 300. A fills its left half and B its right half,
    /// meeting at x 300, so (150, 150) is in A, (350, 150) in B and (900, 600) outside the panel.
    /// The caller disposes the returned scene.
    /// </summary>
    private static (UiScene Ui, List<string> Log) PanelWithTwoChildren(bool eventSystem = true)
    {
        var ui = new UiScene(eventSystem);
        var log = new List<string>();
        ui.Canvas.Object.AddComponent<PointerRecorder>().Into = log;
        SceneObject panel = ui.Element("Panel", null, 100, 100, 400, 200);
        ui.Element("A", panel, 0, 0, 200, 200).AddComponent<PointerRecorder>().Into = log;
        ui.Element("B", panel, 200, 0, 200, 200).AddComponent<PointerRecorder>().Into = log;
        // Added after the children's recorders, so the expected order Canvas, Panel, A has to come
        // from the hierarchy, not from the order of adding.
        panel.AddComponent<PointerRecorder>().Into = log;
        return (ui, log);
    }

    [Fact]
    public void Pointer_enter_and_exit_reach_an_element_and_its_ancestors_once_each()
    {
        (UiScene ui, List<string> log) = PanelWithTwoChildren();
        using (ui)
        {
            ui.PointAt(150, 150);
            Assert.Equal(["enter:Canvas", "enter:Panel", "enter:A"], log);
            log.Clear();
            // Still inside A, so the chain under the pointer is unchanged and no hook may repeat.
            ui.PointAt(160, 170);
            Assert.Empty(log);
            // Panel and Canvas are ancestors of both A and B, so they stay entered and hear
            // nothing. The exit comes before the enter.
            ui.PointAt(350, 150);
            Assert.Equal(["exit:A", "enter:B"], log);
            log.Clear();
            ui.PointAt(900, 600);
            Assert.Equal(["exit:B", "exit:Panel", "exit:Canvas"], log);
        }
    }

    [Fact]
    public void Down_goes_to_the_element_and_its_ancestors_and_up_to_the_same_ones_wherever_it_is_released()
    {
        (UiScene ui, List<string> log) = PanelWithTwoChildren();
        using (ui)
        {
            ui.PointAt(150, 150);
            log.Clear();
            ui.Press();
            Assert.Equal(["down:A", "down:Panel", "down:Canvas"], log);
            log.Clear();
            // Hover keeps following the pointer while the button is held, but the release belongs
            // to the pressed chain: A gets the up, and B gets none.
            ui.PointAt(350, 150);
            ui.Release();
            Assert.Equal(["exit:A", "enter:B", "up:A", "up:Panel", "up:Canvas"], log);
        }
    }

    [Fact]
    public void The_topmost_element_gets_the_pointer_and_a_group_that_does_not_block_lets_it_through()
    {
        using var ui = new UiScene();
        SceneObject below = ui.Element("Below", null, 0, 0, 400, 400);
        // Same rectangle as Below but created later, which puts it on top.
        SceneObject above = ui.Element("Above", null, 0, 0, 400, 400);
        ui.PointAt(10, 10);
        Assert.Same(above, ui.Ui.PointerTarget);
        above.AddComponent<UiCanvasGroup>().BlocksRaycasts = false;
        ui.PointAt(12, 12);
        Assert.Same(below, ui.Ui.PointerTarget);
        // With both elements passing the pointer through, the target is null: the canvas is no
        // target by itself.
        below.GetComponent<UiImage>()!.RaycastTarget = false;
        ui.PointAt(14, 14);
        Assert.Null(ui.Ui.PointerTarget);
    }

    [Fact]
    public void Without_an_event_system_the_pointer_reaches_nothing()
    {
        (UiScene ui, List<string> log) = PanelWithTwoChildren(eventSystem: false);
        using (ui)
        {
            ui.PointAt(150, 150);
            ui.Press();
            ui.Release();
            Assert.Empty(log);
            Assert.Null(ui.Ui.PointerTarget);
        }
    }

    [Fact]
    public void Adding_an_event_system_later_starts_the_routing_and_removing_it_sends_the_exits()
    {
        (UiScene ui, List<string> log) = PanelWithTwoChildren(eventSystem: false);
        using (ui)
        {
            // This frame runs without an event system, so the enters asserted below can only come
            // from the later move.
            ui.PointAt(150, 150);
            SceneObject es = ui.World.CreateObject("EventSystem");
            es.AddComponent<UiEventSystem>();
            ui.PointAt(151, 150);
            Assert.Equal(["enter:Canvas", "enter:Panel", "enter:A"], log);
            log.Clear();
            // Deactivating the object is enough. The exits arrive during the next frame, innermost
            // first, the reverse of the enters.
            es.SetActive(false);
            ui.PointAt(152, 150);
            Assert.Equal(["exit:A", "exit:Panel", "exit:Canvas"], log);
        }
    }

    [Fact]
    public void A_deactivated_element_is_left_without_a_hook_call_and_hit_no_more()
    {
        (UiScene ui, List<string> log) = PanelWithTwoChildren();
        using (ui)
        {
            ui.PointAt(150, 150);
            log.Clear();
            // A is inactive when the next frame finds the change, so no exit is logged for it.
            // Panel and Canvas were entered already and get no second enter.
            ui.World.FindByName("A")!.SetActive(false);
            ui.PointAt(151, 150);
            Assert.Empty(log);
            Assert.Same(ui.World.FindByName("Panel"), ui.Ui.PointerTarget);
        }
    }

    [Fact]
    public void Scene_wired_pointer_events_call_their_targets_with_the_authored_argument()
    {
        using var ui = new UiScene();
        UiReceiver receiver = ui.World.CreateObject("Receiver").AddComponent<UiReceiver>();
        SceneObject entry = ui.Element("Entry", null, 0, 0, 100, 100);
        UiPointerEvents events = entry.AddComponent<UiPointerEvents>();
        // HasArgument makes the call pass the stored value, so EventMouse gets true here and
        // writes "hover True".
        events.Entered.Calls.Add(new SceneCall { Target = receiver.Object, ComponentType = nameof(UiReceiver), Method = "EventMouse", Argument = true, HasArgument = true });
        events.Exited.Calls.Add(new SceneCall { Target = receiver.Object, ComponentType = nameof(UiReceiver), Method = "EventMouse", Argument = false, HasArgument = true });
        // Code listeners write into the receiver's own list, so one comparison covers the order of
        // both kinds of handler.
        events.Pressed.AddListener(() => receiver.Calls.Add("down"));
        events.Released.AddListener(() => receiver.Calls.Add("up"));
        ui.PointAt(50, 50);
        ui.Press();
        ui.Release();
        ui.PointAt(500, 500);
        Assert.Equal(["hover True", "down", "up", "hover False"], receiver.Calls);
    }
}
