/*
 * Sends errors to standard error and everything else to standard output. Write catches nothing, so
 * a failed write reaches the Log, which drops the line and goes on.
 */
namespace Engine.Diagnostics;

/// <summary>Writes lines to standard output, warnings and errors with a prefix.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    /// <summary>
    /// Log puts this into its failure report, as in "Log lines to the console are being dropped".
    /// </summary>
    public override string ToString() => "the console";

    public void Write(LogLevel level, string text)
    {
        switch (level)
        {
            case LogLevel.Warning:
                Console.Out.WriteLine("Warning: " + text);
                break;
            case LogLevel.Error:
                Console.Error.WriteLine("Error: " + text);
                break;
            default:
                Console.Out.WriteLine(text);
                break;
        }
    }
}
