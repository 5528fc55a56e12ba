/*
 * Derives damaged variants of a valid text or binary input by applying one to three random edits
 * to a copy. Every choice comes from the caller's Random, so the same seed and input give the same
 * result on one runtime. Text edits mix characters, tokens, numbers and truncation; binary edits
 * overwrite single bytes and sometimes cut the end off.
 */
using System.Text;

namespace Desktop.Tests.Models;

/// <summary>Seeded small changes to a text or binary model file: characters replaced, spans removed, tokens inserted, numbers changed.</summary>
internal static class Mutations
{
    public static readonly string[] GltfTokens =
        ["{", "}", "[", "]", ",", ":", "\"", "0", "1", "3", "-1", "9", "44", "36", "65535", "4294967295", "1e9", "null", "\"../x\"", "\"/etc/passwd\""];

    public static readonly string[] ObjTokens =
        ["f ", "v ", "vt ", "vn ", "/", "//", "0", "1", "5", "-1", "99", "\n", " ", "mtllib ", "../", "/etc/passwd", "map_Kd ", "usemtl "];

    public static string Text(string original, Random random, string[] tokens)
    {
        var text = new StringBuilder(original);
        // Next excludes its upper bound, so this makes 1 to 3 changes; it stops early once an edit
        // has emptied the text.
        for (int changes = random.Next(1, 4); changes > 0 && text.Length > 0; changes--)
        {
            int at = random.Next(text.Length);
            switch (random.Next(5))
            {
                case 0:
                    text[at] = (char)random.Next(32, 127);
                    break;
                case 1:
                    text.Remove(at, Math.Min(random.Next(1, 12), text.Length - at));
                    break;
                case 2:
                    text.Insert(at, tokens[random.Next(tokens.Length)]);
                    break;
                case 3:
                    ChangeNumber(text, at, random);
                    break;
                default:
                    text.Length = at;
                    break;
            }
        }
        return text.ToString();
    }

    public static byte[] Bytes(byte[] original, Random random)
    {
        // The copy leaves the caller's array intact for further mutations; it must not be empty,
        // since an index is drawn from it.
        byte[] bytes = [.. original];
        for (int changes = random.Next(1, 4); changes > 0; changes--)
        {
            bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
        }
        // One result in four is cut to a strictly shorter prefix, possibly of length zero.
        return random.Next(4) == 0 ? bytes[..random.Next(bytes.Length)] : bytes;
    }

    // The digit run at or after the place becomes another number, often just out of range.
    private static void ChangeNumber(StringBuilder text, int at, Random random)
    {
        while (at < text.Length && !char.IsAsciiDigit(text[at]))
        {
            at++;
        }
        int end = at;
        while (end < text.Length && char.IsAsciiDigit(text[end]))
        {
            end++;
        }
        if (end > at)
        {
            // Nine digits at most are parsed, so the value fits an int. Landing on the 2 of "1024"
            // parses "024" as 24, and a change of +3 gives "127".
            int value = int.Parse(text.ToString(at, end - at)[..Math.Min(9, end - at)]);
            text.Remove(at, end - at).Insert(at, value + random.Next(-2, 6));
        }
    }
}
