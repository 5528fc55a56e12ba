/*
 * Turns JSON text into a checked, typed list of named axes and buttons. Load reads the file and
 * passes its text to Parse, which walks the root object and builds one definition per entry with
 * ParseAxis or ParseButton. These use small field readers that give a default for an absent field
 * and throw a FormatException for a value of the wrong kind. The constructor checks names last, so
 * a map built directly in code meets the same uniqueness rule. One bad entry rejects the whole
 * map, and Load turns that into the empty one.
 */
using System.Text.Json;
using Engine.Content;
using Engine.Diagnostics;

namespace Engine.Input;

/// <summary>
/// The named axes and buttons of the game, read from <c>content/input.json</c>:
/// <code>
/// { "axes": [ { "name": "Horizontal", "negative": ["A", "Left"], "positive": ["D", "Right"],
///               "gamepad": "LeftX", "gamepadInvert": false, "deadZone": 0.2 },
///             { "name": "Mouse ScrollWheel", "aliases": ["Mouse Scroll Wheel"], "mouse": "Wheel", "scale": 0.1 } ],
///   "buttons": [ { "name": "Jump", "keys": ["Space"], "mouse": [], "gamepad": ["FaceDown"] } ] }
/// </code>
/// Key, mouse and gamepad names are those of <see cref="Key"/>, <see cref="MouseAxis"/>/<see cref="MouseButton"/>
/// and <see cref="GamepadAxis"/>/<see cref="GamepadButton"/>. Names (and aliases) are case-sensitive and unique.
/// </summary>
public sealed class InputMap
{
    /// <summary>
    /// Throws FormatException on a repeated name. The lists are kept, not copied, so they must not
    /// change afterwards: InputSystem.UseMap sizes its value arrays from their counts, and an added
    /// entry would be neither checked nor given a slot.
    /// </summary>
    public InputMap(IReadOnlyList<InputAxisDefinition> axes, IReadOnlyList<InputButtonDefinition> buttons)
    {
        // Ordinal comparison matches the lookup dictionaries in InputSystem, so "Jump" and "jump"
        // count as two names.
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (InputAxisDefinition a in axes)
        {
            AddNames(names, "axis", a.Name, a.Aliases);
        }
        // Axes and buttons are looked up separately, so an axis and a button may share a name;
        // without this clear that would be rejected.
        names.Clear();
        foreach (InputButtonDefinition b in buttons)
        {
            AddNames(names, "button", b.Name, b.Aliases);
        }
        Axes = axes;
        Buttons = buttons;
    }

    /// <summary>A map with no axes and no buttons.</summary>
    public static InputMap Empty { get; } = new([], []);

    public IReadOnlyList<InputAxisDefinition> Axes { get; }

    public IReadOnlyList<InputButtonDefinition> Buttons { get; }

    /// <summary>Reads a map file; a missing or broken file is logged as an error and gives the empty map.</summary>
    public static InputMap Load(string path, Log log)
    {
        // Parsing stays inside the try, so bad JSON, a wrong field and a duplicate name all end in
        // the empty map, just like an unreadable file.
        try
        {
            return Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or JsonException)
        {
            log.Error($"Input map '{path}' not loaded: {e.Message} No named axes or buttons are defined.");
            return Empty;
        }
    }

