/*
 * Phrases a JSON value by its kind, quoting content only for texts and numbers, cut so long values
 * stay readable.
 */
using System.Text.Json;

namespace Engine.Content;

/// <summary>Words for JSON values in error messages.</summary>
internal static class JsonKinds
{
    public static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"a text (\"{Shorten(e.GetString() ?? "")}\")",
        JsonValueKind.Number => $"a number ({Shorten(e.GetRawText())})",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>
    /// Up to 40 characters pass unchanged; 41 become the first 40 plus the ellipsis.
    /// </summary>
    private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "…";
}
