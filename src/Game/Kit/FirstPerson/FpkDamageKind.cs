namespace Game.Kit.FirstPerson;

/// <summary>What dealt a blow: a shot, a melee swing or an explosion.</summary>
public enum FpkDamageKind
{
    /// <summary>A bullet from a gun.</summary>
    Shot,

    /// <summary>A melee weapon's swing.</summary>
    Melee,

    /// <summary>A blast; hit points that react to attackers ignore it.</summary>
    Explosion,
}
