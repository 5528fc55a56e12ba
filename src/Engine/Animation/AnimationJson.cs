/*
 * Reads single values out of JSON elements and throws InvalidDataException, with the caller's
 * location text, when one has the wrong shape. Callers run OnlyKnown on an object first, which
 * also proves that it is an object; the keyed readers depend on that, since TryGetProperty throws
 * InvalidOperationException on other kinds. For optional values a missing key and an explicit null
 * mean the same, while a value of the wrong kind is an error and not a fallback. All numbers pass
 * through Number.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Engine.Content;

namespace Engine.Animation;

/// <summary>Strict reading helpers for animation content: every problem is an <see cref="InvalidDataException"/>
/// that says where it is.</summary>
internal static class AnimationJson
{
    /// <summary>Refuses properties other than the allowed ones, so that a misspelt key is not silently ignored.</summary>
    public static void OnlyKnown(JsonElement obj, string where, params string[] allowed)
    {
        if (obj.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException($"{where}: expected an object.");
        }
        foreach (JsonProperty p in obj.EnumerateObject())
        {
            // Key names are case-sensitive, so "Speed" is refused where "speed" is allowed.
            // System.Array is written out because this class has a method named Array.
            if (System.Array.IndexOf(allowed, p.Name) < 0)
            {
                throw new InvalidDataException($"{where}: unknown key '{p.Name}' (expected one of {string.Join(", ", allowed)}).");
            }
        }
    }

    public static string RequiredString(JsonElement obj, string key, string where)
    {
        // Missing, null, not a text and empty all give the same error. A text of blanks passes.
        if (!obj.TryGetProperty(key, out JsonElement v) || v.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(v.GetString()))
        {
            throw new InvalidDataException($"{where}: '{key}' must be a non-empty text.");
        }
        return v.GetString()!;
    }

    public static string? OptionalString(JsonElement obj, string key, string where)
    {
        if (!obj.TryGetProperty(key, out JsonElement v) || v.ValueKind == JsonValueKind.Null)
        {
            return null;
        }
        // An empty text is returned as it is, so callers that treat it like a missing one must
        // test for it.
        return v.ValueKind == JsonValueKind.String ? v.GetString() : throw new InvalidDataException($"{where}: '{key}' must be a text.");
    }

    public static float Float(JsonElement obj, string key, float fallback, string where)
    {
        if (!obj.TryGetProperty(key, out JsonElement v) || v.ValueKind == JsonValueKind.Null)
        {
            // The fallback is returned unchecked; range limits are left to the caller.
            return fallback;
        }
        return Number(v, $"{where}: '{key}'");
    }

    public static float? OptionalFloat(JsonElement obj, string key, string where) =>
        obj.TryGetProperty(key, out JsonElement v) && v.ValueKind != JsonValueKind.Null ? Number(v, $"{where}: '{key}'") : null;

    public static bool Bool(JsonElement obj, string key, bool fallback, string where)
    {
        if (!obj.TryGetProperty(key, out JsonElement v) || v.ValueKind == JsonValueKind.Null)
        {
            return fallback;
        }
        // Only the JSON literals count: 1 and "true" are refused.
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new InvalidDataException($"{where}: '{key}' must be true or false."),
        };
    }

    public static float Number(JsonElement v, string where)
    {
        // The order matters, as TryGetSingle throws on elements that are not numbers. The finite
        // test refuses a literal too large for a float, such as 1e39, where parsing yields
        // infinity.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out float f) || !float.IsFinite(f))
        {
            throw new InvalidDataException($"{where} must be a finite number.");
        }
        return f;
    }

    /// <summary>The array under the key (empty when absent).</summary>
    public static JsonElement.ArrayEnumerator Array(JsonElement obj, string key, string where)
    {
        if (!obj.TryGetProperty(key, out JsonElement v) || v.ValueKind == JsonValueKind.Null)
        {
            // A default enumerator yields nothing, so callers can loop without testing whether the
            // key was there.
            return default;
        }
        return v.ValueKind == JsonValueKind.Array ? v.EnumerateArray() : throw new InvalidDataException($"{where}: '{key}' must be a list.");
    }

    /// <summary>A number, or a list of one to four numbers, as a 4-vector (missing parts 0).</summary>
    public static Vector4 Vector(JsonElement v, string where)
    {
        if (v.ValueKind == JsonValueKind.Number)
        {
            return new Vector4(Number(v, where), 0f, 0f, 0f);
        }
        // Lets on/off values be written as booleans: true becomes (1, 0, 0, 0).
        if (v.ValueKind == JsonValueKind.True || v.ValueKind == JsonValueKind.False)
        {
            return new Vector4(v.ValueKind == JsonValueKind.True ? 1f : 0f, 0f, 0f, 0f);
        }
        // The kind is tested before the length because GetArrayLength throws on anything but an
        // array. An empty list is refused, and so is one of five, which would overrun the four
        // slots below.
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() is < 1 or > 4)
        {
            throw new InvalidDataException($"{where} must be a number or a list of one to four numbers.");
        }
        Span<float> parts = stackalloc float[4];
        int i = 0;
        foreach (JsonElement x in v.EnumerateArray())
        {
            // The position goes into the message, so a text as second entry is reported at [1].
            // For [1, 2] the result is (1, 2, 0, 0).
            parts[i] = Number(x, $"{where}[{i.ToString(CultureInfo.InvariantCulture)}]");
            i++;
        }
        return new Vector4(parts[0], parts[1], parts[2], parts[3]);
    }

    /// <summary>An enumeration value by its name, ignoring case ("localPosition", "ifNot"); numbers are refused.</summary>
    public static T Enum<T>(JsonElement obj, string key, string where) where T : struct, System.Enum
    {
        // RequiredString refuses a JSON number before any name is compared.
        string text = RequiredString(obj, key, where);
        if (!EnumNames.TryParse(text, ignoreCase: true, out T value))
        {
            throw new InvalidDataException($"{where}: '{key}' is '{text}', expected one of {string.Join(", ", System.Enum.GetNames<T>())}.");
        }
        return value;
    }
}
