/*
 * Feeds thousands of damaged preference files to Prefs and checks how each one loads. RunAll saves
 * one good file from Stored, then in each round Mutate turns that text into a variant and says
 * which key, if any, the warning must name. RunAll writes the variant, loads it into a new store
 * with a new log, and compares log, disk and values. Two outcomes pass: the file is moved aside
 * and no stored key exists, or it stays in place and its intact entries read as written. The
 * random seed is fixed, so a failing round can be replayed.
 */
using System.Diagnostics;
using System.Text;
using Engine.Diagnostics;
using Engine.Storage;

namespace Engine.Tests.Storage;

/// <summary>
/// Seeded mutations of a preferences file the store wrote itself: every load ends within a second with either a
/// correct load or clear warnings, never an exception.
/// </summary>
public sealed class PrefsFuzzTests : IDisposable
{
    /// <summary>
    /// Mutate picks among eight kinds with equal chance, so 5000 rounds give about 625 of each,
    /// well above the floor of 100 that RunAll checks at the end.
    /// </summary>
    private const int Mutations = 5000;

    /// <summary>
    /// The runtime type of each value picks the setter and getter in Set and AssertValue. No text
    /// here may contain a closing brace, because EntryText ends an entry at the first one it finds.
    /// </summary>
    private static readonly (string Key, object Value)[] Stored =
    [
        ("quality", 2), ("score", -41), ("musicVolume", 0.5f), ("sensitivity", 1.25f), ("odd", float.PositiveInfinity),
        ("name", "Ada"), ("path", "C:\\saves\\\"one\""), ("greeting", "héllo ✓"), ("empty", ""), ("big", int.MaxValue),
    ];

    /// <summary>
    /// Mostly JSON punctuation, so that an insertion is likely to break the structure and not just
    /// a value. The number 1e999 is valid JSON but lies beyond the range of a double.
    /// </summary>
    private static readonly string[] Tokens =
        ["{", "}", "[", "]", ",", ":", "\"", "\\", "null", "true", "-", "1e999", "0.5", "\"int\"", "\"text\"", "\u0000", "\n"];

