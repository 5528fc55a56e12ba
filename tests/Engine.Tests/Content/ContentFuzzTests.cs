/*
 * Feeds damaged scene and template files to the loader and accepts two outcomes: a load, or one
 * error of the loader's own that names the file. Both tests start each round from the undamaged
 * sample, change it with Mutate, write it over the same file and load it. Mutate hands about a
 * sixth of the rounds to SwapValue, which puts in a well-formed value so that checks after parsing
 * are reached too. Fixed seeds make the rounds repeat, and a count of refusals shows that the
 * damage bites.
 */
using System.Text;
using Engine.Content;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Tests.Content.Fixtures;

namespace Engine.Tests.Content;

public sealed class ContentFuzzTests
{
    /// <summary>
    /// Each entry is valid JSON by itself, so a swap tests wrong types and ranges more than broken
    /// syntax. For example, 1e40 is past the range of float, and the last entry names the very
    /// template that the second test damages.
    /// </summary>
    private static readonly string[] Replacements = ["0", "-1", "1e40", "3.5", "\"x\"", "\"\"", "true", "null", "[]", "{}", "[1, 2]", "{\"ref\": \"player\"}", "{\"template\": \"Turret\"}"];

    /// <summary>One random change of the kind authors and broken disks make: cut, delete, insert bytes, change a value's type.</summary>
    private static byte[] Mutate(byte[] good, Random random)
    {
        var bytes = new List<byte>(good);
        int at = random.Next(bytes.Count);
        switch (random.Next(6))
        {
            case 0:
                // Keeps the first "at" bytes; when at is 0 the file becomes empty.
                bytes.RemoveRange(at, bytes.Count - at);
                break;
            case 1:
                bytes.RemoveRange(at, Math.Min(random.Next(1, 12), bytes.Count - at));
                break;
            case 2:
                for (int i = random.Next(1, 4); i > 0; i--)
                {
                    bytes.Insert(at, (byte)random.Next(256));
                }
                break;
            case 3:
                bytes[at] = (byte)random.Next(256);
                break;
            case 4:
                // Copies up to 39 bytes to another place, which can repeat keys or brackets.
                byte[] span = [.. bytes.GetRange(at, Math.Min(random.Next(1, 40), bytes.Count - at))];
                bytes.InsertRange(random.Next(bytes.Count), span);
                break;
            default:
                return SwapValue(good, random);
        }
        return [.. bytes];
    }

    /// <summary>Replaces one value after a colon (a number, text, literal, list or object) with a value of another kind.</summary>
    private static byte[] SwapValue(byte[] good, Random random)
    {
        string text = Encoding.UTF8.GetString(good);
        var colons = new List<int>();
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == ':')
            {
                colons.Add(i);
            }
        }
        int start = colons[random.Next(colons.Count)] + 1;
        while (start < text.Length && text[start] == ' ')
        {
            start++;
        }
        // Finds where the value ends: a text after its closing quote, a list or object after the
        // bracket that brings depth back to 0, a number or literal before a comma or its
        // container's closing bracket. In "arg": 5} the brace takes depth to -1, so end stays on
        // it and the brace is kept.
        int end = start;
        int depth = 0;
        bool inText = false;
        for (; end < text.Length; end++)
        {
            char c = text[end];
            if (inText)
            {
                inText = c != '"';
                if (!inText && depth == 0)
                {
                    end++;
                    break;
                }
                continue;
            }
            if (c == '"')
            {
                inText = true;
            }
            else if (c is '[' or '{')
            {
                depth++;
            }
            else if (c is ']' or '}')
            {
                if (--depth <= 0)
                {
                    end += depth == 0 ? 1 : 0;
                    break;
                }
            }
            else if (c == ',' && depth == 0)
            {
                break;
            }
        }
        string swapped = text[..start] + Replacements[random.Next(Replacements.Length)] + text[Math.Min(end, text.Length)..];
        return Encoding.UTF8.GetBytes(swapped);
    }

    [Fact]
    public void Thousands_of_mutated_scene_files_each_end_in_a_load_or_the_loaders_own_error()
    {
        using var folder = new ContentFolder();
        folder.Write("templates/Turret.json", Samples.Turret).Write("scenes/Fuzz.json", Samples.Yard).BuildOrder("Fuzz");
        using HeadlessHost h = folder.Host();
        byte[] good = Encoding.UTF8.GetBytes(Samples.Yard);
        var random = new Random(20261223);
        int refused = 0;
        for (int n = 0; n < 3000; n++)
        {
            byte[] mutated = Mutate(good, random);
            folder.WriteBytes("scenes/Fuzz.json", mutated);
            // The rounds share one host, so an earlier refusal would otherwise be counted against
            // this one.
            h.Log.Clear();
            bool loaded = h.Scenes.LoadNow("Fuzz");
            var errors = h.Log.Entries.Where(e => e.Level == LogLevel.Error).ToList();
            if (loaded)
            {
                Assert.Empty(errors);
                continue;
            }
            refused++;
            LogEntry error = Assert.Single(errors);
            Assert.True(
                error.Text.StartsWith("Scene 'Fuzz' couldn't be loaded: scenes/Fuzz.json", StringComparison.Ordinal),
                $"mutation {n} gave: {error.Text}\n--- file ---\n{Encoding.UTF8.GetString(mutated)}");
        }
        // The lower bound fails the test if too many damaged files load, which would mean weak
        // mutations or a loader that checks little.
        Assert.InRange(refused, 1500, 3000);
    }

    [Fact]
    public void Mutated_template_files_each_end_in_a_template_or_the_loaders_own_error()
    {
        using var folder = new ContentFolder();
        byte[] good = Encoding.UTF8.GetBytes(Samples.Turret);
        var random = new Random(7);
        int refused = 0;
        for (int n = 0; n < 1000; n++)
        {
            byte[] mutated = Mutate(good, random);
            folder.WriteBytes("templates/Turret.json", mutated);
            // A library returns the same template for a repeated name, so each round needs a new
            // one to read the changed file.
            var library = new ContentLibrary(folder.Root);
            try
            {
                // LoadTemplate throws where LoadNow returns false; an exception of another type
                // escapes the catch and fails the test.
                Assert.Equal("Turret", library.LoadTemplate("Turret").Name);
            }
            catch (ContentException e)
            {
                refused++;
                Assert.StartsWith("templates/Turret.json", e.Message, StringComparison.Ordinal);
            }
        }
        Assert.InRange(refused, 500, 1000);
    }
}
