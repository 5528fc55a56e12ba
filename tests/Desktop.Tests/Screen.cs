/*
 * Lets the window tests skip, with a reason, when DISPLAY is unset or empty.
 */
namespace Desktop.Tests;

internal static class Screen
{
    public const string NoDisplay = "No display: the window tests run under a screen (xvfb-run -a dotnet test).";

    public static bool Missing => string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
}
