/*
 * Checks that DesktopOptions.Parse gives either the filled options and a null error, or null
 * options and an error whose opening words name the bad argument.
 */
namespace Desktop.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void Every_option_is_read()
    {
        DesktopOptions? o = DesktopOptions.Parse(["--scene", "Level 2", "--window", "1024x576", "--fullscreen", "--script", "s.txt", "--stats", "--log-sounds"], out string? error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal("Level 2", o.Scene);
        Assert.Equal((1024, 576), (o.WindowWidth, o.WindowHeight));
        Assert.True(o.FullScreen);
        Assert.Equal("s.txt", o.ScriptPath);
        Assert.True(o.Stats);
        Assert.True(o.LogSounds);
        Assert.False(o.CheckContent);
    }

    /// <summary>
    /// A size can be refused for its shape ("1024" has no height) or its numbers ("10x10",
    /// "-5x300"). "--script" followed by "--stats" counts as a missing value: the next option is
    /// not swallowed as a path.
    /// </summary>
    [Theory]
    [InlineData("--window", "1024", "--window needs a size")]
    [InlineData("--window", "10x10", "--window needs a size")]
    [InlineData("--window", "-5x300", "--window needs a size")]
    [InlineData("--scene", null, "--scene needs a value")]
    [InlineData("--script", "--stats", "--script needs a value")]
    [InlineData("--frobnicate", null, "Unknown option '--frobnicate'")]
    public void A_bad_command_line_is_refused_with_the_reason(string option, string? value, string reason)
    {
        // A null value puts the option last on the line, with nothing after it.
        string[] args = value is null ? [option] : [option, value];
        Assert.Null(DesktopOptions.Parse(args, out string? error));
        Assert.StartsWith(reason, error, StringComparison.Ordinal);
    }
}
