namespace Game.Flow;

/// <summary>Level trigger that loads build index 2.</summary>
public sealed class TriggerFase2 : LevelTrigger
{
    protected override void LoadTarget() => Host.Scenes.Load(2);
}
