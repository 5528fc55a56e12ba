/*
 * Puts something wrong where the preferences file belongs, builds a Prefs over it and checks the
 * warnings and what is left on disk. Loading happens in the Prefs constructor, so the bad content
 * must be in place, and the log capture attached, before it is called. There are two outcomes: a
 * file that cannot be used as a whole is renamed to a "prefs.json.corrupt-" name and the store
 * starts empty, while a single bad entry is dropped and the file stays as it was.
 */
using System.Diagnostics;
using Engine.Diagnostics;
using Engine.Storage;

namespace Engine.Tests.Storage;

/// <summary>Preferences files a careless or hostile hand left behind: the game starts, and keeps what it can.</summary>
public sealed class PrefsBadFileTests : IDisposable
{
    /// <summary>
    /// The bad-entry test swaps the quality entry by exact text, so changing the spacing here
    /// breaks that search.
    /// </summary>
    private const string Good = """
        {
          "musicVolume": { "float": 0.5 },
          "quality": { "int": 2 },
          "name": { "text": "Ada" }
        }
        """;

    /// <summary>
    /// A folder of its own for each test, so MovedAside sees just what that test left behind.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "prefs-bad-" + Guid.NewGuid().ToString("N"));
    private readonly Log _log = new();
    private readonly LogCapture _capture = new();

    public PrefsBadFileTests()
    {
        _log.AddSink(_capture);
        Directory.CreateDirectory(_dir);
    }

    private string PrefsFile => Path.Combine(_dir, "prefs.json");

    /// <summary>
    /// Recursive because tests leave files, folders or a pipe inside. xUnit calls this after each
    /// test.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Each row holds a reason, shown if the key check fails, and the file's content. In the
    /// duplicate row both values are valid, so the repeat alone makes the file unusable. The padded
    /// row has MaxFileBytes letters plus the JSON around them, which takes it over the bound.
    /// </summary>
    public static TheoryData<string, string> UnusableFiles => new()
    {
        { "duplicate key", """{ "quality": { "int": 2 }, "name": { "text": "Ada" }, "quality": { "int": 3 } }""" },
        { "larger than the bound", "{ \"pad\": { \"text\": \"" + new string('x', Prefs.MaxFileBytes) + "\" } }" },
        { "not json", "{ \"quality\": " },
        { "top level not an object", "[{ \"int\": 2 }]" },
    };

