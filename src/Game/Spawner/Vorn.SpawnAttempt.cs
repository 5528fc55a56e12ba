/*
 * Runs the spawner's timed cycle and decides whether, where and what to spawn. Create makes at
 * most one attempt and then runs the despawn pass. SpawnAttempt picks a point around the player,
 * lets the terrain probe read the ground there and rejects it on distance, layer, steepness or
 * texture. Each biome that lists the ground's texture then gets a BiomeStep, which rolls a
 * category and a template and hands over to MakeSpawnNode and PlaceObject. The steps share
 * _PositionToSpawn, GroupAmount and ChildrenHolder, so their order matters.
 */
using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.Routines;
using Engine.Terrain;

namespace Game.Spawner;

public sealed partial class Vorn
{
    /// <summary>How far above the player's height the probe is put before it casts down (its ray starts 100 higher).</summary>
    public const float ProbeLift = 50f;

    /// <summary>The spawn cycle: one <see cref="Create"/> every <see cref="_UpdateTickFrequency"/> seconds of game time.</summary>
    private IEnumerator<Wait> SpawnCheck()
    {
        yield return Wait.Seconds(_UpdateTickFrequency);
        while (true)
        {
            Create();
            yield return Wait.Seconds(_UpdateTickFrequency);
        }
    }

    /// <summary>One spawn cycle: a spawn attempt (when enabled and under the object cap), then the despawn pass.</summary>
    public void Create()
    {
        // The cap is read once per cycle, not per object: a group started at 49 of 50 can end
        // above 50.
        if (_TI is { } probe && _CurrentSpawnedObjects < _MaxObjectsToSpawn && !_PlayerObject.IsNoneOrGone())
        {
            SpawnAttempt(probe, _PlayerObject!.Position);
        }
        // Runs even when no attempt was made, because at the cap this pass is what makes room
        // again.
        DespawnPass();
    }

    private void SpawnAttempt(TerrainInfo probe, Vector3 player)
    {
        // Only X and Z of this point last; its Y gives way to the terrain height below.
        _PositionToSpawn = player + Random.InsideUnitSphere() * _MaxRadius;
        probe.Transform.Position = new Vector3(_PositionToSpawn.X, player.Y + ProbeLift, _PositionToSpawn.Z);
        probe.UpdateTerrainInfo();
        TerrainTile? tile = probe.terrain;
        TerrainMap? map = probe.terrainData;
        // A probe that misses keeps the terrain of an earlier hit, so this stops only when no
        // usable terrain is known; the miss itself is caught by positionInvalid further down.
        if (tile.IsNoneOrGone() || map is null)
        {
            return;
        }
        pos.Y = tile!.SampleHeight(_PositionToSpawn);
        Vector3 probeAt = probe.Transform.Position;
        _PositionToSpawn = new Vector3(probeAt.X, pos.Y, probeAt.Z);

        // The distance includes height: with a minimum of 30, a point 18 to the side and 24 below
        // the player is exactly 30 away and passes.
        if (Vector3.Distance(player, _PositionToSpawn) < _MinRadius)
        {
            return;
        }
        if (useLayerDetection)
        {
            PhysicsWorld physics = Host.GetSystem<PhysicsWorld>();
            if (physics.CheckSphere(_PositionToSpawn, AILayerMaskDectectionDistance, physics.Layers.MaskOf(AILayerMaskString ?? "Default")))
            {
                return;
            }
        }
        // The angle belongs to this point only when the probe hit terrain, so positionInvalid is
        // tested first. Both steepness limits are themselves allowed.
        if (probe.positionInvalid || probe.terrainAngle < minSteepness || probe.terrainAngle > maxSteepness)
        {
            return;
        }
        List<TerrainLayer> layers = map.Layers;
        // As an unsigned number a negative index becomes huge, so one comparison rejects negative
        // and too large indices, and index 0 of an empty list.
        if ((uint)probe.surfaceIndex >= (uint)layers.Count)
        {
            return;
        }
        Texture? texture = layers[probe.surfaceIndex].TextureAsset;
        if (texture is null)
        {
            return;
        }
        // The loop does not stop at the first match, so biomes sharing a texture each get their
        // own step at this point.
        for (int b = 0; b < Biome.Count; b++)
        {
            VornClass biome = Biome[b];
            if (biome.TerrainTextures.Contains(texture))
            {
                BiomeStep(biome, probe, tile);
            }
        }
    }

