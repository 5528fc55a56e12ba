using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Diagnostics;

namespace Engine.Storage;

/// <summary>
/// The preferences store: integers, reals and texts under case-sensitive keys. A missing key, or one stored with
/// another type, reads as the caller's default. Values are written to one JSON file atomically (a temporary file,
/// flushed, then renamed over the old one) at the end of a frame in which they changed and at quit. A file that
/// cannot be used as a whole (not JSON, not an object, a key twice, larger than <see cref="MaxFileBytes"/>, not a
/// regular file) is moved aside with one warning, never deleted, and the store starts empty; an entry that cannot
/// be read is dropped with a warning naming it and the other entries are kept.
/// </summary>
public sealed class Prefs
{
    /// <summary>The largest preferences file read; anything bigger is moved aside unread.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    // A file of thousands of broken entries names the first few, not every one.
    private const int MaxDropWarnings = 10;

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly Log _log;
    private bool _writeFailed;

    /// <summary>A store kept in the file at the path; null keeps it in memory only.</summary>
    public Prefs(string? path, Log log)
    {
        _path = path;
        _log = log;
        Load();
    }

    /// <summary>The file of the game's preferences: <c>$XDG_CONFIG_HOME</c>, else <c>~/.config</c>, then the game's folder.</summary>
    public static string DefaultPath(string gameFolder) =>
        DefaultPath(gameFolder, Environment.GetEnvironmentVariable("XDG_CONFIG_HOME"));

    internal static string DefaultPath(string gameFolder, string? config)
    {
        if (string.IsNullOrEmpty(config))
        {
            config = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        }
        return Path.Combine(config, gameFolder, "prefs.json");
    }

    public string? FilePath => _path;

    /// <summary>True when a value changed since the last write.</summary>
    public bool IsDirty { get; private set; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out object? v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out object? v) && v is float f ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out object? v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => Set(key, value);

    public void SetFloat(string key, float value) => Set(key, value);

