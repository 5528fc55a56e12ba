using Engine.Content;
using Engine.Diagnostics;

namespace Engine.Audio;

/// <summary>
/// Clips by name from the sounds content folder (<c>NAME.wav</c>; names may hold '/' for subfolders), read on first
/// use and kept, so the same name gives the same clip. A missing or broken file is reported once, as an error
/// naming the file and the problem, and gives null ever after.
/// </summary>
public sealed class AudioClipLibrary
{
    public const string Extension = ".wav";

    private readonly Dictionary<string, AudioClip?> _clips = new(StringComparer.Ordinal);
    private readonly string _folder;
    private readonly Log _log;

    internal AudioClipLibrary(string folder, Log log)
    {
        _folder = Path.GetFullPath(folder);
        _log = log;
    }

    /// <summary>The clip of the name, or null (logged once) when it cannot be loaded.</summary>
    public AudioClip? Get(string name)
    {
        if (_clips.TryGetValue(name, out AudioClip? cached))
        {
            return cached;
        }
        AudioClip? clip = Load(name);
        _clips[name] = clip;
        return clip;
    }

    /// <summary>Loads every sound file of the folder; returns how many could not be loaded (each logged).</summary>
    public int CheckAll()
    {
        if (!Directory.Exists(_folder))
        {
            return 0;
        }
        int failed = 0;
        foreach (string file in Directory.EnumerateFiles(_folder, "*" + Extension, SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string relative = Path.GetRelativePath(_folder, file).Replace('\\', '/');
            failed += Get(relative[..^Extension.Length]) is null ? 1 : 0;
        }
        return failed;
    }

    private AudioClip? Load(string name)
    {
        string? path = ContentPaths.FileFor(_folder, name, Extension);
        if (path is null)
        {
            _log.Error($"Sound name '{name}' is not a plain content name.");
            return null;
        }
        if (!File.Exists(path))
        {
            _log.Error($"Sound '{name}' not found: {path}");
            return null;
        }
        try
        {
            return WavReader.Read(name, File.ReadAllBytes(path), path);
        }
        catch (IOException e)
        {
            _log.Error($"Sound '{name}' could not be read ({path}): {e.Message}");
        }
        catch (InvalidDataException e)
        {
            _log.Error($"Sound '{name}' ({path}) refused: {e.Message}");
        }
        return null;
    }
}
