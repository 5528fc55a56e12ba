using Engine.Core;

namespace Game.Kit.FirstPerson;

/// <summary>
/// A trigger volume of water: a player body inside it swims, and the view counts as under water while the camera is
/// below the surface.
/// </summary>
public sealed class FpkWaterZone : Component
{
    /// <summary>World height of the water surface in metres (the top of the trigger when not above it).</summary>
    public float surfaceHeight;
}
