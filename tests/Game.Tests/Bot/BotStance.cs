namespace Game.Tests.Bot;

/// <summary>How a player who does not fight spends a level.</summary>
public enum BotStance
{
    /// <summary>Stays on the start without touching a key.</summary>
    StandStill,

    /// <summary>Walks the navigation path straight to the exit, never aiming, firing or hiding.</summary>
    WalkToExit,
}
