/*
 * Starts the built program in a process of its own with --check-content, and expects exit code 0
 * and a clean report on the content beside it.
 */
using System.Diagnostics;

namespace Desktop.Tests;

public sealed class ContentCheckTests
{
    [Fact]
    public void The_shipped_content_passes_the_check_without_a_window()
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Desktop.dll"));
        info.ArgumentList.Add("--check-content");
        // Without DISPLAY an X11 window cannot open, so the check has to finish without one.
        info.Environment.Remove("DISPLAY");
        using var p = Process.Start(info)!;
        string output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, output);
        Assert.Contains("Content check: no problems.", output, StringComparison.Ordinal);
        Assert.DoesNotContain("Window", output, StringComparison.Ordinal);
    }
}
