namespace Engine.Quality;

/// <summary>The window and the monitor it is on. Called on the main thread.</summary>
public interface IScreenBackend
{
    /// <summary>Width of the drawing area in pixels.</summary>
    int Width { get; }

    /// <summary>Height of the drawing area in pixels.</summary>
    int Height { get; }

    bool IsFullScreen { get; }

    /// <summary>Refresh rate of the current mode in hertz.</summary>
    int RefreshRate { get; }

    /// <summary>Size and refresh rate of the monitor; zero width or height when unknown.</summary>
    Resolution Monitor { get; }

    /// <summary>The monitor's display modes, if the backend can list them (it may add none).</summary>
    void GetDisplayModes(List<Resolution> into);

    /// <summary>Changes the window size and mode; a refresh rate of 0 keeps the display's default.</summary>
    void SetResolution(int width, int height, bool fullScreen, int refreshRate);

    void SetFullScreen(bool fullScreen);
}
