namespace Engine.Quality;

/// <summary>A named quality level and the values that setting it puts in force.</summary>
public sealed class QualityLevel
{
    public required string Name { get; init; }

    public required QualityValues Values { get; init; }
}
