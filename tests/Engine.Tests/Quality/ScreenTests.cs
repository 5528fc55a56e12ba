/*
 * Checks which resolutions ScreenSystem offers and how size and full-screen state pass between it
 * and its backend. The list tests build their own backend and add a new ScreenSystem to the host,
 * because monitor data must be in place before the system reads it. The other tests use the host's
 * own system and step frames to carry changes across, either from the game to the window or from
 * the window to the game.
 */
using Engine.Hosting;
using Engine.Quality;

namespace Engine.Tests.Quality;

public sealed class ScreenTests
{
    [Fact]
    public void Without_monitor_modes_the_list_is_common_sizes_no_larger_than_the_monitor_ascending()
    {
        using var h = new HeadlessHost();
        // The rate of 75 shows that the fallback sizes take their refresh rate from the monitor
        // rather than from a fixed value.
        var backend = new HeadlessScreenBackend { Monitor = new Resolution(1600, 900, 75) };
        var screen = new ScreenSystem(backend);
        h.Host.AddSystem(screen);
        IReadOnlyList<Resolution> list = screen.SupportedResolutions;
        Assert.NotEmpty(list);
        Assert.All(list, r => Assert.True(r.Width <= 1600 && r.Height <= 900 && r.RefreshRate == 75));
        Assert.Equal(list.OrderBy(r => r.Width).ThenBy(r => r.Height), list);
        Assert.Contains(new Resolution(1280, 720, 75), list);
        Assert.Equal(new Resolution(1600, 900, 75), list[^1]);
    }

    [Fact]
    public void Monitor_modes_are_used_sorted_and_fixed_for_the_run()
    {
        using var h = new HeadlessHost();
        var backend = new HeadlessScreenBackend();
        // Out of order and with 800 x 600 twice, so four modes must become three sorted ones.
        backend.DisplayModes.AddRange([new(1920, 1080, 60), new(800, 600, 60), new(1280, 720, 60), new(800, 600, 60)]);
        var screen = new ScreenSystem(backend);
        h.Host.AddSystem(screen);
        Assert.Equal([new(800, 600, 60), new(1280, 720, 60), new(1920, 1080, 60)], screen.SupportedResolutions);
        // Emptying the backend's modes afterwards shows that the list is not read from it again.
        backend.DisplayModes.Clear();
        Assert.Equal(3, screen.SupportedResolutions.Count);
    }

    [Fact]
    public void Resolution_and_full_screen_read_back_what_was_set_and_reach_the_window()
    {
        using var h = new HeadlessHost();
        ScreenSystem screen = h.Host.GetSystem<ScreenSystem>();
        var backend = (HeadlessScreenBackend)screen.Backend;
        screen.SetResolution(800, 480, fullScreen: true, refreshRate: 0);
        // Read before any frame has run: the new values must be visible at once, and still be
        // there after the step.
        Assert.Equal((800, 480, true), (screen.Width, screen.Height, screen.IsFullScreen));
        h.Step();
        Assert.Equal((800, 480, true), (screen.Width, screen.Height, screen.IsFullScreen));
        Assert.Equal((new Resolution(800, 480, 0), true), backend.Changes[^1]);
        screen.IsFullScreen = false;
        Assert.False(screen.IsFullScreen);
        h.Step();
        Assert.False(backend.IsFullScreen);
    }

    [Fact]
    public void A_window_resized_outside_the_game_is_seen_next_frame()
    {
        using var h = new HeadlessHost();
        ScreenSystem screen = h.Host.GetSystem<ScreenSystem>();
        var backend = (HeadlessScreenBackend)screen.Backend;
        // Writes to the backend directly, as if the user had dragged the window edge; the system
        // picks it up during the step.
        backend.Width = 1000;
        backend.Height = 500;
        h.Step();
        Assert.Equal(new Resolution(1000, 500, 60), screen.Current);
    }
}
