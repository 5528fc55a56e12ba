namespace Engine.Hosting;

/// <summary>How a host is set up.</summary>
public sealed class HostOptions
{
    /// <summary>The preferences file; null keeps preferences in memory only.</summary>
    public string? PrefsPath { get; init; }

    /// <summary>A log file to write; null writes none.</summary>
    public string? LogFilePath { get; init; }

    public bool LogToConsole { get; init; }

    /// <summary>A fixed random seed; null seeds from the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>The folder that holds the game's content (scenes, templates, sounds...).</summary>
    public string ContentRoot { get; init; } = Path.Combine(AppContext.BaseDirectory, "content");

    public IUrlOpener? UrlOpener { get; init; }

    /// <summary>Single-threaded, reproducible physics (tests and replays).</summary>
    public bool Deterministic { get; init; }
}
