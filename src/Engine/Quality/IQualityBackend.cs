namespace Engine.Quality;

/// <summary>What the window and renderer do with the graphics settings. Called on the main thread.</summary>
public interface IQualityBackend
{
    /// <summary>
    /// Puts the values in force; called after every change with all current values. <paramref name="expensiveChanges"/>
    /// is true when a level was set with expensive changes allowed (for example re-creating the window).
    /// </summary>
    void Apply(QualityValues values, bool expensiveChanges);
}
