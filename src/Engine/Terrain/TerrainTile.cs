using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace Engine.Terrain;

/// <summary>
/// A terrain tile in the scene: its <see cref="Map"/> laid out from the object's position (the tile's minimum
/// corner) along world x and z. Rotation and scale of the object are not applied. A terrain collider on the same
/// object makes the surface solid.
/// </summary>
public sealed class TerrainTile : Component
{
    private TerrainMap? _map;

    /// <summary>The terrain data; setting it rebuilds the object's terrain collider.</summary>
    public TerrainMap? Map
    {
        get => _map;
        set
        {
            _map = value;
            GetComponent<ColliderTerrain>()?.MapChanged();
        }
    }

    /// <summary>
    /// A terrain description in the content folder (see <see cref="TerrainContent"/>), loaded when the tile is
    /// created without a map. A broken file is reported in the log and leaves the tile without a map.
    /// </summary>
    public string? Source { get; set; }

    /// <summary>The tile's minimum corner in the world.</summary>
    public Vector3 Position => Transform.Position;

    /// <summary>
    /// The first tile on an active object with its component enabled, in creation order: "the scene's active
    /// terrain". Null when there is none.
    /// </summary>
    public static TerrainTile? FindActive(World world)
    {
        TerrainTile? first = world.FindComponent<TerrainTile>();
        if (first is { Enabled: true })
        {
            return first;
        }
        var all = new List<TerrainTile>();
        world.FindComponents(all);
        return all.Find(t => t.Enabled);
    }

    protected override void OnCreate()
    {
        if (_map is null && !string.IsNullOrEmpty(Source))
        {
            Map = TerrainContent.Load(Source, Host.Options.ContentRoot, Log, Host.GetSystem<TextureStore>().Get);
        }
    }

    /// <summary>The world position as fractions 0 to 1 of the tile's extent along x and z (not clamped).</summary>
    public Vector2 NormalizedPosition(Vector3 world)
    {
        Vector3 p = Position;
        Vector3 size = _map?.Size ?? Vector3.One;
        return new Vector2((world.X - p.X) / size.X, (world.Z - p.Z) / size.Z);
    }

    /// <summary>
    /// The surface height under a world position, in metres above the tile's position (y); a position outside the
    /// tile takes the height of the nearest edge. 0 without a map.
    /// </summary>
    public float SampleHeight(Vector3 world)
    {
        if (_map is null)
        {
            return 0f;
        }
        Vector2 n = NormalizedPosition(world);
        return _map.SampleHeight(n.X, n.Y);
    }

    /// <summary>True when the world position's x and z lie over the tile.</summary>
    public bool Covers(Vector3 world)
    {
        Vector2 n = NormalizedPosition(world);
        return _map is not null && n.X is >= 0f and <= 1f && n.Y is >= 0f and <= 1f;
    }

    /// <summary>The weight-map cell under a world position (truncated toward zero, clamped to the map).</summary>
    public (int X, int Z) CellAt(Vector3 world)
    {
        Vector2 n = NormalizedPosition(world);
        return _map?.CellAt(n.X, n.Y) ?? (0, 0);
    }

    /// <summary>The index of the heaviest texture layer under a world position; −1 without a map or layers.</summary>
    public int DominantLayerAt(Vector3 world)
    {
        if (_map is null)
        {
            return -1;
        }
        (int x, int z) = CellAt(world);
        return _map.DominantLayer(x, z);
    }
}
