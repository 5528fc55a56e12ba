using Engine.Hosting;

namespace Engine.Quality;

/// <summary>
/// The screen: its size in pixels, full screen, resolution changes, and the list of supported resolutions. A change
/// reads back at once, even when the window carries it out a frame later; from the next frame on the values are
/// the window's own again (so a window resized by the player is seen too).
/// </summary>
public sealed class ScreenSystem : EngineSystem
{
    private static readonly (int Width, int Height)[] CommonSizes =
    [
        (640, 480), (800, 600), (1024, 768), (1280, 720), (1280, 800), (1280, 1024), (1366, 768), (1440, 900),
        (1600, 900), (1680, 1050), (1920, 1080), (1920, 1200), (2560, 1440), (3840, 2160),
    ];

    private Resolution[]? _supported;
    private bool _fullScreen;

    /// <summary>A <see cref="HeadlessScreenBackend"/> of 1280 × 720 on a 1920 × 1080 monitor, as in tests.</summary>
    public ScreenSystem()
        : this(new HeadlessScreenBackend())
    {
    }

    public ScreenSystem(IScreenBackend backend) => Backend = backend;

    public IScreenBackend Backend { get; }

    /// <summary>The screen is read before the systems that use its size.</summary>
    public override int Order => -900;

    /// <summary>Width of the drawing area in pixels.</summary>
    public int Width { get; private set; }

    /// <summary>Height of the drawing area in pixels.</summary>
    public int Height { get; private set; }

    public int RefreshRate { get; private set; }

    public Resolution Current => new(Width, Height, RefreshRate);

    public bool IsFullScreen
    {
        get => _fullScreen;
        set
        {
            _fullScreen = value;
            Backend.SetFullScreen(value);
        }
    }

    /// <summary>
    /// The supported resolutions, ascending by width, then height, then refresh rate: the monitor's modes when the
    /// backend lists them, else common sizes no larger than the monitor. Fixed for the run.
    /// </summary>
    public IReadOnlyList<Resolution> SupportedResolutions => _supported ??= FindSupported();

    /// <summary>Sets the size in pixels and the mode; a refresh rate of 0 keeps the display's default.</summary>
    public void SetResolution(int width, int height, bool fullScreen, int refreshRate = 0)
    {
        if (width <= 0 || height <= 0)
        {
            Host.Log.Warning($"Screen resolution {width} x {height} is not a size; the screen is unchanged.");
            return;
        }
        Width = width;
        Height = height;
        _fullScreen = fullScreen;
        if (refreshRate > 0)
        {
            RefreshRate = refreshRate;
        }
        Backend.SetResolution(width, height, fullScreen, refreshRate);
    }

    protected internal override void OnAttach() => ReadBackend();

    protected internal override void OnFrameStart() => ReadBackend();

    private void ReadBackend()
    {
        Width = Backend.Width;
        Height = Backend.Height;
        RefreshRate = Backend.RefreshRate;
        _fullScreen = Backend.IsFullScreen;
    }

    private Resolution[] FindSupported()
    {
        var modes = new List<Resolution>();
        Backend.GetDisplayModes(modes);
        if (modes.Count == 0)
        {
            Resolution monitor = Backend.Monitor;
            bool known = monitor.Width > 0 && monitor.Height > 0;
            foreach ((int w, int h) in CommonSizes)
            {
                if (!known || (w <= monitor.Width && h <= monitor.Height))
                {
                    modes.Add(new Resolution(w, h, monitor.RefreshRate));
                }
            }
        }
        return [.. modes.Distinct().OrderBy(r => r.Width).ThenBy(r => r.Height).ThenBy(r => r.RefreshRate)];
    }
}
