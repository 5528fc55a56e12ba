namespace Desktop.Rendering;

/// <summary>What a lighting shader variant draws: one model matrix per draw, one per instance, or terrain layers.</summary>
internal enum LightingKind
{
    Plain,
    Instanced,
    Terrain,
}
