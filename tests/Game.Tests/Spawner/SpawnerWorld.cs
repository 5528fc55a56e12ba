using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.Terrain;
using Game.Spawner;

namespace Game.Tests.Spawner;

/// <summary>
/// A spawner scene: a terrain tile with the layers grass (0), rock (1) and sand (2) painted by <see cref="Paint"/>,
/// a player object, template objects kept on an inactive shelf, and the spawner set up by the caller's action before
/// its creation hook runs. By default the spawner draws its candidate right under the player (radii 0), so a test
/// knows where a spawn attempt looks.
/// </summary>
internal sealed class SpawnerWorld : IDisposable
{
    public const int TerrainResolution = 65;
    public const int WeightCells = 32;
    public const float TerrainSize = 2000f;
    public const float HeightRange = 5000f;

    public SpawnerWorld(Action<SpawnerWorld, Vorn> setup, Vector3? playerAt = null, bool withPlayer = true, bool withTerrain = true,
        Func<float, float, int>? paint = null, Func<float, float, float>? heights = null, float terrainY = 0f, int seed = 12345)
    {
        Host = new GameTestHost(seed);
        Paint = paint ?? ((_, _) => 0);
        TextureStore textures = Host.Host.GetSystem<TextureStore>();
        Grass = textures.Get("terrain/grass")!;
        Rock = textures.Get("terrain/rock")!;
        Sand = textures.Get("terrain/sand")!;
        Host.Load("spawner", (w, _) =>
        {
            World = w;
            if (withTerrain)
            {
                SceneObject ground = w.CreateObject("Terrain");
                ground.Transform.Position = new Vector3(-TerrainSize / 2f, terrainY, -TerrainSize / 2f);
                Tile = ground.AddComponent<TerrainTile>();
                Tile.Map = MakeMap(heights);
                ground.AddComponent<ColliderTerrain>();
            }
            Shelf = w.CreateObject("Shelf");
            Shelf.SetActive(false);
            if (withPlayer)
            {
                Player = w.CreateObject("Player");
                Player.Transform.Position = playerAt ?? new Vector3(0f, 0f, 0f);
            }
            SceneObject holder = w.CreateObject("Spawner");
            Spawner = holder.AddComponent<Vorn>();
            Spawner._MinRadius = 0;
            Spawner._MaxRadius = 0;
            Spawner._PlayerObject = Player?.Transform;
            setup(this, Spawner);
        });
    }

    public GameTestHost Host { get; }

    public World World { get; private set; } = null!;

    public TerrainTile? Tile { get; private set; }

    public SceneObject? Player { get; private set; }

    public SceneObject Shelf { get; private set; } = null!;

    public Vorn Spawner { get; private set; } = null!;

    public Texture Grass { get; }

    public Texture Rock { get; }

    public Texture Sand { get; }

    /// <summary>The layer painted at a world x and z.</summary>
    public Func<float, float, int> Paint { get; }

    /// <summary>A template: an object on the inactive shelf (clones of it are active roots).</summary>
    public Template Template(string name)
    {
        SceneObject o = World.CreateObject(name, Shelf.Transform);
        return Engine.Content.Template.Of(o);
    }

    /// <summary>Live registered objects: not none, not gone.</summary>
    public int LiveRegistered => Spawner._SpawnedObjects.Count(o => o is { IsAlive: true, IsDestroying: false });

    public void Dispose() => Host.Dispose();

    private TerrainMap MakeMap(Func<float, float, float>? heights)
    {
        var map = new TerrainMap(TerrainResolution, new Vector3(TerrainSize, HeightRange, TerrainSize));
        if (heights is not null)
        {
            map.SetHeights((x, z) => heights(x - TerrainSize / 2f, z - TerrainSize / 2f));
        }
        map.Layers.Add(new TerrainLayer("terrain/grass") { TextureAsset = Grass });
        map.Layers.Add(new TerrainLayer("terrain/rock") { TextureAsset = Rock });
        map.Layers.Add(new TerrainLayer("terrain/sand") { TextureAsset = Sand });
        float[] weights = new float[WeightCells * WeightCells * 3];
        float cell = TerrainSize / WeightCells;
        for (int z = 0; z < WeightCells; z++)
        {
            for (int x = 0; x < WeightCells; x++)
            {
                int layer = Paint((x + 0.5f) * cell - TerrainSize / 2f, (z + 0.5f) * cell - TerrainSize / 2f);
                if (layer >= 0)
                {
                    weights[(z * WeightCells + x) * 3 + layer] = 1f;
                }
            }
        }
        map.SetWeightMap(WeightCells, WeightCells, weights);
        return map;
    }
}
