namespace Engine.Tests.Core;

/// <summary>A shared record of what ran, in order, so a test can read a story of hooks and steps.</summary>
public sealed class Journal
{
    public List<string> Lines { get; } = [];

    public void Add(string line) => Lines.Add(line);

    public void Clear() => Lines.Clear();
}
