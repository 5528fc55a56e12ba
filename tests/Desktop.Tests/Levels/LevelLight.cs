namespace Desktop.Tests.Levels;

/// <summary>The light a level's start should show.</summary>
public enum LevelLight
{
    /// <summary>Outdoors by day: a bright blue sky at the top of the view.</summary>
    BrightSky,

    /// <summary>Indoors under lamps and windows: walls and floor clearly seen.</summary>
    Indoor,

    /// <summary>A dark place: little light overall, warm lamp light here and there.</summary>
    DarkLamps,

    /// <summary>Outdoors at dusk: a darkening blue sky over a warm glow at the horizon.</summary>
    Dusk,

    /// <summary>A grey day: a pale grey-blue sky at the top of the view, neither dark nor deep blue.</summary>
    Overcast,
}
