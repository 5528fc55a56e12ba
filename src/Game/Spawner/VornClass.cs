using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Rendering;

namespace Game.Spawner;

/// <summary>
/// One biome of the world spawner: the terrain texture layers that make it up and, for each of the three spawn
/// categories (wildlife, creatures, NPCs), the templates with their odds, rarities and per-template rules. Every
/// per-template list of a category is indexed like its template list; entry i belongs to template i.
/// </summary>
public sealed class VornClass
{
    /// <summary>Rarity of a template, stored as a plain integer in the rarity numbers.</summary>
    public enum RarityEnum
    {
        Common = 0,
        Uncommon = 1,
        Rare = 2,
        UltraRare = 3,
    }

    /// <summary>How a placed object is set on the ground.</summary>
    public enum HeightTypeEnum
    {
        Land = 1,
        Air = 2,
        Water = 3,
    }

    /// <summary>Whether a template spawns in groups.</summary>
    public enum GroupEnum
    {
        Yes = 0,
        No = 1,
    }

    /// <summary>Time of day of a template; carried for scene data only.</summary>
    public enum NimbraSpawnTimeEnum
    {
        Morning = 1,
        Day = 2,
        Evening = 3,
        Night = 4,
    }

    public List<SceneObject?> WildlifeSpawnNodes = [];

    /// <summary>The biome's name, used in start-up messages.</summary>
    public string CategoryName = "New Biome";

    public bool collapse;

    /// <summary>The terrain texture layers that make up the biome.</summary>
    public List<Texture?> TerrainTextures = [];

    public List<Template?> WildlifeToSpawn = [];
    public int WildlifeOdds = 75;
    public List<int> WildlifeRarityEnumNumber = [];
    public List<bool> WildlifeFoldOuts = [];
    public List<string?> WildlifeFoldOutNames = [];
    public List<int> WildlifeMinGroupAmount = [];
    public List<int> WildlifeMaxGroupAmount = [];
    public List<int> WildlifeSpawnRadius = [];
    public List<Template?> CommonWildlife = [];
    public List<Template?> UncommonWildlife = [];
    public List<Template?> RareWildlife = [];
    public List<Template?> UltraRareWildlife = [];
    public List<string?> WildlifeSpawnId = [];
    public List<int> WildlifeMinSteepness = [];
    public List<int> WildlifeMaxSteepness = [];
    public int WildlifeGenerationType = 1;
    public int WildlifeCounter;
    public Template? WildlifeObjectToSpawn;
    public List<int> WildlifeGroupEnumNumber = [];
    public List<int> WildlifeCurrentPopulation = [];
    public List<int> WildlifeMaxPopulation = [];
    public List<SceneObject?> WildlifeCurrentGameObjects = [];
    public Vector3 WildlifePositionToSpawn;
    public List<int> WildlifeSpawnHeightMin = [];
    public List<int> WildlifeSpawnHeightMax = [];
    public List<int> WildlifeHeightTypeEnumNumber = [];
    public List<int> WildlifeSpawnNimbraTime = [];

    public List<Template?> CreaturesToSpawn = [];
    public int CreaturesOdds = 20;
    public List<int> CreaturesRarityEnumNumber = [];
    public List<bool> CreaturesFoldOuts = [];
    public List<string?> CreaturesFoldOutNames = [];
    public List<int> CreaturesMinGroupAmount = [];
    public List<int> CreaturesMaxGroupAmount = [];
    public List<int> CreaturesSpawnRadius = [];
    public List<Template?> CommonCreatures = [];
    public List<Template?> UncommonCreatures = [];
    public List<Template?> RareCreatures = [];
    public List<Template?> UltraRareCreatures = [];
    public List<string?> CreaturesSpawnId = [];
    public int CreaturesGenerationType = 1;
    public int CreaturesCounter;
    public Template? CreaturesObjectToSpawn;
    public List<int> CreaturesGroupEnumNumber = [];
    public List<int> CreaturesMaxPopulation = [];
    public List<int> CreaturesCurrentPopulation = [];
    public Vector3 CreaturesPositionToSpawn;
    public List<int> CreaturesSpawnHeightMin = [];
    public List<int> CreaturesSpawnHeightMax = [];
    public List<int> CreaturesHeightTypeEnumNumber = [];

