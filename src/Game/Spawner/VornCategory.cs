using Engine.Content;

namespace Game.Spawner;

/// <summary>
/// The lists of one spawn category of one biome, gathered so the spawner handles the three categories with one piece
/// of code. A view only: the lists are the biome's own.
/// </summary>
internal readonly record struct VornCategory(
    List<Template?> ToSpawn,
    int Odds,
    int GenerationType,
    List<int> RarityNumbers,
    List<string?> ObjectNames,
    List<int> MinGroupAmount,
    List<int> MaxGroupAmount,
    List<int> SpawnRadius,
    List<string?> SpawnIds,
    List<int> GroupFlags,
    List<int> Population,
    List<int> MaxPopulation,
    List<int> HeightMin,
    List<int> HeightMax,
    List<int> HeightTypes)
{
    /// <summary>
    /// True when every per-template list that a placement of template <paramref name="i"/> reads has an entry i.
    /// Scene data is expected to keep the lists as long as the template list; a short list places nothing.
    /// </summary>
    public bool CanPlace(int i) =>
        i < ToSpawn.Count && i < Population.Count && i < MaxPopulation.Count && i < ObjectNames.Count && i < SpawnRadius.Count
        && i < SpawnIds.Count && i < HeightTypes.Count;
}
