/*
 * Turns JSON text into a checked list of quality levels and the index of the starting one. Load
 * reads the file and passes its text to Parse, which builds each entry with ParseLevel and its
 * typed field helpers, then resolves the default name to an index. The constructor makes the final
 * checks on the whole list, and Fallback goes through them too. Bad content is reported by
 * throwing; Load alone turns that into a logged error and the fallback table.
 */
using System.Text.Json;
using Engine.Content;
using Engine.Diagnostics;

namespace Engine.Quality;

/// <summary>
/// The quality levels of <c>content/quality.json</c>, lowest first, and the level a run starts with:
/// <code>
/// { "default": "High",
///   "levels": [ { "name": "Very Low", "anisotropic": "Disable", "antiAliasing": 0, "vSyncCount": 0,
///                 "skinWeights": "OneBone", "textureLimit": 2, "shadowCascades": 0, "softVegetation": false } ] }
/// </code>
/// Every level gives every value; names are unique.
/// </summary>
public sealed class QualityTable
{
    public QualityTable(IReadOnlyList<QualityLevel> levels, int defaultLevel)
    {
        // Checked first, so an empty list with default index 0 gets this message and not the range
        // message below.
        if (levels.Count == 0)
        {
            throw new FormatException("There must be at least one quality level.");
        }
        if (defaultLevel < 0 || defaultLevel >= levels.Count)
        {
            throw new FormatException($"The default quality level {defaultLevel} is not one of the {levels.Count} levels.");
        }
        // Ordinal comparison makes "High" and "high" two different names, which agrees with the
        // exact match Parse uses to find the default.
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (QualityLevel l in levels)
        {
            if (!names.Add(l.Name))
            {
                throw new FormatException($"The quality level '{l.Name}' is defined twice.");
            }
        }
        // The list is kept by reference, so the checks above hold only while the caller leaves it
        // unchanged.
        Levels = levels;
        DefaultLevel = defaultLevel;
    }

    /// <summary>One level named "Default", used when the file cannot be read so that the game still has a level.</summary>
    public static QualityTable Fallback { get; } = new(
        [new QualityLevel { Name = "Default", Values = new(AnisotropicMode.Enable, 0, 1, SkinWeights.TwoBones, 0, 2, true) }],
        0);

    public IReadOnlyList<QualityLevel> Levels { get; }

    /// <summary>
    /// Index into Levels, from 0 to Count - 1.
    /// </summary>
    public int DefaultLevel { get; }

    /// <summary>Reads the file; a missing or broken file is logged as an error and gives <see cref="Fallback"/>.</summary>
    public static QualityTable Load(string path, Log log)
    {
        // A missing file arrives as an IOException. Exception kinds outside the filter, such as
        // ArgumentException for an empty path, still reach the caller.
        try
        {
            return Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or JsonException)
        {
            log.Error($"Quality levels '{path}' not loaded: {e.Message} One level named \"Default\" is used.");
            return Fallback;
        }
    }

    /// <summary>Parses the levels; throws <see cref="FormatException"/> (or <see cref="JsonException"/>) naming the bad entry.</summary>
    public static QualityTable Parse(string json)
    {
        using var doc = JsonDocument.Parse(json, ContentJson.Options);
        JsonElement root = doc.RootElement;
        // The kind is tested before the lookup because TryGetProperty throws
        // InvalidOperationException on a non-object, which Load does not catch.
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("levels", out JsonElement list)
            || list.ValueKind != JsonValueKind.Array)
        {
            throw new FormatException("The quality file must be an object with a \"levels\" list.");
        }
        var levels = new List<QualityLevel>();
        foreach (JsonElement l in list.EnumerateArray())
        {
            levels.Add(ParseLevel(l));
        }
        // Without a "default" entry the first level in the list is used.
        int defaultLevel = 0;
        if (root.TryGetProperty("default", out JsonElement d))
        {
            // A default that is not a string becomes null and matches no level, since ParseLevel
            // accepts only non-empty names. With levels "Low", "Medium", "High", the default
            // "High" gives 2, while "high" gives -1 and is rejected.
            string? name = d.ValueKind == JsonValueKind.String ? d.GetString() : null;
            defaultLevel = levels.FindIndex(x => x.Name == name);
            if (defaultLevel < 0)
            {
                throw new FormatException($"The default quality level '{d}' is not one of the levels.");
            }
        }
        return new QualityTable(levels, defaultLevel);
    }

    private static QualityLevel ParseLevel(JsonElement l)
    {
        // The name is checked before the other fields because their error messages quote it.
        if (l.ValueKind != JsonValueKind.Object || !l.TryGetProperty("name", out JsonElement n)
            || n.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(n.GetString()))
        {
            throw new FormatException("Each quality level must be an object with a \"name\".");
        }
        string name = n.GetString()!;
        return new QualityLevel
        {
            Name = name,
            Values = new QualityValues(
                EnumField<AnisotropicMode>(l, "anisotropic", name),
                IntField(l, "antiAliasing", name),
                IntField(l, "vSyncCount", name),
                EnumField<SkinWeights>(l, "skinWeights", name),
                IntField(l, "textureLimit", name),
                IntField(l, "shadowCascades", name),
                BoolField(l, "softVegetation", name)),
        };
    }

    /// <summary>
    /// A field present with the value null counts as found here; the calling helper then rejects it
    /// by its kind.
    /// </summary>
    private static JsonElement Field(JsonElement l, string field, string level) =>
        l.TryGetProperty(field, out JsonElement v) ? v : throw new FormatException($"The quality level '{level}' has no \"{field}\".");

    private static int IntField(JsonElement l, string field, string level)
    {
        JsonElement v = Field(l, field, level);
        // TryGetInt32 throws on a non-number, so the kind comes first. It returns false for 2.5 or
        // 3000000000, while negative whole numbers pass.
        return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)
            ? i
            : throw new FormatException($"The \"{field}\" of quality level '{level}' must be a whole number.");
    }

    /// <summary>
    /// Only the JSON literals count: the string "true" and the number 1 both throw.
    /// </summary>
    private static bool BoolField(JsonElement l, string field, string level) => Field(l, field, level).ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new FormatException($"The \"{field}\" of quality level '{level}' must be true or false."),
    };

    private static T EnumField<T>(JsonElement l, string field, string level) where T : struct, Enum
    {
        JsonElement v = Field(l, field, level);
        // Only a JSON string supplies text to match, so a number's digits are not passed on as a
        // name.
        string? text = v.ValueKind == JsonValueKind.String ? v.GetString() : null;
        return EnumNames.TryParse(text, ignoreCase: false, out T value)
            ? value
            : throw new FormatException($"The \"{field}\" of quality level '{level}' is '{v}', not one of {string.Join(", ", Enum.GetNames<T>())}.");
    }
}
