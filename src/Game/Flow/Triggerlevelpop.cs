namespace Game.Flow;

/// <summary>Level trigger that loads build index 9.</summary>
public sealed class Triggerlevelpop : LevelTrigger
{
    protected override void LoadTarget() => Host.Scenes.Load(9);
}