    /// <summary>Stores a text; null is refused (<see cref="ArgumentNullException"/>).</summary>
    public void SetString(string key, string value) => Set(key, value);

    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
        {
            IsDirty = true;
        }
    }

    public void DeleteAll()
    {
        _values.Clear();
        IsDirty = true;
    }

    /// <summary>Writes the store if it changed. A write that fails is logged once and tried again next time.</summary>
    public void Save()
    {
        if (!IsDirty)
        {
            return;
        }
        IsDirty = false;
        if (_path is null)
        {
            return;
        }
        var root = new JsonObject();
        foreach ((string key, object value) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            root[key] = value switch
            {
                int i => new JsonObject { ["int"] = i },
                // JSON has no NaN or infinity: those are written as their invariant text.
                float f when float.IsFinite(f) => new JsonObject { ["float"] = f },
                float f => new JsonObject { ["float"] = f.ToString(CultureInfo.InvariantCulture) },
                _ => new JsonObject { ["text"] = (string)value },
            };
        }
        string tmp = _path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
                root.WriteTo(writer);
                writer.Flush();
                stream.Flush(flushToDisk: true);
            }
            File.Move(tmp, _path, overwrite: true);
            _writeFailed = false;
        }
        catch (Exception e)
        {
            // The old file is untouched: only the temporary file was being written. Warn once per failing spell.
            IsDirty = true;
            if (!_writeFailed)
            {
                _writeFailed = true;
                _log.Warning($"Preferences could not be written to '{_path}': {e.Message}");
            }
        }
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // A null text would be written as a value the next launch cannot read, losing every preference.
        ArgumentNullException.ThrowIfNull(value);
        _values[key] = value;
        IsDirty = true;
    }

    private void Load()
    {
        if (_path is null)
        {
            return;
        }
        string? text;
        string? problem;
        try
        {
            problem = ReadBounded(_path, out text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            (problem, text) = (e.Message, null);
        }
        if (problem is null && text is null)
        {
            return;
        }
        problem ??= ReadEntries(text!);
        if (problem is not null)
        {
            _values.Clear();
            MoveAside(_path, problem);
        }
    }

    /// <summary>
    /// Reads the file without ever opening anything but a regular file of a sane size: a named pipe would block
    /// the start, a device or a huge file would never end. Gives null text and no problem when there is no file.
    /// </summary>
    private static string? ReadBounded(string path, out string? text)
    {
        text = null;
        if (Directory.Exists(path))
        {
            return "it is a folder, not a file";
        }
        var info = new FileInfo(path);
        if (!info.Exists)
        {
            return null;
        }
        // Pipes, sockets and devices report no size, as does an empty file: none of them holds preferences.
        if (info.Length == 0)
        {
            return "it is empty or not a regular file";
        }
        if (info.Length > MaxFileBytes)
        {
            return $"it is {info.Length} bytes, more than the {MaxFileBytes} a preferences file may have";
        }
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (!stream.CanSeek)
        {
            return "it is not a regular file";
        }
        var buffer = new byte[MaxFileBytes + 1];
        int length = 0;
        for (int read; length < buffer.Length && (read = stream.Read(buffer, length, buffer.Length - length)) > 0;)
        {
            length += read;
        }
        if (length > MaxFileBytes)
        {
            return $"it is more than the {MaxFileBytes} bytes a preferences file may have";
        }
        text = Encoding.UTF8.GetString(buffer, 0, length);
        return null;
    }

    /// <summary>
    /// Takes every readable entry of the file into the store. Gives why the whole file cannot be used (not JSON,
    /// not an object, a key twice), or null; an entry of its own that cannot be read is dropped with a warning.
    /// </summary>
    private string? ReadEntries(string text)
    {
        var loaded = new Dictionary<string, object>(StringComparer.Ordinal);
        var dropped = new List<(string Key, string Why)>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return "the top level is not an object";
            }
            foreach (JsonProperty entry in document.RootElement.EnumerateObject())
            {
                if (!seen.Add(entry.Name))
                {
                    return $"the key '{entry.Name}' appears more than once";
                }
                string? why = ReadEntry(entry.Value, out object? value);
                if (why is null)
                {
                    loaded[entry.Name] = value!;
                }
                else
                {
                    dropped.Add((entry.Name, why));
                }
            }
        }
        catch (JsonException e)
        {
            return e.Message;
        }
        foreach ((string key, object value) in loaded)
        {
            _values[key] = value;
        }
        foreach ((string key, string why) in dropped.Take(MaxDropWarnings))
        {
            _log.Warning($"Preferences file '{_path}': the entry '{Shorten(key)}' was dropped ({why}); the other settings were kept.");
        }
        if (dropped.Count > MaxDropWarnings)
        {
            _log.Warning($"Preferences file '{_path}': {dropped.Count - MaxDropWarnings} more entries that cannot be read were dropped.");
        }
        return null;
    }

    /// <summary>An entry is an object with exactly one of "int", "float" (a number, or the text of a non-finite one) or "text".</summary>
    private static string? ReadEntry(JsonElement entry, out object? value)
    {
        value = null;
        if (entry.ValueKind != JsonValueKind.Object)
        {
            return "it is not an object";
        }
        JsonProperty[] properties = [.. entry.EnumerateObject()];
        if (properties.Length != 1)
        {
            return properties.Length == 0 ? "it has no value" : "it has more than one value";
        }
        (string kind, JsonElement v) = (properties[0].Name, properties[0].Value);
        switch (kind)
        {
            case "int" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i):
                value = i;
                return null;
            case "float" when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f):
                value = f;
                return null;
            case "float" when v.ValueKind == JsonValueKind.String
                && float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float g)
                && !float.IsFinite(g):
                value = g;
                return null;
            case "text" when v.ValueKind == JsonValueKind.String:
                value = v.GetString();
                return null;
            case "int" or "float" or "text":
                return $"{Shorten(v.GetRawText())} is not a valid {kind}";
            default:
                return $"'{Shorten(kind)}' is not int, float or text";
        }
    }

    private static string Shorten(string raw) => raw.Length <= 40 ? raw : raw[..40] + "...";

    private void MoveAside(string path, string problem)
    {
        string aside = AsidePath(path);
        try
        {
            if (Directory.Exists(path))
            {
                Directory.Move(path, aside);
            }
            else
            {
                File.Move(path, aside, overwrite: false);
            }
            _log.Warning($"Preferences file '{path}' could not be read ({problem}); moved it to '{aside}' and started with empty preferences.");
        }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Preferences file '{path}' could not be read ({problem}) nor moved aside ({moveError.Message}); starting with empty preferences.");
        }
    }

    /// <summary>A name next to the unreadable file that no earlier moved-aside file has, so none is ever replaced.</summary>
    private static string AsidePath(string path)
    {
        string stem = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        string candidate = stem;
        for (int n = 1; File.Exists(candidate) || Directory.Exists(candidate); n++)
        {
            candidate = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
        }
        return candidate;
    }
}
