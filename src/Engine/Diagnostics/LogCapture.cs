/*
 * Appends each line to one list in the order written, and the queries scan that list; it grows
 * until Clear is called.
 */
namespace Engine.Diagnostics;

/// <summary>Keeps every line in memory, for tests and for the headless host.</summary>
public sealed class LogCapture : ILogSink
{
    private readonly List<LogEntry> _entries = [];

    /// <summary>
    /// A live view, not a snapshot: later writes show up in it and Clear empties it.
    /// </summary>
    public IReadOnlyList<LogEntry> Entries => _entries;

    public void Write(LogLevel level, string text) => _entries.Add(new LogEntry(level, text));

    /// <summary>
    /// The whole line must be equal, case included; a part of it does not match.
    /// </summary>
    public bool Contains(string text) => _entries.Exists(e => e.Text == text);

    public bool Contains(LogLevel level, string text) => _entries.Exists(e => e.Level == level && e.Text == text);

    public bool Any(LogLevel level) => _entries.Exists(e => e.Level == level);

    public int Count(LogLevel level) => _entries.Count(e => e.Level == level);

    public void Clear() => _entries.Clear();
}
