/*
 * Selects how a wait ends; Frame must stay zero because Wait.Frame is default.
 */
namespace Engine.Routines;

public enum WaitKind
{
    Frame,
    Seconds,
    RealSeconds,
    Routine,
}
