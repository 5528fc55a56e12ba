using System.Globalization;

namespace Engine.Content;

/// <summary>Reads enumeration values written by name in content files; a number written as text is never a name.</summary>
internal static class EnumNames
{
    /// <summary>
    /// True when the text is a name of the enumeration (for a flags type, also names joined by commas), giving its value.
    /// Text that reads as a number ("1", "+1", " 1") is refused, and so is a value the type does not define.
    /// </summary>
    public static bool TryParse(Type type, string? text, bool ignoreCase, out object? value)
    {
        value = null;
        if (string.IsNullOrWhiteSpace(text) || long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)
            || !Enum.TryParse(type, text, ignoreCase, out object? parsed))
        {
            return false;
        }
        if (!type.IsDefined(typeof(FlagsAttribute), false) && !Enum.IsDefined(type, parsed))
        {
            return false;
        }
        value = parsed;
        return true;
    }

    /// <inheritdoc cref="TryParse(Type, string?, bool, out object?)"/>
    public static bool TryParse<T>(string? text, bool ignoreCase, out T value) where T : struct, Enum
    {
        bool ok = TryParse(typeof(T), text, ignoreCase, out object? parsed);
        value = ok ? (T)parsed! : default;
        return ok;
    }
}
