/*
 * Checks the Prefs store: reading back saved values, defaults for missing or mistyped keys,
 * corrupt files, failed writes, and the moments at which the host saves. Tests that need no file
 * pass a null path; the others use PrefsFile in a temporary folder made for each test instance. To
 * see what reached the disk, a test opens a second store on the same path. The stores a test
 * creates itself report to one shared log, so the warning counts cover all of them together.
 */
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class PrefsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "prefs-tests-" + Guid.NewGuid().ToString("N"));
    private readonly Log _log = new();
    private readonly LogCapture _capture = new();

    public PrefsTests()
    {
        // The sink is attached before a store exists, so warnings logged while a constructor loads
        // its file are counted too.
        _log.AddSink(_capture);
        Directory.CreateDirectory(_dir);
    }

    /// <summary>
    /// The "game" folder does not exist at first, so saving also shows that the store creates it.
    /// Tests that plant a file must create the folder themselves.
    /// </summary>
    private string PrefsFile => Path.Combine(_dir, "game", "prefs.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Values_survive_a_new_store_instance()
    {
        var a = new Prefs(PrefsFile, _log);
        a.SetInt("QormQuality", 3);
        a.SetFloat("QormVolumen", 0.75f);
        a.SetString("name", "Zell");
        // JSON has no number for NaN, so this checks that the store has a form for it that
        // survives the file. NaN is not equal to itself, hence the IsNaN check below.
        a.SetFloat("odd", float.NaN);
        a.Save();

        var b = new Prefs(PrefsFile, _log);
        Assert.Equal(3, b.GetInt("QormQuality"));
        Assert.Equal(0.75f, b.GetFloat("QormVolumen"));
        Assert.Equal("Zell", b.GetString("name"));
        Assert.True(float.IsNaN(b.GetFloat("odd")));
        Assert.Empty(_capture.Entries);
    }

    [Fact]
    public void Keys_are_case_sensitive_and_a_missing_key_reads_as_the_callers_default()
    {
        var p = new Prefs(null, _log);
        p.SetInt("myScore", 5);
        Assert.True(p.HasKey("myScore"));
        Assert.False(p.HasKey("MyScore"));
        Assert.Equal(0, p.GetInt("MyScore"));
        // The second read uses a default other than zero, to tell the caller's default from a
        // fixed zero.
        Assert.Equal(-1, p.GetInt("MyScore", -1));
        Assert.Equal(2.5f, p.GetFloat("nothing", 2.5f));
        Assert.Equal("none", p.GetString("nothing", "none"));
    }

    [Theory]
    [InlineData("int")]
    [InlineData("float")]
    [InlineData("text")]
    public void A_key_stored_with_another_type_reads_as_the_default(string storedAs)
    {
        var p = new Prefs(null, _log);
        // The fallbacks differ from 7 in value, so a silent conversion between types would show:
        // the int 7 must read as 9.5 and not as 7.
        switch (storedAs)
        {
            case "int":
                p.SetInt("k", 7);
                Assert.Equal(9.5f, p.GetFloat("k", 9.5f));
                Assert.Equal("d", p.GetString("k", "d"));
                break;
            case "float":
                p.SetFloat("k", 7f);
                Assert.Equal(9, p.GetInt("k", 9));
                Assert.Equal("d", p.GetString("k", "d"));
                break;
            default:
                p.SetString("k", "7");
                Assert.Equal(9, p.GetInt("k", 9));
                Assert.Equal(9.5f, p.GetFloat("k", 9.5f));
                break;
        }
        // A read with the wrong type leaves the entry in place.
        Assert.True(p.HasKey("k"));
    }

    [Fact]
    public void A_value_set_is_visible_at_once()
    {
        var p = new Prefs(null, _log);
        p.SetInt("a", 1);
        p.SetInt("a", 2);
        Assert.Equal(2, p.GetInt("a"));
    }

    /// <summary>
    /// Four ways to be unusable: not JSON, empty, valid JSON that is not an object, and a repeated
    /// key. In the last case neither value wins, so "a" must be absent.
    /// </summary>
    [Theory]
    [InlineData("{ this is not json")]
    [InlineData("")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"a\": {\"int\": 1}, \"a\": {\"int\": 2}}")]
    public void A_corrupt_file_is_moved_aside_with_one_warning_and_the_store_starts_empty(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsFile)!);
        File.WriteAllText(PrefsFile, content);

        var p = new Prefs(PrefsFile, _log);

        Assert.False(p.HasKey("a"));
        Assert.Equal(1, _capture.Count(LogLevel.Warning));
        Assert.Equal(0, _capture.Count(LogLevel.Error));
        Assert.False(File.Exists(PrefsFile));
        string[] aside = Directory.GetFiles(Path.GetDirectoryName(PrefsFile)!, "prefs.json.corrupt-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
    }

    [Fact]
    public void A_second_corrupt_file_does_not_replace_the_first_one_moved_aside()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsFile)!);
        File.WriteAllText(PrefsFile, "first");
        // The constructor does the moving, so the store itself can be discarded, and the path is
        // free for the second file.
        _ = new Prefs(PrefsFile, _log);
        File.WriteAllText(PrefsFile, "second");
        _ = new Prefs(PrefsFile, _log);
        string[] aside = Directory.GetFiles(Path.GetDirectoryName(PrefsFile)!, "prefs.json.corrupt-*");
        // The two copies need different names even when made in quick succession. The contents are
        // sorted because the order of the file listing is not part of the check.
        Assert.Equal(["first", "second"], aside.Select(File.ReadAllText).Order());
    }

    [Fact]
    public void A_null_text_is_refused_and_the_file_stays_readable()
    {
        var p = new Prefs(PrefsFile, _log);
        p.SetString("name", "Ada");
        // The null is refused when it is set, before the old value is replaced, so the Save below
        // still writes "Ada".
        Assert.Throws<ArgumentNullException>(() => p.SetString("name", null!));
        p.Save();
        Assert.Equal("Ada", new Prefs(PrefsFile, _log).GetString("name"));
        Assert.Empty(_capture.Entries);
    }

    [Fact]
    public void A_write_goes_through_a_temporary_file_and_leaves_none_behind()
    {
        var p = new Prefs(PrefsFile, _log);
        p.SetInt("a", 1);
        p.Save();
        Assert.True(File.Exists(PrefsFile));
        // Comparing the whole folder listing makes a leftover temporary file fail the test,
        // whatever its name.
        Assert.Equal([PrefsFile], Directory.GetFiles(Path.GetDirectoryName(PrefsFile)!));
        Assert.False(p.IsDirty);
    }

    [Fact]
    public void A_failed_write_leaves_the_old_file_intact_warns_once_and_tries_again_later()
    {
        var p = new Prefs(PrefsFile, _log);
        p.SetInt("a", 1);
        p.Save();
        string before = File.ReadAllText(PrefsFile);

        // A directory where the temporary file should go makes every write fail before the old file is touched.
        string tmp = PrefsFile + ".tmp";
        Directory.CreateDirectory(tmp);
        p.SetInt("a", 2);
        p.Save();
        // The second attempt fails for the same reason, yet the count below stays at one warning.
        p.Save();
        Assert.Equal(before, File.ReadAllText(PrefsFile));
        Assert.True(p.IsDirty);
        Assert.Equal(1, _capture.Count(LogLevel.Warning));

        Directory.Delete(tmp);
        // Nothing was set since the failures; the store is still dirty, and that alone makes this
        // call write the 2.
        p.Save();
        Assert.Equal(2, new Prefs(PrefsFile, _log).GetInt("a"));
    }

    [Fact]
    public void The_host_writes_changed_preferences_at_the_end_of_the_frame_and_at_quit()
    {
        using (var h = new HeadlessHost(prefsPath: PrefsFile))
        {
            h.Host.Prefs.SetInt("myScore", 10);
            Assert.False(File.Exists(PrefsFile));
            h.Step();
            Assert.Equal(10, new Prefs(PrefsFile, _log).GetInt("myScore"));
            // No frame follows this change, so only disposing the host can write it. That is why
            // the last read comes after the using block.
            h.Host.Prefs.SetInt("myScore", 11);
        }
        Assert.Equal(11, new Prefs(PrefsFile, _log).GetInt("myScore"));
    }

    [Fact]
    public void The_file_lives_in_the_users_configuration_folder()
    {
        Assert.Equal(Path.Combine(_dir, "mygame", "prefs.json"), Prefs.DefaultPath("mygame", _dir));
        // With null as the base folder, the path falls back to .config in the user's home folder.
        Assert.Equal(
            Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config", "mygame", "prefs.json"),
            Prefs.DefaultPath("mygame", null));
    }
}
