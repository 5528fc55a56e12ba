namespace Game.Flow;

/// <summary>Level trigger that loads build index 10.</summary>
public sealed class TriggerlevelEND : LevelTrigger
{
    protected override void LoadTarget() => Host.Scenes.Load(10);
}
