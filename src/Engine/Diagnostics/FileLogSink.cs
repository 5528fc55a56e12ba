namespace Engine.Diagnostics;

/// <summary>
/// Appends lines to a log file, replacing the file at start-up. A file that cannot be opened makes the sink
/// silent instead of stopping the game; a write that fails throws to the <see cref="Log"/>, which drops the line.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter? _writer;
    private readonly string _path;

    public FileLogSink(string path)
    {
        _path = path;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            _writer = new StreamWriter(path, append: false) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _writer = null;
            try
            {
                Console.Error.WriteLine($"The log file '{path}' could not be opened: {e.Message}");
            }
            catch (IOException)
            {
                // No standard error either: the game goes on without a log file.
            }
        }
    }

    /// <summary>The game's log file in the user's data folder: <c>$XDG_DATA_HOME</c>, else <c>~/.local/share</c>, then the game's folder.</summary>
    public static string DefaultPath(string gameFolder)
    {
        string? data = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(data))
        {
            data = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        return Path.Combine(data, gameFolder, "log.txt");
    }

    public void Write(LogLevel level, string text) =>
        _writer?.WriteLine(level switch
        {
            LogLevel.Warning => "[warning] " + text,
            LogLevel.Error => "[error] " + text,
            _ => text,
        });

    public override string ToString() => $"the log file '{_path}'";

    public void Dispose()
    {
        try
        {
            _writer?.Dispose();
        }
        catch (IOException)
        {
            // The last lines could not be flushed (a full disk): they are lost, the quit goes on.
        }
    }
}
