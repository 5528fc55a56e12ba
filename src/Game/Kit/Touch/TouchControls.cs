using Engine.Hosting;
using Engine.Input;
using Engine.Quality;

namespace Game.Kit.Touch;

/// <summary>
/// The layer through which the game reads its keys and axes and sets the cursor and the screen, so that a touch
/// rig can stand in for the keyboard and mouse. Without an active rig (the desktop) every call goes straight to the
/// engine's input and screen. The layer keeps the screen metrics it last set or read; the two screen operations
/// refresh them and then forward to the engine.
/// </summary>
public sealed class TouchControls : EngineSystem
{
    private InputSystem? _input;
    private ScreenSystem? _screen;

    /// <summary>The touch rig, or none (the desktop).</summary>
    public ITouchRig? Rig { get; set; }

    /// <summary>Screen width in pixels as of the layer's last screen call (0 before the first).</summary>
    public int ScreenWidth { get; private set; }

    /// <summary>Screen height in pixels as of the layer's last screen call (0 before the first).</summary>
    public int ScreenHeight { get; private set; }

    /// <summary>Full-screen flag as of the layer's last screen call.</summary>
    public bool FullScreen { get; private set; }

    private InputSystem Input => _input ??= Host.GetSystem<InputSystem>();

    private ScreenSystem Screen => _screen ??= Host.GetSystem<ScreenSystem>();

    private bool RigActive => Rig is { IsActive: true };

    /// <summary>True only in the frame in which the key (or the rig's button for it) went down.</summary>
    public bool GetKeyDown(Key key) => (RigActive && Rig!.KeyWentDown(key)) || Input.WentDown(key);

    /// <summary>The rig's value of the axis while a rig is active and has it, else the engine's axis of that name.</summary>
    public float GetAxis(string name) =>
        RigActive && Rig!.TryGetAxis(name, out float value) ? value : Input.Axis(name);

    /// <summary>Shows or hides the cursor.</summary>
    public void SetCursorVisible(bool visible) => Input.CursorVisible = visible;

    /// <summary>Locks the cursor at the window centre (true) or frees it (false).</summary>
    public void SetCursorLocked(bool locked) => Input.CursorLock = locked ? CursorLock.Locked : CursorLock.None;

    /// <summary>Sets the screen size in pixels, the full-screen flag and the refresh rate (0 keeps the display's own).</summary>
    public void SetResolution(int width, int height, bool fullScreen, int refreshRate)
    {
        ScreenWidth = width;
        ScreenHeight = height;
        FullScreen = fullScreen;
        Screen.SetResolution(width, height, fullScreen, refreshRate);
    }

    /// <summary>Switches full screen on or off at the present size.</summary>
    public void SetFullScreen(bool fullScreen)
    {
        ScreenWidth = Screen.Width;
        ScreenHeight = Screen.Height;
        FullScreen = fullScreen;
        Screen.IsFullScreen = fullScreen;
    }

    protected override void OnAttach()
    {
        ScreenWidth = Screen.Width;
        ScreenHeight = Screen.Height;
        FullScreen = Screen.IsFullScreen;
    }
}
