using Engine.Quality;
using Raylib_cs;

namespace Desktop.Windowing;

/// <summary>The engine's screen as the game window: drawing size, full screen, the monitor and its sizes.</summary>
internal sealed class RaylibScreenBackend : IScreenBackend
{
    private readonly GameWindow _window;
    private int _refreshRate;
    private bool _refreshRateKnown;

    public RaylibScreenBackend(GameWindow window) => _window = window;

    public int Width => _window.RenderWidth;

    public int Height => _window.RenderHeight;

    public bool IsFullScreen => _window.IsFullScreen;

    /// <summary>
    /// The current monitor's refresh rate. Finding the monitor and its mode asks the display server several times
    /// (about 0.7 ms under Xvfb), and the engine reads the screen every frame, so the rate is read again only after
    /// the window was resized or changed mode.
    /// </summary>
    public int RefreshRate
    {
        get
        {
            if (!_refreshRateKnown || Raylib.IsWindowResized())
            {
                _refreshRate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
                _refreshRateKnown = true;
            }
            return _refreshRate;
        }
    }

    public Engine.Quality.Resolution Monitor
    {
        get
        {
            int m = Raylib.GetCurrentMonitor();
            return new Engine.Quality.Resolution(Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m), Raylib.GetMonitorRefreshRate(m));
        }
    }

    public void GetDisplayModes(List<Engine.Quality.Resolution> into)
    {
        foreach (Resolution r in _window.Supported)
        {
            into.Add(new Engine.Quality.Resolution(r.Width, r.Height, r.RefreshRate));
        }
    }

    /// <summary>raylib cannot pick a refresh rate: the display keeps its own.</summary>
    public void SetResolution(int width, int height, bool fullScreen, int refreshRate)
    {
        _window.SetResolution(width, height, fullScreen);
        _refreshRateKnown = false;
    }

    public void SetFullScreen(bool fullScreen)
    {
        if (fullScreen != _window.IsFullScreen)
        {
            _window.SetFullScreen(fullScreen);
            _refreshRateKnown = false;
        }
    }
}
