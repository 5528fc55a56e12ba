using Engine.Content;
using Engine.Rendering;
using Game.Spawner;

namespace Game.Tests.Spawner;

/// <summary>Builds biomes the way scene data writes them: one entry in every per-template list for each template.</summary>
internal static class BiomeBuilder
{
    /// <summary>
    /// A biome on the textures that always rolls wildlife (odds 100, 0, 0; tests of the roll set their own) and draws
    /// templates uniformly (generation type 0) unless a test asks for rarity.
    /// </summary>
    public static VornClass Biome(string name, params Texture[] textures)
    {
        var biome = new VornClass { CategoryName = name, WildlifeGenerationType = 0, CreaturesGenerationType = 0, NPCGenerationType = 0,
            WildlifeOdds = 100, CreaturesOdds = 0, NPCOdds = 0 };
        biome.TerrainTextures.AddRange(textures);
        return biome;
    }

    /// <summary>Adds a template to a category with its rarity, group rule (no group when max is null), limit and height type.</summary>
    public static VornClass With(this VornClass biome, VornCategoryKind kind, Template template, string id, int rarity = 0,
        int? minGroup = null, int? maxGroup = null, int maxPopulation = 1000, int population = 0, int scatter = 0,
        int heightType = 1, int heightMin = 0, int heightMax = 0, string? objectName = null)
    {
        VornCategory c = biome.Category(kind);
        c.ToSpawn.Add(template);
        c.RarityNumbers.Add(rarity);
        c.ObjectNames.Add(objectName ?? template.Name);
        c.GroupFlags.Add(maxGroup is null ? (int)VornClass.GroupEnum.No : (int)VornClass.GroupEnum.Yes);
        c.MinGroupAmount.Add(minGroup ?? 1);
        c.MaxGroupAmount.Add(maxGroup ?? 1);
        c.SpawnRadius.Add(scatter);
        c.SpawnIds.Add(id);
        c.Population.Add(population);
        c.MaxPopulation.Add(maxPopulation);
        c.HeightMin.Add(heightMin);
        c.HeightMax.Add(heightMax);
        c.HeightTypes.Add(heightType);
        return biome;
    }

    public static VornClass Odds(this VornClass biome, int wildlife, int creatures, int npc)
    {
        biome.WildlifeOdds = wildlife;
        biome.CreaturesOdds = creatures;
        biome.NPCOdds = npc;
        return biome;
    }
}
