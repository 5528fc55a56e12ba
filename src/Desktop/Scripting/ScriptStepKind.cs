namespace Desktop.Scripting;

internal enum ScriptStepKind
{
    Wait,
    Press,
    Hold,
    Release,
    Move,
    Click,
    Type,
    Screenshot,
    Quit,
}
