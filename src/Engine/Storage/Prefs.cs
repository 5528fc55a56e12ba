using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Diagnostics;

namespace Engine.Storage;

/// <summary>
/// The preferences store: integers, reals and texts under case-sensitive keys. A missing key, or one stored with
/// another type, reads as the caller's default. Values are written to one JSON file atomically (a temporary file,
/// flushed, then renamed over the old one) at the end of a frame in which they changed and at quit. A file that
/// cannot be read is moved aside with one warning, never deleted, and the store starts empty.
/// </summary>
public sealed class Prefs
{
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
        if (_path is null || !File.Exists(_path))
        {
            return;
        }
        try
        {
            JsonNode? node = JsonNode.Parse(File.ReadAllText(_path));
            if (node is not JsonObject root)
            {
                throw new JsonException("the top level is not an object");
            }
            var loaded = new Dictionary<string, object>(StringComparer.Ordinal);
            foreach ((string key, JsonNode? entry) in root)
            {
                loaded[key] = entry switch
                {
                    JsonObject o when o["int"] is JsonValue v => v.GetValue<int>(),
                    JsonObject o when o["float"] is JsonValue v => ReadFloat(v),
                    JsonObject o when o["text"] is JsonValue v => v.GetValue<string>(),
                    _ => throw new JsonException($"the entry '{key}' has no int, float or text value"),
                };
            }
            foreach ((string key, object value) in loaded)
            {
                _values[key] = value;
            }
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException or FormatException or UnauthorizedAccessException)
        {
            string aside = AsidePath(_path);
            try
            {
                File.Move(_path, aside, overwrite: false);
                _log.Warning($"Preferences file '{_path}' could not be read ({e.Message}); moved it to '{aside}' and started with empty preferences.");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                _log.Warning($"Preferences file '{_path}' could not be read ({e.Message}) nor moved aside ({moveError.Message}); starting with empty preferences.");
            }
        }
    }

    private static float ReadFloat(JsonValue v) =>
        v.TryGetValue(out string? text)
            ? float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture)
            : v.GetValue<float>();

    /// <summary>A name next to the unreadable file that no earlier moved-aside file has, so none is ever replaced.</summary>
    private static string AsidePath(string path)
    {
        string stem = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        string candidate = stem;
        for (int n = 1; File.Exists(candidate); n++)
        {
            candidate = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
        }
        return candidate;
    }
}
