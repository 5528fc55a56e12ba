using System.Numerics;

namespace Engine.Terrain;

/// <summary>One texture layer of a terrain: the texture's content name and how large one repeat of it is (metres).</summary>
public sealed record TerrainLayer(string Texture, Vector2 TileSize)
{
    public TerrainLayer(string texture)
        : this(texture, new Vector2(10f, 10f))
    {
    }
}
