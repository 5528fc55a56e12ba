using System.Numerics;
using Engine.Rendering;

namespace Engine.Terrain;

/// <summary>
/// One texture layer of a terrain: the texture's name under <c>content/textures/</c>, how large one repeat of it is
/// (metres along x and z), and the texture itself once looked up in the texture store (which hands out one instance
/// per name, so layers and other textures compare by reference).
/// </summary>
public sealed record TerrainLayer(string Texture, Vector2 TileSize)
{
    public TerrainLayer(string texture)
        : this(texture, new Vector2(10f, 10f))
    {
    }

    /// <summary>The texture of <see cref="Texture"/>, or null when it was not looked up or not found.</summary>
    public Texture? TextureAsset { get; set; }
}
