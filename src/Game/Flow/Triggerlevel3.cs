namespace Game.Flow;

/// <summary>Level trigger that loads build index 8.</summary>
public sealed class Triggerlevel3 : LevelTrigger
{
    protected override void LoadTarget() => Host.Scenes.Load(8);
}
