using Engine.Quality;
using Raylib_cs;

namespace Desktop.Windowing;

/// <summary>The engine's screen as the game window: drawing size, full screen, the monitor and its sizes.</summary>
internal sealed class RaylibScreenBackend : IScreenBackend
{
    private readonly GameWindow _window;

    public RaylibScreenBackend(GameWindow window) => _window = window;

    public int Width => _window.RenderWidth;

    public int Height => _window.RenderHeight;

    public bool IsFullScreen => _window.IsFullScreen;

    public int RefreshRate => Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());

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
    public void SetResolution(int width, int height, bool fullScreen, int refreshRate) => _window.SetResolution(width, height, fullScreen);

    public void SetFullScreen(bool fullScreen)
    {
        if (fullScreen != _window.IsFullScreen)
        {
            _window.SetFullScreen(fullScreen);
        }
    }
}
