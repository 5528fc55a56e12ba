namespace Game.Spawner;

/// <summary>The three spawn categories of a biome, in the order every spawn attempt and release visits them.</summary>
internal enum VornCategoryKind
{
    Wildlife = 0,
    Creatures = 1,
    NPC = 2,
}
