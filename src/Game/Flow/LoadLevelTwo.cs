namespace Game.Flow;

/// <summary>Level trigger that loads the scene named "level2".</summary>
public sealed class LoadLevelTwo : LevelTrigger
{
    protected override void LoadTarget() => Host.Scenes.Load("level2");
}