    [Theory]
    [MemberData(nameof(UnusableFiles))]
    public void An_unusable_file_is_moved_aside_unchanged_with_one_warning_and_the_store_starts_empty(string why, string content)
    {
        File.WriteAllText(PrefsFile, content);

        var prefs = new Prefs(PrefsFile, _log);

        Assert.False(prefs.HasKey("quality"), why);
        LogEntry warning = Assert.Single(_capture.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.StartsWith($"Preferences file '{PrefsFile}' could not be read (", warning.Text, StringComparison.Ordinal);
        // Comparing the full content shows that the file was moved and not rewritten, so its owner
        // can still recover it.
        Assert.Equal(content, File.ReadAllText(Assert.Single(MovedAside())));
        Assert.False(File.Exists(PrefsFile));
        AssertWritesAgain(prefs);
    }

    [Fact]
    public void A_duplicate_key_is_named_in_the_warning()
    {
        File.WriteAllText(PrefsFile, """{ "quality": { "int": 2 }, "quality": { "int": 3 } }""");
        _ = new Prefs(PrefsFile, _log);
        Assert.Contains("the key 'quality' appears more than once", Assert.Single(_capture.Entries).Text, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_named_pipe_in_place_of_the_file_is_moved_aside_without_being_opened()
    {
        // Needs a system with the mkfifo command. The exit code is checked so that a missing pipe
        // cannot pass for a good result.
        using (Process mkfifo = Process.Start("mkfifo", PrefsFile))
        {
            mkfifo.WaitForExit();
            Assert.Equal(0, mkfifo.ExitCode);
        }

        // Opening a pipe nobody writes to would block forever; the load must finish on its own.
        CancellationToken cancel = TestContext.Current.CancellationToken;
        Task<Prefs> load = Task.Run(() => new Prefs(PrefsFile, _log), cancel);
        // WhenAny returns whichever task ends first, so a load that hangs fails here after five
        // seconds instead of stalling the run.
        Assert.Same(load, await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(5), cancel)));

        Assert.Contains("not a regular file", Assert.Single(_capture.Entries).Text, StringComparison.Ordinal);
        Assert.Single(MovedAside());
        // The load has already finished; awaiting it hands over the store or rethrows what the
        // constructor threw, which WhenAny does not do.
        AssertWritesAgain(await load);
    }

    [Fact]
    public void A_folder_in_place_of_the_file_is_moved_aside_so_settings_can_be_written_again()
    {
        // Creates prefs.json itself as a folder with another inside, so the test can see that the
        // contents move along with it.
        Directory.CreateDirectory(Path.Combine(PrefsFile, "inside"));

        var prefs = new Prefs(PrefsFile, _log);

        Assert.Contains("it is a folder", Assert.Single(_capture.Entries).Text, StringComparison.Ordinal);
        Assert.True(Directory.Exists(Path.Combine(Assert.Single(MovedAside()), "inside")));
        AssertWritesAgain(prefs);
    }

    /// <summary>
    /// Pairs the value put in place of the quality entry with the reason the warning must give.
    /// 99999999999 is above the int maximum of 2147483647, and 1e300 is far above the float maximum
    /// of about 3.4e38.
    /// </summary>
    public static TheoryData<string, string> BadEntries => new()
    {
        { "{ \"int\": \"two\" }", "\"two\" is not a valid int" },
        { "{ \"int\": 2.5 }", "2.5 is not a valid int" },
        { "{ \"int\": 99999999999 }", "99999999999 is not a valid int" },
        { "{ \"float\": \"fast\" }", "\"fast\" is not a valid float" },
        { "{ \"float\": 1e300 }", "1e300 is not a valid float" },
        { "{ \"text\": 7 }", "7 is not a valid text" },
        { "{ \"text\": null }", "null is not a valid text" },
        { "{ \"bool\": true }", "'bool' is not int, float or text" },
        { "{ \"int\": 1, \"text\": \"1\" }", "it has more than one value" },
        { "{ }", "it has no value" },
        { "3", "it is not an object" },
        { "[ 3 ]", "it is not an object" },
    };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void One_bad_entry_is_dropped_with_a_warning_naming_it_and_the_rest_stays_in_force(string entry, string why)
    {
        string content = Good.Replace("\"quality\": { \"int\": 2 }", "\"quality\": " + entry, StringComparison.Ordinal);
        // Replace returns the text unchanged when it finds no match, so this catches a search
        // string that no longer fits Good.
        Assert.NotEqual(Good, content);
        File.WriteAllText(PrefsFile, content);

        var prefs = new Prefs(PrefsFile, _log);

        Assert.False(prefs.HasKey("quality"));
        Assert.Equal(0.5f, prefs.GetFloat("musicVolume"));
        Assert.Equal("Ada", prefs.GetString("name"));
        Assert.Equal(
            $"Preferences file '{PrefsFile}': the entry 'quality' was dropped ({why}); the other settings were kept.",
            Assert.Single(_capture.Entries, e => e.Level == LogLevel.Warning).Text);
        Assert.Empty(MovedAside());
        // Loading does not write back, so the dropped entry is still in the file for its owner to
        // correct.
        Assert.Equal(content, File.ReadAllText(PrefsFile));
    }

    [Fact]
    public void Thousands_of_bad_entries_name_the_first_few_and_count_the_rest()
    {
        string entries = string.Join(", ", Enumerable.Range(0, 5000).Select(i => $"\"k{i}\": {{ \"int\": \"x\" }}"));
        File.WriteAllText(PrefsFile, "{ \"name\": { \"text\": \"Ada\" }, " + entries + " }");

        var prefs = new Prefs(PrefsFile, _log);

        Assert.Equal("Ada", prefs.GetString("name"));
        // Ten warnings name an entry each and one last line counts the others: 5000 - 10 = 4990.
        Assert.Equal(11, _capture.Count(LogLevel.Warning));
        Assert.Contains("4990 more entries", _capture.Entries[^1].Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// Lists folders as well as files, since a folder in place of the file is moved aside too.
    /// </summary>
    private string[] MovedAside() =>
        [.. Directory.GetFileSystemEntries(_dir, "prefs.json.corrupt-*")];

    /// <summary>After a bad file the store is usable: a value set is written and read back by the next start.</summary>
    private void AssertWritesAgain(Prefs prefs)
    {
        // 4 appears in none of the bad files, so reading it back proves that it came from this
        // save.
        prefs.SetInt("quality", 4);
        prefs.Save();
        // A second store over the same path has to read the value from disk, not from the first
        // one's memory.
        Assert.Equal(4, new Prefs(PrefsFile, _log).GetInt("quality"));
    }
}
