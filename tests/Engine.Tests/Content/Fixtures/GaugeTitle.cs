namespace Engine.Tests.Content.Fixtures;

/// <summary>A positional record: made through its constructor, then its init members are set.</summary>
public sealed record GaugeTitle(string Text, int Size);
