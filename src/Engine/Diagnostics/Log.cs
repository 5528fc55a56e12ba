namespace Engine.Diagnostics;

/// <summary>
/// The engine's log: one line per call, exactly the given text, sent to every sink. A sink whose write fails (a full
/// disk, a closed console) loses that line and the game goes on; the first failure of a spell is reported by one
/// line on standard error, and the sink is tried again with every later line.
/// </summary>
public sealed class Log
{
    private readonly List<ILogSink> _sinks = [];
    private readonly List<bool> _failing = [];

    /// <summary>Where a failing sink is reported; null is the process's standard error.</summary>
    internal TextWriter? FailureOutput { get; set; }

    public void AddSink(ILogSink sink)
    {
        _sinks.Add(sink);
        _failing.Add(false);
    }

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Warning(string text) => Write(LogLevel.Warning, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        for (int i = 0; i < _sinks.Count; i++)
        {
            try
            {
                _sinks[i].Write(level, text);
                _failing[i] = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
            {
                if (!_failing[i])
                {
                    _failing[i] = true;
                    ReportFailure($"Log lines to {_sinks[i]} are being dropped: {e.Message.ReplaceLineEndings(" ")}");
                }
            }
        }
    }

    /// <summary>Logs an exception that escaped a hook, a callback or a routine step.</summary>
    public void Exception(Exception e, string where) => Error($"{where}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    private void ReportFailure(string text)
    {
        try
        {
            (FailureOutput ?? Console.Error).WriteLine(text);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // Standard error is gone too: there is nowhere left to say it, and the game goes on.
        }
    }
}
