namespace Game.Flow;

/// <summary>The page the pause menu shows.</summary>
public enum PauseState
{
    Main = 0,
    Options = 1,
    Credits = 2,
    None = 3,
}
