using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Content;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;
using Engine.Terrain;
using Game.Spawner;

namespace Bench.Game.Spawner;

/// <summary>
/// One spawn cycle (<see cref="Vorn.Create"/>: spawn attempt and despawn pass) with 500 registered objects, pooled,
/// on a flat 1 km terrain. The 500 stand within 20 m of the player; every attempt draws a candidate 21 to 110 m away
/// (about 95 % of them are accepted and place one object from the pool), and the pass, walking all 501 entries,
/// releases that object again (the despawn radius is 20.5 m), so the registry stays at 500 call after call.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class VornCreateBench
{
    private const int Registered = 500;

    private HeadlessHost _host = null!;
    private Vorn _vorn = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(3);
        TextureStore textures = _host.Host.GetSystem<TextureStore>();
        _host.LoadScene("create", (w, _) =>
        {
            SceneObject ground = w.CreateObject("Terrain");
            ground.Transform.Position = new Vector3(-500f, 0f, -500f);
            var map = new TerrainMap(65, new Vector3(1000f, 50f, 1000f));
            map.Layers.Add(new TerrainLayer("terrain/grass") { TextureAsset = textures.Get("terrain/grass") });
            map.SetWeightMap(1, 1, [1f]);
            ground.AddComponent<TerrainTile>().Map = map;
            ground.AddComponent<ColliderTerrain>();
            SceneObject shelf = w.CreateObject("Shelf");
            shelf.SetActive(false);
            Template deer = Template.Of(w.CreateObject("Deer", shelf.Transform));
            SceneObject player = w.CreateObject("Player");
            _vorn = w.CreateObject("Vorn").AddComponent<Vorn>();
            _vorn._PlayerObject = player.Transform;
            _vorn.UseObjectPooling = 1;
            _vorn.SpawnType = 0;
            _vorn.StartingAIAmount = 0;
            _vorn._MinRadius = 0;
            _vorn._MaxRadius = 20;
            _vorn._DespawnRadius = 1000f;
            _vorn._MaxObjectsToSpawn = 10000;
            var biome = new VornClass { CategoryName = "Meadow", WildlifeOdds = 100, CreaturesOdds = 0, NPCOdds = 0, WildlifeGenerationType = 0 };
            biome.TerrainTextures.Add(map.Layers[0].TextureAsset);
            biome.WildlifeToSpawn.Add(deer);
            biome.WildlifeRarityEnumNumber.Add(0);
            biome.WildlifeFoldOutNames.Add("Deer");
            biome.WildlifeMinGroupAmount.Add(1);
            biome.WildlifeMaxGroupAmount.Add(1);
            biome.WildlifeGroupEnumNumber.Add(1);
            biome.WildlifeSpawnRadius.Add(0);
            biome.WildlifeSpawnId.Add("deer");
            biome.WildlifeCurrentPopulation.Add(0);
            biome.WildlifeMaxPopulation.Add(100000);
            biome.WildlifeSpawnHeightMin.Add(0);
            biome.WildlifeSpawnHeightMax.Add(0);
            biome.WildlifeHeightTypeEnumNumber.Add(1);
            _vorn.Biome.Add(biome);
        });
        _host.Step(2);
        while (_vorn._CurrentSpawnedObjects < Registered)
        {
            _vorn.Create();
        }
        _vorn._MinRadius = 21;
        _vorn._MaxRadius = 110;
        _vorn._DespawnRadius = 20.5f;
        for (int i = 0; i < 2000; i++)
        {
            Create();
        }
        if (_vorn._CurrentSpawnedObjects != Registered)
        {
            throw new InvalidOperationException($"{_vorn._CurrentSpawnedObjects} registered instead of {Registered}");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Create() => _vorn.Create();
}
