namespace Game.Kit.FirstPerson;

/// <summary>
/// Anything that shots and blows can hurt: the player, the NPCs, destructible targets. A weapon's ray hit looks for a
/// component with this interface on the struck object or its parents and hands it the blow.
/// </summary>
public interface IFpkHitPoints
{
    /// <summary>Current hit points; 0 or less means dead.</summary>
    float HitPoints { get; }

    /// <summary>Takes the blow. Ignored once dead.</summary>
    void ApplyDamage(in FpkDamage damage);
}
