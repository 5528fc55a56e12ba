namespace Engine.Hosting;

/// <summary>Remembers what would have been opened; used by headless hosts.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = [];

    public void Open(string absoluteUrl) => Opened.Add(absoluteUrl);
}
