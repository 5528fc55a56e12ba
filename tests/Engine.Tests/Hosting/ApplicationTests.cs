/*
 * Checks how the host deals with things outside the game: addresses handed to the desktop, the
 * request to quit, and the log file. The address and quit tests run on a HeadlessHost, whose
 * Opener and Log record what was passed on, so nothing is really launched. The log test builds a
 * real GameHost instead, because it needs lines written to disk.
 */
using Engine.Diagnostics;
using Engine.Hosting;

namespace Engine.Tests.Hosting;

public sealed class ApplicationTests
{
    [Theory]
    [InlineData("https://example.com/page?a=1&b=2", "https://example.com/page?a=1&b=2")]
    [InlineData("http://example.com", "http://example.com/")]
    [InlineData("  HTTPS://Example.com/x  ", "https://example.com/x")]
    [InlineData("https://example.com/a b;rm -rf ~", "https://example.com/a%20b;rm%20-rf%20~")]
    public void An_http_or_https_address_is_handed_to_the_opener_as_one_argument(string url, string opened)
    {
        using var h = new HeadlessHost();
        Assert.True(h.Host.App.OpenUrl(url));
        Assert.Equal([opened], h.Opener.Opened);
        Assert.Empty(h.Log.Entries);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("ftp://example.com")]
    [InlineData("example.com")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("--help")]
    [InlineData("")]
    [InlineData(null)]
    public void Anything_but_http_or_https_is_refused_with_a_warning(string? url)
    {
        using var h = new HeadlessHost();
        Assert.False(h.Host.App.OpenUrl(url));
        Assert.Empty(h.Opener.Opened);
        Assert.Equal(1, h.Log.Count(LogLevel.Warning));
    }

    [Fact]
    public void The_desktop_opener_gets_the_address_as_its_only_argument_without_a_shell()
    {
        System.Diagnostics.ProcessStartInfo info = SystemUrlOpener.StartInfo("https://example.com/a;b&c");
        Assert.False(info.UseShellExecute);
        // ArgumentList passes each entry as one argument, while Arguments is a single string that
        // gets split, so the ';' and '&' must arrive in the list and the string must stay empty.
        Assert.Equal(["https://example.com/a;b&c"], info.ArgumentList);
        Assert.Equal("", info.Arguments);
    }

    [Fact]
    public void Quit_ends_the_run_after_the_frame_that_asked()
    {
        using var h = new HeadlessHost();
        h.Step();
        h.Host.App.Quit();
        // Quit only asks: the host still counts as running until the next step has gone through.
        Assert.True(h.Host.IsRunning);
        h.Step();
        Assert.False(h.Host.IsRunning);
    }

    [Fact]
    public void The_log_file_lives_in_the_users_data_folder_and_gets_every_level()
    {
        string dir = Path.Combine(Path.GetTempPath(), "log-tests-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Neither the unique folder nor its "game" subfolder exists yet, so opening the log
            // has to create both.
            string path = Path.Combine(dir, "game", "log.txt");
            using (var h = new GameHost(new HostOptions { LogFilePath = path, Seed = 1 }))
            {
                h.Log.Info("plain line");
                h.Log.Warning("careful");
                h.Log.Error("<color=red>broken</color>");
            }
            // Only levels above Info get a prefix, and markup is written as it stands.
            Assert.Equal(["plain line", "[warning] careful", "[error] <color=red>broken</color>"], File.ReadAllLines(path));
            Assert.EndsWith(Path.Combine("game", "log.txt"), FileLogSink.DefaultPath("game"), StringComparison.Ordinal);
        }
        finally
        {
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, recursive: true);
            }
        }
    }
}
