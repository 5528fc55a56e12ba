namespace Engine.Quality;

/// <summary>Keeps what was applied, for tests.</summary>
public sealed class HeadlessQualityBackend : IQualityBackend
{
    /// <summary>The values of the last apply; null before the first.</summary>
    public QualityValues? Applied { get; private set; }

    public bool LastExpensiveChanges { get; private set; }

    public int ApplyCount { get; private set; }

    public void Apply(QualityValues values, bool expensiveChanges)
    {
        Applied = values;
        LastExpensiveChanges = expensiveChanges;
        ApplyCount++;
    }
}
