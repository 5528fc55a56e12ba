namespace Game.Flow;

/// <summary>
/// The texts of the frame-rate display, each kept for the next time the display reads the same, so that a rate
/// moving within a band allocates nothing once each of its readings has been shown. At most <see cref="MaxKept"/>
/// are kept; past that the set starts again.
/// </summary>
internal sealed class FrameRateLabels
{
    private const int MaxKept = 4096;

    private readonly HashSet<string> _texts = [];
    private readonly HashSet<string>.AlternateLookup<ReadOnlySpan<char>> _byChars;

    public FrameRateLabels() => _byChars = _texts.GetAlternateLookup<ReadOnlySpan<char>>();

    /// <summary>A string with these characters: the one kept from before, or a new one that is kept.</summary>
    public string TextOf(ReadOnlySpan<char> text)
    {
        if (_byChars.TryGetValue(text, out string? kept))
        {
            return kept;
        }
        if (_texts.Count >= MaxKept)
        {
            _texts.Clear();
        }
        var made = new string(text);
        _texts.Add(made);
        return made;
    }
}
