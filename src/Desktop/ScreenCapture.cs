using System.Globalization;
using Engine.Diagnostics;
using Raylib_cs;

namespace Desktop;

/// <summary>Saves the frame being drawn as a PNG file (call after drawing, before the frame is shown).</summary>
internal static class ScreenCapture
{
    private static int s_count;
    private static string? s_scratch;

    /// <summary>Writes the back buffer to the path, creating its folder; logs where it went or why it failed.</summary>
    public static bool Save(string path, Log log)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
            if (!full.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            {
                full += ".png";
            }
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"Screenshot '{path}' could not be saved: {e.Message}");
            return false;
        }
        // Flush raylib's batched 2D drawing so the picture holds everything drawn this frame.
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (ok)
        {
            log.Info($"Screenshot saved to {full}");
        }
        else
        {
            log.Error($"Screenshot '{full}' could not be written.");
        }
        return ok;
    }

    /// <summary>
    /// raylib saves its own "screenshotNNN.png" when it sees F12, into the folder that was the working folder when
    /// the window opened. Opening the window from a scratch folder sends those copies there; ours go to the
    /// pictures folder.
    /// </summary>
    public static void InitWindowInScratch(Action initWindow)
    {
        s_scratch ??= Directory.CreateTempSubdirectory("capture-").FullName;
        string home = Environment.CurrentDirectory;
        Environment.CurrentDirectory = s_scratch;
        try
        {
            initWindow();
        }
        finally
        {
            Environment.CurrentDirectory = home;
        }
    }

    /// <summary>
    /// raylib's model loaders change folders and leave its working-folder buffer, where its own F12 copies go, at the
    /// working folder of the moment. Call after a model load to point that buffer back at the scratch folder.
    /// </summary>
    public static void KeepCaptureFolder()
    {
        if (s_scratch is null)
        {
            return;
        }
        string home = Environment.CurrentDirectory;
        Environment.CurrentDirectory = s_scratch;
        try
        {
            unsafe
            {
                _ = Raylib.GetWorkingDirectory();
            }
        }
        finally
        {
            Environment.CurrentDirectory = home;
        }
    }

    /// <summary>Shows the frame and throws away raylib's own F12 copy if it made one.</summary>
    public static void EndDrawing()
    {
        Raylib.EndDrawing();
        if (s_scratch is not null && Raylib.IsKeyPressed(KeyboardKey.F12))
        {
            foreach (string f in Directory.GetFiles(s_scratch))
            {
                File.Delete(f);
            }
        }
    }

    /// <summary>Deletes the scratch folder of <see cref="InitWindowInScratch"/>.</summary>
    public static void RemoveScratch()
    {
        if (s_scratch is not null && Directory.Exists(s_scratch))
        {
            Directory.Delete(s_scratch, recursive: true);
        }
        s_scratch = null;
    }

    /// <summary>A new file name in the user's pictures folder (the working folder when there is none).</summary>
    public static string PicturesPath()
    {
        string folder = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(folder))
        {
            folder = Environment.CurrentDirectory;
        }
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        return Path.Combine(folder, $"screenshot-{stamp}-{++s_count}.png");
    }
}
