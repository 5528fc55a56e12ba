/*
 * Loads a UI scene from JSON and follows it from authored fields to layout, draw commands and
 * wired calls. The test writes the scene into a temporary content folder, loads it in a headless
 * host and steps one frame before it reads anything. It checks first that loading fired no event,
 * then clicks the button and sets the controls from code. The wired calls end in one UiReceiver,
 * so its list shows what fired and in which order.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Tests.Content.Fixtures;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class UiContentTests
{
    /// <summary>
    /// Events marked "dynamic" pass on the control's new value, while the button's "arg" is a fixed
    /// text. The commas after the last object and the last member are part of the input, so the
    /// loader has to accept them.
    /// </summary>
    private const string Options = """
        {
          "objects": [
            { "id": "es", "name": "EventSystem", "components": [ { "type": "UiEventSystem" } ] },
            { "id": "receiver", "name": "Receiver", "components": [ { "type": "UiReceiver" } ] },
            { "id": "canvas", "name": "Canvas", "components": [
                { "type": "UiCanvas", "fields": { "ReferenceWidth": 640, "ReferenceHeight": 360 } } ] },
            { "id": "panel", "name": "Panel", "parent": "canvas", "components": [
                { "type": "UiRect", "fields": { "AnchorMin": [0, 0], "AnchorMax": [0, 0], "Pivot": [0, 0], "Position": [20, 20], "Size": [200, 300] } },
                { "type": "UiVerticalLayout", "fields": { "Spacing": 10 } },
                { "type": "UiCanvasGroup", "fields": { "Alpha": 0.5 } } ] },
            { "id": "volume", "name": "VolumenSlider", "parent": "panel", "components": [
                { "type": "UiRect", "fields": { "Size": [0, 20] } },
                { "type": "UiImage", "fields": { "Colour": "#336699" } },
                { "type": "UiSlider", "fields": { "MinValue": 0, "MaxValue": 1, "Value": 0.3,
                    "ValueChanged": [ { "target": "receiver", "component": "UiReceiver", "call": "Volume", "dynamic": true } ] } } ] },
            { "id": "full", "name": "FullScreenToggle", "parent": "panel", "components": [
                { "type": "UiRect", "fields": { "Size": [0, 20] } },
                { "type": "UiImage" },
                { "type": "UiToggle", "fields": { "IsOn": true,
                    "ValueChanged": [ { "target": "receiver", "component": "UiReceiver", "call": "FullScreen", "dynamic": true } ] } } ] },
            { "id": "apply", "name": "Apply", "parent": "panel", "components": [
                { "type": "UiRect", "fields": { "Size": [0, 30] } },
                { "type": "UiImage" },
                { "type": "UiButton", "fields": {
                    "Clicked": [ { "target": "receiver", "component": "UiReceiver", "call": "Note", "arg": "apply" } ] } } ] },
            { "id": "label", "name": "Label", "parent": "apply", "components": [
                { "type": "UiText", "fields": { "Text": "Apply", "FontSize": 16, "Alignment": "Centre" } } ] },
          ],
        }
        """;

    [Fact]
    public void A_ui_scene_from_data_keeps_its_authored_values_silent_and_wires_its_events()
    {
        using var folder = new ContentFolder();
        folder.Write("scenes/Options.json", Options).BuildOrder("Options");
        using HeadlessHost h = folder.Host();
        // The log text is the failure message, so a scene that does not load shows its reasons.
        Assert.True(h.Scenes.LoadNow("Options"), string.Join("\n", h.Log.Entries.Select(e => e.Text)));
        UiReceiver receiver = h.World.FindByName("Receiver")!.GetComponent<UiReceiver>()!;
        UiSlider slider = h.World.FindByName("VolumenSlider")!.GetComponent<UiSlider>()!;
        UiToggle toggle = h.World.FindByName("FullScreenToggle")!.GetComponent<UiToggle>()!;
        SceneObject apply = h.World.FindByName("Apply")!;
        h.Step();

        Assert.Equal(0.3f, slider.Value);
        Assert.True(toggle.IsOn);
        // The slider's 0.3 and the toggle's true were bound during loading with their events
        // already authored, and neither may have called the receiver.
        Assert.Empty(receiver.Calls);

        // The canvas is 640 × 360 on a 1280 × 720 screen: twice the size; the panel stacks its children.
        Assert.Equal(2f, h.World.FindByName("Canvas")!.GetComponent<UiCanvas>()!.Scale);
        // In canvas units the panel starts at (20, 20), and 20 + 10 + 20 + 10 = 60 lies above
        // Apply, which gives (20, 80). The authored width 0 becomes the panel's 200. Doubled, that
        // is (40, 160) and 400 × 60.
        Assert.Equal(new ScreenRect(40, 160, 400, 60), apply.GetComponent<UiRect>()!.ScreenRect);
        // The label is the last command, drawn over its button. Its font size 16 doubles to 32,
        // and the 0.5 alpha comes from the group on the panel two levels up.
        UiDrawCommand label = h.Host.GetSystem<UiSystem>().DrawCommands[^1];
        Assert.Equal(("Apply", 32f, 0.5f), (label.Text, label.FontSize, label.Colour.W));

        Engine.Input.HeadlessInputBackend pointer = h.Host.GetSystem<Engine.Input.InputSystem>().Headless!;
        // Inside Apply, which covers x 40 to 440 and y 160 to 220. Press and release get a frame
        // each, so the button sees both.
        pointer.MoveTo(new System.Numerics.Vector2(100, 190));
        pointer.Press(Engine.Input.MouseButton.Left);
        h.Step();
        pointer.Release(Engine.Input.MouseButton.Left);
        h.Step();
        // After loading, the same setters do fire, in the order they are used.
        toggle.IsOn = false;
        slider.Value = 0.8f;
        Assert.Equal(["apply", "fullscreen False", "volume 0.8"], receiver.Calls);
    }
}
