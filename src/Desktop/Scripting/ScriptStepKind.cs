namespace Desktop.Scripting;

internal enum ScriptStepKind
{
    /// <summary>Seconds of the real clock.</summary>
    Wait,

    /// <summary>Seconds of the game's unscaled clock, counted from the end of the step before.</summary>
    WaitGame,

    /// <summary>Until the named scene has loaded, since the end of the step before.</summary>
    WaitScene,

    /// <summary>Until a log line holding the text has been written, since the end of the step before.</summary>
    WaitLog,
    Press,
    Hold,
    Release,
    Move,
    Click,
    Type,
    Screenshot,

    /// <summary>Puts the object tagged "Player" at a world point.</summary>
    Teleport,
    Quit,
}
