namespace Game.Flow;

/// <summary>Level trigger that loads build index 4.</summary>
public sealed class TriggerFase4 : LevelTrigger
{
    protected override void LoadTarget() => Host.Scenes.Load(4);
}
