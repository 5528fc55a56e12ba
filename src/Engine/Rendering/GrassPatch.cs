using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Grass and a few flowers grown over a flat rectangle centred on the object, at its height and turned with it
/// about the vertical (its scale is ignored): for lawns that are not terrain. The renderer draws it as it draws the
/// grass on terrain layers, while the quality's soft vegetation is on.
/// </summary>
public sealed class GrassPatch : Component
{
    /// <summary>Width along the object's x and depth along its z, in metres.</summary>
    public Vector2 Size = new(4f, 4f);

    /// <summary>Share of the full density of grass on a terrain grass layer, 0 to 1.</summary>
    public float Density = 1f;
}
