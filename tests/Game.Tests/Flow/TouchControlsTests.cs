/*
 * Exercises TouchControls, the layer that answers axis, key, cursor and screen calls either from
 * the engine or from an optional touch rig. Each test builds its own FlowHost, fetches the system
 * from it, feeds it through the headless input and screen, and reads back both the layer's answers
 * and the backend's state. Engine input is pressed before a Step and queried after it, while
 * changes to the stub rig are queried at once.
 */
using Engine.Input;
using Engine.Quality;
using Game.Kit.Touch;
using Game.Tests.Kit.Touch;

namespace Game.Tests.Flow;

public sealed class TouchControlsTests
{
    [Fact]
    public void Without_a_rig_keys_axes_and_the_cursor_go_straight_to_the_engine()
    {
        using var h = new FlowHost();
        TouchControls touch = h.Host.GetSystem<TouchControls>();
        h.Input.Press(Key.D);
        h.Input.Press(Key.Escape);
        h.Step();
        Assert.Equal(1f, touch.GetAxis("Horizontal"));
        Assert.True(touch.GetKeyDown(Key.Escape));
        // Escape is still held in this second frame; GetKeyDown is true only for the frame of the
        // press.
        h.Step();
        Assert.False(touch.GetKeyDown(Key.Escape));
        touch.SetCursorVisible(false);
        touch.SetCursorLocked(true);
        h.Step();
        Assert.False(h.Input.CursorVisible);
        Assert.Equal(CursorLock.Locked, h.Input.CursorLock);
        touch.SetCursorLocked(false);
        h.Step();
        Assert.Equal(CursorLock.None, h.Input.CursorLock);
    }

    [Fact]
    public void An_active_rig_stands_in_for_the_axes_it_has_and_adds_its_keys()
    {
        using var h = new FlowHost();
        TouchControls touch = h.Host.GetSystem<TouchControls>();
        // This rig has no "Vertical" axis, so W still gives 1 there while "Horizontal" comes from
        // the rig.
        StubTouchRig rig = new StubTouchRig().WithAxis("Horizontal", 0.5f);
        touch.Rig = rig;
        h.Input.Press(Key.W);
        h.Step();
        Assert.Equal(0.5f, touch.GetAxis("Horizontal"));
        Assert.Equal(1f, touch.GetAxis("Vertical"));
        rig.KeysDown.Add(Key.Escape);
        Assert.True(touch.GetKeyDown(Key.Escape));
        // The rig stays assigned but inactive, so the keyboard answers again: neither A nor D is
        // held, which gives 0 instead of 0.5.
        rig.IsActive = false;
        Assert.Equal(0f, touch.GetAxis("Horizontal"));
        Assert.False(touch.GetKeyDown(Key.Escape));
    }

    [Fact]
    public void The_screen_calls_refresh_the_cached_metrics_then_forward()
    {
        using var h = new FlowHost();
        TouchControls touch = h.Host.GetSystem<TouchControls>();
        Assert.Equal((1280, 720, false), (touch.ScreenWidth, touch.ScreenHeight, touch.FullScreen));
        touch.SetResolution(800, 480, true, 0);
        Assert.Equal((800, 480, true), (touch.ScreenWidth, touch.ScreenHeight, touch.FullScreen));
        Assert.Equal([(new Resolution(800, 480, 0), true)], h.Screen.Changes);
        touch.SetFullScreen(false);
        Assert.False(touch.FullScreen);
        Assert.False(h.Screen.IsFullScreen);
        // The window resized by other means is not seen until the layer's next screen call.
        h.Screen.Width = 1024;
        h.Step();
        Assert.Equal(800, touch.ScreenWidth);
        touch.SetFullScreen(true);
        Assert.Equal(1024, touch.ScreenWidth);
    }
}
