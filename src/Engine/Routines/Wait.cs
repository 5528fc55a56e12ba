namespace Engine.Routines;

/// <summary>
/// What a routine step waits for. A value type, so yielding one allocates nothing. Every wait resumes in a later
/// frame than the one it began in, except a wait for a routine that has already ended.
/// </summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, double seconds, Routine? other)
    {
        Kind = kind;
        Amount = seconds;
        Other = other;
    }

    public WaitKind Kind { get; }

    /// <summary>Seconds to wait, for the two timed kinds.</summary>
    public double Amount { get; }

    public Routine? Other { get; }

    /// <summary>Resumes in the next frame, also while the time scale is 0.</summary>
    public static Wait Frame => default;

    /// <summary>Resumes once this many seconds of game time have passed; never while the time scale is 0.</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds, null);

    /// <summary>Resumes once this many seconds of real time have passed, whatever the time scale.</summary>
    public static Wait RealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds, null);

    /// <summary>Resumes in the frame the other routine ends, right after it.</summary>
    public static Wait For(Routine routine) => new(WaitKind.Routine, 0, routine);
}
