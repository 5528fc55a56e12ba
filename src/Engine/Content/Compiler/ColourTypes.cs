using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;

namespace Engine.Content.Compiler;

/// <summary>
/// Colour values in content: <see cref="Vector4"/> and any struct with R, G, B and A members and a constructor of
/// four floats (red, green, blue, alpha, each 0 to 1). Written [r, g, b], [r, g, b, a] or "#RRGGBB(AA)".
/// </summary>
internal static class ColourTypes
{
    private static readonly ConcurrentDictionary<Type, ConstructorInfo?> Ctors = new();
    private static readonly string[] Channels = ["R", "G", "B", "A"];

    public static bool IsColour(Type t) => t.IsValueType && !t.IsPrimitive && !t.IsEnum && CtorOf(t) is not null;

    public static object Make(Type t, Vector4 rgba) => CtorOf(t)!.Invoke([rgba.X, rgba.Y, rgba.Z, rgba.W]);

    /// <summary>"#RRGGBB" or "#RRGGBBAA" as 0..1 channels; null when the text is not such a colour.</summary>
    public static Vector4? ParseHex(string s)
    {
        if (s.Length is not (7 or 9) || s[0] != '#' || !uint.TryParse(s.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v))
        {
            return null;
        }
        if (s.Length == 7)
        {
            v = (v << 8) | 0xFF;
        }
        return new Vector4((v >> 24) & 0xFF, (v >> 16) & 0xFF, (v >> 8) & 0xFF, v & 0xFF) / 255f;
    }

    private static ConstructorInfo? CtorOf(Type t) => Ctors.GetOrAdd(t, static type =>
    {
        if (!type.IsValueType || type.IsPrimitive || type.IsEnum)
        {
            return null;
        }
        foreach (string n in Channels)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.IgnoreCase;
            if (type.GetField(n, flags) is null && type.GetProperty(n, flags) is null)
            {
                return null;
            }
        }
        return type.GetConstructor([typeof(float), typeof(float), typeof(float), typeof(float)]);
    });
}
