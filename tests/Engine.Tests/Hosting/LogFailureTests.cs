/*
 * Checks that a log sink which fails to write neither stops the game nor starves the other sinks.
 * A LogCapture beside the failing sink shows that every line still gets through, and a
 * StringWriter set as FailureOutput collects the reports. One test uses a device that is always
 * full under a real host; the other switches a fake sink between failing and working.
 */
using Engine.Diagnostics;
using Engine.Hosting;

namespace Engine.Tests.Hosting;

public sealed class LogFailureTests
{
    [Fact]
    public void A_full_disk_under_the_log_file_drops_lines_after_one_line_on_standard_error_and_the_game_goes_on()
    {
        Assert.SkipUnless(File.Exists("/dev/full"), "needs /dev/full, a device every write to fails as a full disk");
        var errors = new StringWriter();
        var capture = new LogCapture();
        var host = new GameHost(new HostOptions { LogFilePath = "/dev/full", Seed = 1, Deterministic = true });
        // Must be set before the first line is logged, since that line already fails and triggers
        // the only report.
        host.Log.FailureOutput = errors;
        host.Log.AddSink(capture);

        host.Log.Info("Level 1 loaded.");
        host.Log.Warning("Something odd.");
        for (int i = 0; i < 10; i++)
        {
            host.RunFrame(1f / 60f);
        }
        host.Log.Error("Something wrong.");
        host.Dispose();

        Assert.Equal(3, capture.Entries.Count);
        string line = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Log lines to the log file '/dev/full' are being dropped: ", line, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first value only labels the case; the exception is what the sink throws.
    /// </summary>
    public static TheoryData<string, Exception> Failures => new()
    {
        { "disk full", new IOException("No space left on device") },
        { "no permission", new UnauthorizedAccessException("Access denied") },
        { "closed stream", new ObjectDisposedException("log") },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Each_spell_of_failures_is_reported_once_and_the_other_sinks_get_every_line(string why, Exception failure)
    {
        var errors = new StringWriter();
        var log = new Log { FailureOutput = errors };
        var failing = new FailingSink(failure);
        var capture = new LogCapture();
        log.AddSink(failing);
        log.AddSink(capture);

        failing.Fails = true;
        log.Info("a");
        log.Info("b");
        failing.Fails = false;
        // This success ends the first spell of failures. "a" and "b" therefore share one report,
        // and "d" gets a second.
        log.Info("c");
        failing.Fails = true;
        log.Error("d");

        Assert.Equal(["a", "b", "c", "d"], capture.Entries.Select(e => e.Text));
        Assert.Equal(["c"], failing.Written);
        string[] lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        // Line breaks in the message become spaces, which matters for ObjectDisposedException: its
        // message puts the object name on a line of its own.
        Assert.All(lines, l => Assert.Equal($"Log lines to the failing sink are being dropped: {failure.Message.ReplaceLineEndings(" ")}", l));
        Assert.NotEmpty(why);
    }

    private sealed class FailingSink(Exception failure) : ILogSink
    {
        public bool Fails { get; set; }

        public List<string> Written { get; } = [];

        public void Write(LogLevel level, string text)
        {
            if (Fails)
            {
                throw failure;
            }
            Written.Add(text);
        }

        /// <summary>
        /// The failure report names the sink by this text.
        /// </summary>
        public override string ToString() => "the failing sink";
    }
}