    /// <summary>Parses a map; throws <see cref="FormatException"/> (or <see cref="JsonException"/>) naming the bad entry.</summary>
    public static InputMap Parse(string json)
    {
        // Elements are views into this document, which is disposed on return. The definitions must
        // therefore hold only extracted strings, numbers and enum values, never a JsonElement.
        using var doc = JsonDocument.Parse(json, ContentJson.Options);
        JsonElement root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("The input map must be a JSON object with \"axes\" and \"buttons\".");
        }
        var axes = new List<InputAxisDefinition>();
        // An absent section leaves its list empty, so {} is a valid map; a section that is present
        // but null is an error from Items.
        if (root.TryGetProperty("axes", out JsonElement axesJson))
        {
            foreach (JsonElement a in Items(axesJson, "axes"))
            {
                axes.Add(ParseAxis(a));
            }
        }
        var buttons = new List<InputButtonDefinition>();
        if (root.TryGetProperty("buttons", out JsonElement buttonsJson))
        {
            foreach (JsonElement b in Items(buttonsJson, "buttons"))
            {
                buttons.Add(ParseButton(b));
            }
        }
        return new InputMap(axes, buttons);
    }

    /// <summary>
    /// The name is read first so that later errors can say which axis is wrong. With the default
    /// dead zone of 0.2, InputSystem reads a stick at 0.15 as 0 and one at 0.5 as 0.5, before any
    /// factor.
    /// </summary>
    private static InputAxisDefinition ParseAxis(JsonElement a)
    {
        string name = NameOf(a, "axis");
        string where = $"axis '{name}'";
        return new InputAxisDefinition
        {
            Name = name,
            Aliases = Strings(a, "aliases", where),
            NegativeKeys = Enums<Key>(a, "negative", where),
            PositiveKeys = Enums<Key>(a, "positive", where),
            Mouse = a.TryGetProperty("mouse", out JsonElement m) ? ParseEnum<MouseAxis>(m, where, "mouse") : MouseAxis.None,
            MouseScale = Number(a, "scale", 0.1f, where),
            Gamepad = a.TryGetProperty("gamepad", out JsonElement g) ? ParseEnum<GamepadAxis>(g, where, "gamepad") : null,
            GamepadInvert = Bool(a, "gamepadInvert", where),
            DeadZone = Number(a, "deadZone", 0.2f, where),
        };
    }

    /// <summary>
    /// Here "mouse" and "gamepad" are lists, while in an axis each is a single name.
    /// </summary>
    private static InputButtonDefinition ParseButton(JsonElement b)
    {
        string name = NameOf(b, "button");
        string where = $"button '{name}'";
        return new InputButtonDefinition
        {
            Name = name,
            Aliases = Strings(b, "aliases", where),
            Keys = Enums<Key>(b, "keys", where),
            MouseButtons = Enums<MouseButton>(b, "mouse", where),
            GamepadButtons = Enums<GamepadButton>(b, "gamepad", where),
        };
    }

    /// <summary>
    /// The set is shared by all entries of one kind, so an alias also clashes with another entry's
    /// name, or its own. If axis A has alias B, a later axis B throws. Let through, the later entry
    /// would silently take over the name in InputSystem.UseMap.
    /// </summary>
    private static void AddNames(HashSet<string> names, string kind, string name, IReadOnlyList<string> aliases)
    {
        if (!names.Add(name))
        {
            throw new FormatException($"The {kind} name '{name}' is defined twice.");
        }
        foreach (string alias in aliases)
        {
            if (!names.Add(alias))
            {
                throw new FormatException($"The {kind} name '{alias}' (an alias of '{name}') is defined twice.");
            }
        }
    }

    /// <summary>
    /// The kind is tested first because EnumerateArray throws InvalidOperationException on anything
    /// but an array, and Load does not catch that.
    /// </summary>
    private static JsonElement.ArrayEnumerator Items(JsonElement e, string what) =>
        e.ValueKind == JsonValueKind.Array ? e.EnumerateArray() : throw new FormatException($"\"{what}\" must be a list.");

    /// <summary>
    /// The object test must come first: TryGetProperty throws InvalidOperationException on other
    /// kinds. The field readers called afterwards rely on it too.
    /// </summary>
    private static string NameOf(JsonElement e, string kind)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"Each {kind} must be an object.");
        }
        if (!e.TryGetProperty("name", out JsonElement n) || n.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(n.GetString()))
        {
            throw new FormatException($"An {kind} has no \"name\".");
        }
        return n.GetString()!;
    }

    /// <summary>
    /// An absent field gives an empty array, never null, so callers can loop without a check.
    /// </summary>
    private static string[] Strings(JsonElement e, string field, string where)
    {
        if (!e.TryGetProperty(field, out JsonElement list))
        {
            return [];
        }
        if (list.ValueKind != JsonValueKind.Array)
        {
            throw new FormatException($"The \"{field}\" of {where} must be a list.");
        }
        var result = new List<string>();
        foreach (JsonElement item in list.EnumerateArray())
        {
            result.Add(item.ValueKind == JsonValueKind.String
                ? item.GetString()!
                : throw new FormatException($"The \"{field}\" of {where} must hold texts."));
        }
        return [.. result];
    }

    /// <summary>
    /// Keeps the order of the list; a single unknown name throws rather than being skipped.
    /// </summary>
    private static T[] Enums<T>(JsonElement e, string field, string where) where T : struct, Enum
    {
        if (!e.TryGetProperty(field, out JsonElement list))
        {
            return [];
        }
        if (list.ValueKind != JsonValueKind.Array)
        {
            throw new FormatException($"The \"{field}\" of {where} must be a list.");
        }
        var result = new List<T>();
        foreach (JsonElement item in list.EnumerateArray())
        {
            result.Add(ParseEnum<T>(item, where, field));
        }
        return [.. result];
    }

    /// <summary>
    /// Only a JSON string supplies a name, and case matters: "space" does not match Space.
    /// </summary>
    private static T ParseEnum<T>(JsonElement e, string where, string field) where T : struct, Enum
    {
        string? text = e.ValueKind == JsonValueKind.String ? e.GetString() : null;
        if (EnumNames.TryParse(text, ignoreCase: false, out T value))
        {
            return value;
        }
        throw new FormatException($"The \"{field}\" of {where} has '{e}', which is not a {typeof(T).Name} name.");
    }

    /// <summary>
    /// The fallback covers only an absent field; null or a quoted "0.2" throws.
    /// </summary>
    private static float Number(JsonElement e, string field, float fallback, string where)
    {
        if (!e.TryGetProperty(field, out JsonElement n))
        {
            return fallback;
        }
        return n.ValueKind == JsonValueKind.Number
            ? n.GetSingle()
            : throw new FormatException($"The \"{field}\" of {where} must be a number.");
    }

    /// <summary>
    /// JSON true and false are two separate value kinds, hence the switch; 1 or "true" in quotes is
    /// rejected.
    /// </summary>
    private static bool Bool(JsonElement e, string field, string where)
    {
        if (!e.TryGetProperty(field, out JsonElement b))
        {
            return false;
        }
        return b.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new FormatException($"The \"{field}\" of {where} must be true or false."),
        };
    }
}
