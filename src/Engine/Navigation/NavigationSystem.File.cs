using Engine.Content;

namespace Engine.Navigation;

public sealed partial class NavigationSystem
{
    /// <summary>
    /// Where the active scene's baked surface is stored: content/scenes/NAME.nav beside its NAME.json, or null for a
    /// scene name that is not a plain content name.
    /// </summary>
    public string? BakedFilePath()
    {
        string? json = ContentPaths.FileFor(Path.Combine(Host.Options.ContentRoot, "scenes"), Host.Scenes.ActiveScene.Name);
        return json is null ? null : Path.ChangeExtension(json, ".nav");
    }

    /// <summary>
    /// Stores the current surface beside the active scene, so later loads of the same level read it instead of
    /// baking. Returns the file written, or null (and a warning) when there is no surface or it cannot be written.
    /// </summary>
    public string? SaveBakedFile()
    {
        string? path = BakedFilePath();
        if (Surface is null || path is null)
        {
            Host.Log.Warning("Navigation surface not stored: there is no surface or the scene has no content path.");
            return null;
        }
        try
        {
            string temporary = path + ".tmp";
            using (FileStream f = File.Create(temporary))
            {
                Surface.Save(f);
            }
            File.Move(temporary, path, overwrite: true);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Host.Log.Warning($"Navigation surface not stored in '{path}': {e.Message}");
            return null;
        }
    }

    /// <summary>The surface stored beside the active scene when it was baked from this input; else null (a stale or broken file is reported).</summary>
    private NavSurface? LoadBakedFile(ulong hash)
    {
        string? path = BakedFilePath();
        if (path is null || !File.Exists(path))
        {
            return null;
        }
        try
        {
            using FileStream f = File.OpenRead(path);
            NavSurface surface = NavSurface.Load(f);
            if (surface.InputHash == hash)
            {
                Host.Log.Info($"Navigation surface read from '{Path.GetFileName(path)}'.");
                return surface;
            }
            Host.Log.Warning($"Navigation surface '{Path.GetFileName(path)}' was baked from another level; baking again.");
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Host.Log.Warning($"Navigation surface '{Path.GetFileName(path)}' couldn't be read ({e.Message}); baking again.");
        }
        return null;
    }
}