    /// <summary>
    /// Each one is valid JSON, so the file still parses and only the entry that receives it has to
    /// be dropped.
    /// </summary>
    private static readonly string[] WrongValues =
        ["{ \"int\": \"2\" }", "{ \"int\": 2.5 }", "{ \"float\": true }", "{ \"text\": 3 }", "{ \"int\": null }", "[]", "\"x\"", "{ }"];

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "prefs-fuzz-" + Guid.NewGuid().ToString("N"));

    public PrefsFuzzTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public async Task Mutated_files_load_correctly_or_warn_clearly_and_never_hang_or_throw()
    {
        CancellationToken cancel = TestContext.Current.CancellationToken;
        // RunAll is synchronous, so it needs a thread of its own; otherwise the delay below could
        // not win the race while a load is stuck.
        Task run = Task.Run(RunAll, cancel);
        // A hang anywhere fails the test instead of stalling the run.
        Assert.Same(run, await Task.WhenAny(run, Task.Delay(TimeSpan.FromMinutes(2), cancel)));
        // WhenAny does not rethrow what the finished task threw, so this await is what brings a
        // failed assertion from RunAll into the test result.
        await run;
    }

    private void RunAll()
    {
        string file = Path.Combine(_dir, "prefs.json");
        var writer = new Prefs(file, new Log());
        foreach ((string key, object value) in Stored)
        {
            Set(writer, key, value);
        }
        writer.Save();
        // The store's own output is the baseline, so EntryText depends on the exact spacing that
        // Save produces.
        string original = File.ReadAllText(file);
        var random = new Random(20261226);
        var counts = new Dictionary<string, int>();

        for (int n = 0; n < Mutations; n++)
        {
            (string kind, string text, string? expectDuplicate, string? expectDropped) = Mutate(original, random);
            counts[kind] = counts.GetValueOrDefault(kind) + 1;
            // The round before may have left a file moved aside. Clearing the folder lets the
            // checks below count only what this round produces.
            foreach (string aside in Directory.GetFiles(_dir))
            {
                File.Delete(aside);
            }
            File.WriteAllText(file, text);
            string context = $"mutation {n} ({kind}): {text}";

            var log = new Log();
            var capture = new LogCapture();
            log.AddSink(capture);
            // The clock covers the constructor alone, since that is where the file is read and the
            // warnings are logged.
            var clock = Stopwatch.StartNew();
            var prefs = new Prefs(file, log);
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1), context);

            Assert.All(capture.Entries, e =>
            {
                Assert.Equal(LogLevel.Warning, e.Level);
                Assert.StartsWith($"Preferences file '{file}'", e.Text, StringComparison.Ordinal);
            });
            // The wording of the warning decides which outcome is expected; the two branches then
            // check that disk and store agree with it.
            bool movedAside = capture.Entries.Any(e => e.Text.Contains("could not be read", StringComparison.Ordinal));
            if (movedAside)
            {
                Assert.Single(capture.Entries);
                Assert.False(File.Exists(file), context);
                // The file moved aside must hold the damaged text unchanged, and there must be
                // just one such copy.
                Assert.Equal(text, File.ReadAllText(Assert.Single(Directory.GetFiles(_dir, "prefs.json.corrupt-*"))));
                Assert.All(Stored, s => Assert.False(prefs.HasKey(s.Key), context));
            }
            else
            {
                // A load that drops single entries must leave the file on disk as it was.
                Assert.Equal(text, File.ReadAllText(file));
                AssertIntactEntriesLoad(prefs, original, text, context);
            }

            if (expectDuplicate is not null)
            {
                Assert.Contains($"the key '{expectDuplicate}' appears more than once", Assert.Single(capture.Entries).Text, StringComparison.Ordinal);
            }
            if (expectDropped is not null)
            {
                Assert.Contains($"the entry '{expectDropped}' was dropped", Assert.Single(capture.Entries).Text, StringComparison.Ordinal);
                Assert.False(prefs.HasKey(expectDropped));
                // One bad entry must not cost the others: if "quality" was given "[]", "score"
                // still has to read -41.
                Assert.All(Stored.Where(s => s.Key != expectDropped), s => AssertValue(prefs, s.Key, s.Value, context));
            }
            // The control case: it shows that the baseline itself loads in full and without a
            // warning.
            if (kind == "unchanged")
            {
                Assert.Empty(capture.Entries);
                Assert.All(Stored, s => AssertValue(prefs, s.Key, s.Value, context));
            }
        }

        Assert.All(counts.Values, c => Assert.True(c > 100, "each kind of mutation is tried many times"));
    }

    /// <summary>An entry whose text survived the mutation whole, under a key named once, reads as it was written.</summary>
    private static void AssertIntactEntriesLoad(Prefs prefs, string original, string text, string context)
    {
        foreach ((string key, object value) in Stored)
        {
            string entry = EntryText(text, key);
            // Matching text is not enough. After other edits the entry may sit where the store
            // does not read it, so HasKey is asked too, and a key named twice has no single right
            // value.
            if (prefs.HasKey(key) && entry.Length > 0 && entry == EntryText(original, key) && Occurrences(text, $"\"{key}\"") == 1)
            {
                AssertValue(prefs, key, value, context);
            }
        }
    }

    private static string EntryText(string file, string key)
    {
        // The pattern takes in the colon, the space and the opening brace, so a key followed by
        // something other than an object gives an empty string, as does an entry with no closing
        // brace.
        int start = file.IndexOf($"\"{key}\": {{", StringComparison.Ordinal);
        int end = start < 0 ? -1 : file.IndexOf('}', start);
        return start < 0 || end < 0 ? "" : file[start..(end + 1)];
    }

    private static int Occurrences(string text, string part)
    {
        int count = 0;
        // The search resumes one character after each hit, so overlapping matches count too: "aa"
        // is found twice in "aaa".
        for (int at = text.IndexOf(part, StringComparison.Ordinal); at >= 0; at = text.IndexOf(part, at + 1, StringComparison.Ordinal))
        {
            count++;
        }
        return count;
    }

    /// <summary>
    /// At most one of Duplicate and Dropped is set, and it names the key that the single warning
    /// must mention. When both are null, RunAll applies only its general checks, plus the strict
    /// ones for "unchanged".
    /// </summary>
    private static (string Kind, string Text, string? Duplicate, string? Dropped) Mutate(string original, Random random)
    {
        var text = new StringBuilder(original);
        // The draws from random form one sequence, so adding or reordering a draw changes the
        // mutations that follow it.
        switch (random.Next(8))
        {
            case 0:
                for (int i = random.Next(1, 4); i > 0; i--)
                {
                    text[random.Next(text.Length)] = (char)random.Next(32, 127);
                }
                return ("replaced characters", text.ToString(), null, null);
            case 1:
                int from = random.Next(text.Length);
                // The length is capped at what is left: 5 characters before the end, Next(1, 6)
                // removes 1 to 5.
                text.Remove(from, random.Next(1, Math.Min(20, text.Length - from) + 1));
                return ("removed span", text.ToString(), null, null);
            case 2:
                text.Insert(random.Next(text.Length + 1), Tokens[random.Next(Tokens.Length)]);
                return ("inserted token", text.ToString(), null, null);
            case 3:
                return ("truncated", original[..random.Next(original.Length)], null, null);
            case 4:
            {
                (string key, _) = Stored[random.Next(Stored.Length)];
                string entry = EntryText(original, key);
                // The copy follows a comma, so the text stays valid JSON and the repeated key is
                // its only problem.
                return ("duplicate key", original.Replace(entry, entry + ",\n  " + entry, StringComparison.Ordinal), key, null);
            }
            case 5:
            {
                (string key, _) = Stored[random.Next(Stored.Length)];
                string entry = EntryText(original, key);
                string wrong = $"\"{key}\": {WrongValues[random.Next(WrongValues.Length)]}";
                return ("wrong type", original.Replace(entry, wrong, StringComparison.Ordinal), null, key);
            }
            case 6:
                for (int i = random.Next(1, 30); i > 0; i--)
                {
                    // The length is read again for each token, so later ones can land inside or
                    // after earlier ones.
                    text.Insert(random.Next(text.Length + 1), Tokens[random.Next(Tokens.Length)]);
                }
                return ("many tokens", text.ToString(), null, null);
            default:
                return ("unchanged", original, null, null);
        }
    }

    private static void Set(Prefs prefs, string key, object value)
    {
        switch (value)
        {
            case int i:
                prefs.SetInt(key, i);
                break;
            case float f:
                prefs.SetFloat(key, f);
                break;
            // Anything that is not an int or a float is cast to string, so a new type in Stored
            // needs its own case here and in AssertValue.
            default:
                prefs.SetString(key, (string)value);
                break;
        }
    }

    private static void AssertValue(Prefs prefs, string key, object value, string context)
    {
        switch (value)
        {
            case int i:
                // The default differs from the expected value, so a missing or mistyped key cannot
                // pass as a correct read.
                Assert.True(prefs.GetInt(key, i - 1) == i, $"{key} in {context}");
                break;
            case float f:
                Assert.True(prefs.GetFloat(key, f - 1) == f, $"{key} in {context}");
                break;
            default:
                Assert.True(prefs.GetString(key, "unset") == (string)value, $"{key} in {context}");
                break;
        }
    }
}
