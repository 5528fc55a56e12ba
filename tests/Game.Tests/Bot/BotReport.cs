namespace Game.Tests.Bot;

/// <summary>What a bot's run through a level came to.</summary>
/// <param name="ReachedExit">The level's exit loaded the next scene.</param>
/// <param name="Seconds">Game time from the bot's start to the exit (or to the end of the run).</param>
/// <param name="Health">The player's health at the end: the lower of the kit's hit points and the level's health bar.</param>
/// <param name="Distance">Metres walked, measured flat.</param>
/// <param name="NpcsMet">Hostile NPCs the bot saw or that engaged it.</param>
/// <param name="NpcsKilled">Of those, the ones that died.</param>
/// <param name="Shots">Shots the bot's weapons fired.</param>
/// <param name="CoverTaken">Times the bot, hurt, went into cover.</param>
/// <param name="GoalsReached">Goals (coins, switches, points) reached, the exit not counted.</param>
/// <param name="GoalsSkipped">Goals given up on, unreachable or stuck.</param>
internal sealed record BotReport(
    bool ReachedExit, float Seconds, float Health, float Distance, int NpcsMet, int NpcsKilled, int Shots,
    int CoverTaken, int GoalsReached, int GoalsSkipped)
{
    public override string ToString() =>
        $"exit {(ReachedExit ? "reached" : "NOT reached")}, {Seconds:F1} s, {Distance:F0} m, met {NpcsMet}, killed {NpcsKilled}, " +
        $"health {Health:F0}, shots {Shots}, cover {CoverTaken}, goals {GoalsReached} (skipped {GoalsSkipped})";
}
