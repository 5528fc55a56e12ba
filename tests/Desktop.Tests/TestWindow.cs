using Raylib_cs;

namespace Desktop.Tests;

/// <summary>
/// A hidden raylib window in the test process, for tests that draw with the renderer and read pixels back.
/// </summary>
/// <remarks>
/// Raylib logs to standard output, which the test host does not drain. A window that could not be made (seen on a
/// loaded machine) would have every later frame log "the GLFW library is not initialized" until that pipe is full
/// and the whole test run hangs in a write. So raylib's log is off here, and a window that is not ready is tried
/// again and then fails its test at once instead of being drawn into.
/// </remarks>
internal static class TestWindow
{
    private const int Attempts = 3;

    /// <summary>Opens the hidden window; close it with <see cref="Raylib.CloseWindow"/>.</summary>
    public static void Open(int width, int height, string title)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        for (int attempt = 1; attempt <= Attempts; attempt++)
        {
            Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
            Raylib.InitWindow(width, height, title);
            if (Raylib.IsWindowReady())
            {
                return;
            }
        }
        Assert.Fail($"No {width}x{height} window could be made for '{title}' in {Attempts} attempts.");
    }
}
