namespace Game.Tests.Bot;

internal enum BotGoalKind
{
    /// <summary>Walk into it: a coin (done when it is gone) or a switch plate (done on arrival).</summary>
    Touch,
    /// <summary>Walk up to it, face it and press the use key.</summary>
    Use,
    /// <summary>A point to pass, given by the test.</summary>
    Point,
    /// <summary>The level's exit: done when the next scene has loaded.</summary>
    Exit,
}