    public List<Template?> NPCToSpawn = [];
    public int NPCOdds = 5;
    public List<int> NPCRarityEnumNumber = [];
    public List<bool> NPCFoldOuts = [];
    public List<string?> NPCFoldOutNames = [];
    public List<int> NPCMinGroupAmount = [];
    public List<int> NPCMaxGroupAmount = [];
    public List<int> NPCSpawnRadius = [];
    public List<Template?> CommonNPC = [];
    public List<Template?> UncommonNPC = [];
    public List<Template?> RareNPC = [];
    public List<Template?> UltraRareNPC = [];
    public List<string?> NPCSpawnId = [];
    public int NPCGenerationType = 1;
    public int NPCCounter;
    public Template? NPCObjectToSpawn;
    public List<int> NPCGroupEnumNumber = [];
    public List<int> NPCMaxPopulation = [];
    public List<int> NPCCurrentPopulation = [];
    public List<int> NPCSpawnHeightMin = [];
    public List<int> NPCSpawnHeightMax = [];
    public List<int> NPCHeightTypeEnumNumber = [];

    public int TabNumber;

    /// <summary>The random index drawn last in any spawn category of this biome.</summary>
    public int RandomObject;

    /// <summary>The lists of one spawn category, read afresh (content may replace a list).</summary>
    internal VornCategory Category(VornCategoryKind kind) => kind switch
    {
        VornCategoryKind.Wildlife => new VornCategory(WildlifeToSpawn, WildlifeOdds, WildlifeGenerationType, WildlifeRarityEnumNumber,
            WildlifeFoldOutNames, WildlifeMinGroupAmount, WildlifeMaxGroupAmount, WildlifeSpawnRadius,
            WildlifeSpawnId, WildlifeGroupEnumNumber,
            WildlifeCurrentPopulation, WildlifeMaxPopulation, WildlifeSpawnHeightMin, WildlifeSpawnHeightMax, WildlifeHeightTypeEnumNumber),
        VornCategoryKind.Creatures => new VornCategory(CreaturesToSpawn, CreaturesOdds, CreaturesGenerationType, CreaturesRarityEnumNumber,
            CreaturesFoldOutNames, CreaturesMinGroupAmount, CreaturesMaxGroupAmount, CreaturesSpawnRadius,
            CreaturesSpawnId, CreaturesGroupEnumNumber,
            CreaturesCurrentPopulation, CreaturesMaxPopulation, CreaturesSpawnHeightMin, CreaturesSpawnHeightMax, CreaturesHeightTypeEnumNumber),
        _ => new VornCategory(NPCToSpawn, NPCOdds, NPCGenerationType, NPCRarityEnumNumber,
            NPCFoldOutNames, NPCMinGroupAmount, NPCMaxGroupAmount, NPCSpawnRadius,
            NPCSpawnId, NPCGroupEnumNumber,
            NPCCurrentPopulation, NPCMaxPopulation, NPCSpawnHeightMin, NPCSpawnHeightMax, NPCHeightTypeEnumNumber),
    };

    /// <summary>The rarity list of a category for a rarity number 0 to 3.</summary>
    internal List<Template?> RarityList(VornCategoryKind kind, int rarity) => (kind, rarity) switch
    {
        (VornCategoryKind.Wildlife, 0) => CommonWildlife,
        (VornCategoryKind.Wildlife, 1) => UncommonWildlife,
        (VornCategoryKind.Wildlife, 2) => RareWildlife,
        (VornCategoryKind.Wildlife, _) => UltraRareWildlife,
        (VornCategoryKind.Creatures, 0) => CommonCreatures,
        (VornCategoryKind.Creatures, 1) => UncommonCreatures,
        (VornCategoryKind.Creatures, 2) => RareCreatures,
        (VornCategoryKind.Creatures, _) => UltraRareCreatures,
        (_, 0) => CommonNPC,
        (_, 1) => UncommonNPC,
        (_, 2) => RareNPC,
        _ => UltraRareNPC,
    };

    /// <summary>The chosen template of a category, kept from one spawn attempt to the next.</summary>
    internal ref Template? ChosenTemplate(VornCategoryKind kind)
    {
        switch (kind)
        {
            case VornCategoryKind.Wildlife:
                return ref WildlifeObjectToSpawn;
            case VornCategoryKind.Creatures:
                return ref CreaturesObjectToSpawn;
            default:
                return ref NPCObjectToSpawn;
        }
    }

    /// <summary>The running index of a category's rarity sorting.</summary>
    internal ref int Counter(VornCategoryKind kind)
    {
        switch (kind)
        {
            case VornCategoryKind.Wildlife:
                return ref WildlifeCounter;
            case VornCategoryKind.Creatures:
                return ref CreaturesCounter;
            default:
                return ref NPCCounter;
        }
    }
}
