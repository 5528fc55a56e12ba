namespace Engine.Diagnostics;

/// <summary>One log line with its level, exactly as it was written.</summary>
public readonly record struct LogEntry(LogLevel Level, string Text);
