namespace Game.Flow;

/// <summary>Level trigger that loads build index 7.</summary>
public sealed class Triggerlevel2 : LevelTrigger
{
    protected override void LoadTarget() => Host.Scenes.Load(7);
}
