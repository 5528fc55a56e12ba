using Engine.Content;
using Engine.Diagnostics;

namespace Engine.Animation;

/// <summary>
/// Controller and clip assets by name, read from the animation content folder (<c>NAME.controller.json</c>,
/// <c>NAME.clip.json</c>; names may hold '/' for subfolders) on first use and kept: the same name gives the same
/// asset. A file that is missing or broken is reported once, as an error naming the file and the problem, and
/// gives null ever after.
/// </summary>
public sealed class AnimationLibrary
{
    public const string ControllerExtension = ".controller.json";
    public const string ClipExtension = ".clip.json";

    private readonly Dictionary<string, AnimationControllerAsset?> _controllers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimationClip?> _clips = new(StringComparer.Ordinal);
    private readonly string _folder;
    private readonly Log _log;

    internal AnimationLibrary(string folder, Log log)
    {
        _folder = Path.GetFullPath(folder);
        _log = log;
    }

    /// <summary>The controller asset of the name, or null (logged once) when it cannot be loaded.</summary>
    public AnimationControllerAsset? GetController(string name)
    {
        if (_controllers.TryGetValue(name, out AnimationControllerAsset? cached))
        {
            return cached;
        }
        AnimationControllerAsset? asset = Load(name, ControllerExtension, "Animation controller",
            (n, json) => AnimationControllerReader.Read(n, json, GetClip));
        _controllers[name] = asset;
        return asset;
    }

    /// <summary>The clip of the name, or null (logged once) when it cannot be loaded.</summary>
    public AnimationClip? GetClip(string name)
    {
        if (_clips.TryGetValue(name, out AnimationClip? cached))
        {
            return cached;
        }
        AnimationClip? clip = Load(name, ClipExtension, "Animation clip", AnimationClipReader.Read);
        _clips[name] = clip;
        return clip;
    }

    /// <summary>Reads a controller from text under a name, replacing any asset of that name. Null (logged) when broken.</summary>
    public AnimationControllerAsset? DefineController(string name, string json)
    {
        AnimationControllerAsset? asset = Parse(name, "Animation controller", "(text)", () => AnimationControllerReader.Read(name, json, GetClip));
        _controllers[name] = asset;
        return asset;
    }

    /// <summary>Reads a clip from text under a name, replacing any clip of that name. Null (logged) when broken.</summary>
    public AnimationClip? DefineClip(string name, string json)
    {
        AnimationClip? clip = Parse(name, "Animation clip", "(text)", () => AnimationClipReader.Read(name, json));
        _clips[name] = clip;
        return clip;
    }

    /// <summary>Loads every controller and clip file of the folder; returns how many could not be loaded (each logged).</summary>
    public int CheckAll()
    {
        if (!Directory.Exists(_folder))
        {
            return 0;
        }
        int failed = 0;
        foreach (string file in Directory.EnumerateFiles(_folder, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string relative = Path.GetRelativePath(_folder, file).Replace('\\', '/');
            if (relative.EndsWith(ClipExtension, StringComparison.Ordinal))
            {
                failed += GetClip(relative[..^ClipExtension.Length]) is null ? 1 : 0;
            }
            else if (relative.EndsWith(ControllerExtension, StringComparison.Ordinal))
            {
                failed += GetController(relative[..^ControllerExtension.Length]) is null ? 1 : 0;
            }
        }
        return failed;
    }

    private T? Load<T>(string name, string extension, string what, Func<string, string, T> read) where T : class
    {
        string? path = ContentPaths.FileFor(_folder, name, extension);
        if (path is null)
        {
            _log.Error($"{what} name '{name}' is not a plain content name.");
            return null;
        }
        if (!File.Exists(path))
        {
            _log.Error($"{what} '{name}' not found: {path}");
            return null;
        }
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (IOException e)
        {
            _log.Error($"{what} '{name}' could not be read ({path}): {e.Message}");
            return null;
        }
        return Parse(name, what, path, () => read(name, json));
    }

    private T? Parse<T>(string name, string what, string source, Func<T> read) where T : class
    {
        try
        {
            return read();
        }
        catch (InvalidDataException e)
        {
            _log.Error($"{what} '{name}' ({source}) refused: {e.Message}");
            return null;
        }
    }
}
