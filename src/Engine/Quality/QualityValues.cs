namespace Engine.Quality;

/// <summary>The graphics settings in force: those of the quality level, then any value set on its own since.</summary>
/// <param name="Anisotropic">Texture filtering mode.</param>
/// <param name="AntiAliasing">Multisample count as given (0 is off); any integer is kept.</param>
/// <param name="VSyncCount">0 no sync, 1 every vertical blank, 2 every second blank; any integer is kept.</param>
/// <param name="SkinWeights">Bones per skinned vertex.</param>
/// <param name="TextureLimit">0 full size; each step halves texture resolution.</param>
/// <param name="ShadowCascades">Number of shadow cascades.</param>
/// <param name="SoftVegetation">Soft blending of vegetation.</param>
public readonly record struct QualityValues(
    AnisotropicMode Anisotropic,
    int AntiAliasing,
    int VSyncCount,
    SkinWeights SkinWeights,
    int TextureLimit,
    int ShadowCascades,
    bool SoftVegetation);
