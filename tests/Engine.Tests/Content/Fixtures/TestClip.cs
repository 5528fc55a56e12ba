namespace Engine.Tests.Content.Fixtures;

/// <summary>An asset type the tests register a loader for, as the audio system does for its clips.</summary>
public sealed class TestClip(string name)
{
    public string Name { get; } = name;
}
