using Engine.Core;

namespace Game.Kit.FirstPerson;

/// <summary>
/// Lets the weapon holder lag behind the view's turns and movement. A disabled sway leaves the weapon alone.
/// </summary>
public sealed class FpkGunSway : Component
{
    /// <summary>Degrees of sway per unit of look input.</summary>
    public float swayAmount = 2f;

    /// <summary>Rate at which the sway settles back.</summary>
    public float swaySmooth = 8f;

    /// <summary>The weapon's current vertical and sideways sway offsets (local, metres).</summary>
    public float localRaise;

    /// <inheritdoc cref="localRaise"/>
    public float localSide;
}
