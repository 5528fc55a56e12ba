using Engine.Core;

namespace Game.Kit.FirstPerson;

/// <summary>
/// The player's weapons on the weapon holder: the current one, switching (with the time of the switch), firing,
/// reloading and melee, driven by the input component.
/// </summary>
public sealed class FpkWeapons : Component
{
    /// <summary>The carried weapons in slot order; each weapon's object is shown only while it is current.</summary>
    public List<FpkWeapon?> weapons = [];

    /// <summary>Slot of the weapon at the start.</summary>
    public int firstWeapon;

    /// <summary>The weapon in hand. Never none once the component has started with at least one weapon.</summary>
    public FpkWeapon? currentWeapon;

    /// <summary>Slot of <see cref="currentWeapon"/>.</summary>
    public int currentSlot;

    /// <summary>Game time of the last weapon switch.</summary>
    public float switchTime;

    /// <summary>True while an off-hand throw (a grenade) is under way.</summary>
    public bool offhandThrowActive;

    /// <summary>Seconds an off-hand throw takes.</summary>
    public float throwTime = 0.6f;
}
