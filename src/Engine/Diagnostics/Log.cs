namespace Engine.Diagnostics;

/// <summary>The engine's log: one line per call, exactly the given text, sent to every sink.</summary>
public sealed class Log
{
    private readonly List<ILogSink> _sinks = [];

    public void AddSink(ILogSink sink) => _sinks.Add(sink);

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Warning(string text) => Write(LogLevel.Warning, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        foreach (ILogSink sink in _sinks)
        {
            sink.Write(level, text);
        }
    }

    /// <summary>Logs an exception that escaped a hook, a callback or a routine step.</summary>
    public void Exception(Exception e, string where) => Error($"{where}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
}
