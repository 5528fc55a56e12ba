namespace Game.Flow;

/// <summary>Level trigger that loads build index 5.</summary>
public sealed class TriggerFase5 : LevelTrigger
{
    protected override void LoadTarget() => Host.Scenes.Load(5);
}
