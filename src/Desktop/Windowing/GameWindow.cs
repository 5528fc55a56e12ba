using Engine.Diagnostics;
using Engine.Storage;
using Raylib_cs;

namespace Desktop.Windowing;

/// <summary>
/// The program's one window: created resizable at a size from the command line, the preferences, or the largest
/// standard size that fits the monitor; full screen on and off; Escape is never raylib's exit key. Its size and
/// full-screen state are kept in the preferences.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    public const string Title = "First-person action";
    public const string WidthKey = "window.width";
    public const string HeightKey = "window.height";
    public const string FullScreenKey = "window.fullscreen";

    private const string NoScreen = "The window could not be opened: no screen is available (set DISPLAY, or run under xvfb-run).";

    private readonly Log _log;
    private int _windowedWidth;
    private int _windowedHeight;

    private GameWindow(Log log, List<Resolution> supported, bool hasMultisampling)
    {
        _log = log;
        Supported = supported;
        HasMultisampling = hasMultisampling;
    }

    /// <summary>The window was made with 4× multisampling (raylib offers no other count).</summary>
    public bool HasMultisampling { get; }

    /// <summary>The sizes the monitor offers, ascending; fixed for the run.</summary>
    public IReadOnlyList<Resolution> Supported { get; }

    public bool IsFullScreen => Raylib.IsWindowFullscreen();

    /// <summary>The drawing surface's size in pixels (what the viewport covers, in full screen too).</summary>
    public int RenderWidth => Raylib.GetRenderWidth();

    public int RenderHeight => Raylib.GetRenderHeight();

    /// <summary>Whether a window for this anti-aliasing sample count is made with multisampling (more than one sample).</summary>
    public static bool WantsMultisampling(int antiAliasing) => antiAliasing > 1;

    /// <summary>
    /// Opens the window. <paramref name="width"/> and <paramref name="height"/> of null take the stored size, or the
    /// largest standard size that fits; a side larger than the monitor's is cut to it with a warning. Multisampling (<see cref="WantsMultisampling"/>) and vertical sync (a count
    /// above 0) are creation flags: they come from the quality values in force when the window is made.
    /// Null when no window can be opened (no screen), after logging why.
    /// </summary>
    public static GameWindow? Open(int? width, int? height, bool? fullScreen, Prefs prefs, Log log, int antiAliasing, int vSyncCount)
    {
        // raylib's window library crashes the process after it fails to reach a display, so ask first.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            log.Error(NoScreen);
            return null;
        }
        ConfigFlags flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
        bool vsync = vSyncCount > 0;
        bool msaa = WantsMultisampling(antiAliasing);
        if (vsync)
        {
            flags |= ConfigFlags.VSyncHint;
        }
        if (msaa)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }
        Raylib.SetConfigFlags(flags);
        ScreenCapture.InitWindowInScratch(static () => Raylib.InitWindow(640, 480, Title));
        if (!Raylib.IsWindowReady())
        {
            log.Error(NoScreen);
            return null;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor);
        int mh = Raylib.GetMonitorHeight(monitor);
        var window = new GameWindow(log, WindowSizes.Supported(mw, mh, Raylib.GetMonitorRefreshRate(monitor)), msaa);

        Resolution fit = WindowSizes.LargestFitting(mw, mh);
        int w = width ?? prefs.GetInt(WidthKey, fit.Width);
        int h = height ?? prefs.GetInt(HeightKey, fit.Height);
        if (w < 64 || h < 64)
        {
            (w, h) = (fit.Width, fit.Height);
        }
        // A size beyond the monitor can take the window system down with it, at every start once it is stored.
        if (mw > 0 && mh > 0 && (w > mw || h > mh))
        {
            log.Warning($"The window size {w}x{h} does not fit the {mw}x{mh} monitor; using {Math.Min(w, mw)}x{Math.Min(h, mh)}.");
            (w, h) = (Math.Min(w, mw), Math.Min(h, mh));
        }
        Raylib.SetWindowMinSize(320, 180);
        Raylib.SetWindowSize(w, h);
        Raylib.SetWindowPosition(Math.Max(0, (mw - w) / 2), Math.Max(0, (mh - h) / 2));
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        window._windowedWidth = w;
        window._windowedHeight = h;
        log.Info($"Window {w}x{h} on a {mw}x{mh} monitor; {(msaa ? "4× multisampling" : "no multisampling")} (anti-aliasing {antiAliasing}), vsync {(vsync ? "on" : "off")} (count {vSyncCount}).");
        if (fullScreen ?? prefs.GetInt(FullScreenKey, 0) == 1)
        {
            window.SetFullScreen(true);
        }
        return window;
    }

    public void ToggleFullScreen() => SetFullScreen(!IsFullScreen);

    /// <summary>Full screen at the monitor's size, or back to the last windowed size.</summary>
    public void SetFullScreen(bool on)
    {
        int monitor = Raylib.GetCurrentMonitor();
        SetResolution(on ? Raylib.GetMonitorWidth(monitor) : _windowedWidth, on ? Raylib.GetMonitorHeight(monitor) : _windowedHeight, on);
    }

    /// <summary>Sets the size and the full-screen state; full screen switches the monitor to that size.</summary>
    public void SetResolution(int width, int height, bool fullScreen)
    {
        width = Math.Max(64, width);
        height = Math.Max(64, height);
        if (fullScreen == IsFullScreen)
        {
            Raylib.SetWindowSize(width, height);
        }
        else if (fullScreen)
        {
            _windowedWidth = Raylib.GetScreenWidth();
            _windowedHeight = Raylib.GetScreenHeight();
            Raylib.SetWindowSize(width, height);
            Raylib.ToggleFullscreen();
        }
        else
        {
            Raylib.ToggleFullscreen();
            Raylib.SetWindowSize(width, height);
        }
        if (!fullScreen)
        {
            _windowedWidth = width;
            _windowedHeight = height;
        }
        _log.Info($"Screen {width}x{height}{(fullScreen ? ", full screen" : "")}.");
    }

    /// <summary>Keeps the windowed size and the full-screen state for the next start.</summary>
    public void SavePreferences(Prefs prefs)
    {
        if (!IsFullScreen)
        {
            _windowedWidth = Raylib.GetScreenWidth();
            _windowedHeight = Raylib.GetScreenHeight();
        }
        prefs.SetInt(WidthKey, _windowedWidth);
        prefs.SetInt(HeightKey, _windowedHeight);
        prefs.SetInt(FullScreenKey, IsFullScreen ? 1 : 0);
    }

    public void Dispose() => Raylib.CloseWindow();
}
