namespace Game.Flow;

/// <summary>Level trigger that loads build index 3.</summary>
public sealed class TriggerFase3 : LevelTrigger
{
    protected override void LoadTarget() => Host.Scenes.Load(3);
}