    private void BiomeStep(VornClass biome, TerrainInfo probe, TerrainTile tile)
    {
        if (!RollCategory(biome, out VornCategoryKind kind))
        {
            return;
        }
        VornCategory category = biome.Category(kind);
        int rarityRoll = Random.Range(1, 101);
        // A reference into the biome, so the pick is stored there; an empty rarity list leaves the
        // stored template as it was.
        ref Template? chosen = ref biome.ChosenTemplate(kind);
        if (category.GenerationType == 0)
        {
            biome.RandomObject = Random.Range(0, category.ToSpawn.Count);
            chosen = category.ToSpawn[biome.RandomObject];
        }
        else if (category.GenerationType == 1)
        {
            List<Template?> list = biome.RarityList(kind, RarityOf(rarityRoll));
            if (list.Count > 0)
            {
                biome.RandomObject = Random.Range(0, list.Count);
                chosen = list[biome.RandomObject];
            }
        }
        if (chosen is null)
        {
            return;
        }
        // The per-template lists are indexed by position in ToSpawn, while RandomObject may index
        // a rarity list, so the template is looked up again. One missing from ToSpawn gives -1 and
        // is dropped.
        int i = category.ToSpawn.IndexOf(chosen);
        if (i < 0 || !category.CanPlace(i))
        {
            return;
        }
        ObjectsPlaceInList = i;

        if (i < category.GroupFlags.Count)
        {
            int flag = category.GroupFlags[i];
            if (flag == (int)VornClass.GroupEnum.Yes && i < category.MinGroupAmount.Count && i < category.MaxGroupAmount.Count)
            {
                // The upper bound is exclusive: amounts 2 and 4 give a group of 2, 3 or 4.
                GroupAmount = Random.Range(category.MinGroupAmount[i], category.MaxGroupAmount[i] + 1);
            }
            if (flag == (int)VornClass.GroupEnum.No)
            {
                GroupAmount = 1;
            }
        }

        // The node must exist before its members are placed, and is made only when there is room
        // for at least one of them.
        if (SpawnType == 1 && category.Population[i] < category.MaxPopulation[i])
        {
            MakeSpawnNode(tile);
        }
        for (int n = 0; n < GroupAmount; n++)
        {
            // Tested again for each member because PlaceObject raises the population: from 8 of
            // 10, new clones for a group of 5 stop after two.
            if (category.Population[i] < category.MaxPopulation[i])
            {
                PlaceObject(category, i, chosen, probe, tile);
            }
        }
    }

    /// <summary>
    /// The category roll: a real in [0, 1] against the odds' shares, falling through to the next category (never back)
    /// when the one it lands on has no templates. All odds 0 make every share not a number, so nothing is chosen.
    /// </summary>
    private bool RollCategory(VornClass biome, out VornCategoryKind kind)
    {
        // Odds of 50, 30 and 20 give limits 0.5, 0.8 and 1. A roll of 0.6 picks creatures, or NPCs
        // when the creature list is empty; a roll of exactly 1 can pick nothing.
        float v = Random.Value;
        float total = biome.WildlifeOdds + biome.CreaturesOdds + biome.NPCOdds;
        float w = biome.WildlifeOdds / total;
        float c = biome.CreaturesOdds / total;
        float n = biome.NPCOdds / total;
        if (v < w && biome.WildlifeToSpawn.Count > 0)
        {
            kind = VornCategoryKind.Wildlife;
            return true;
        }
        if (v < w + c && biome.CreaturesToSpawn.Count > 0)
        {
            kind = VornCategoryKind.Creatures;
            return true;
        }
        if (v < w + c + n && biome.NPCToSpawn.Count > 0)
        {
            kind = VornCategoryKind.NPC;
            return true;
        }
        kind = default;
        return false;
    }

    /// <summary>The rarity a roll of 1 to 100 picks: below 5 ultra rare, below 15 rare, below 45 uncommon, else common.</summary>
    internal static int RarityOf(int roll) => roll switch
    {
        < 5 => (int)VornClass.RarityEnum.UltraRare,
        < 15 => (int)VornClass.RarityEnum.Rare,
        < 45 => (int)VornClass.RarityEnum.Uncommon,
        _ => (int)VornClass.RarityEnum.Common,
    };
}
