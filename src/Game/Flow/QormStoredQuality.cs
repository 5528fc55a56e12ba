using Engine.Quality;
using Engine.Storage;

namespace Game.Flow;

/// <summary>
/// Puts the player's stored graphics settings in force: the stored quality level (else the current one), then
/// anisotropic filtering, anti-aliasing, vertical sync and skin weights from their keys, each index 0 when its key
/// is missing (a value outside a mapping leaves what the level set). Every level does this at its start; the
/// program does it once before it makes the window, so the window is created with the anti-aliasing and vertical
/// sync that every level will put in force, and a new player's defaults are the keys' index 0: no anti-aliasing,
/// no vertical sync.
/// </summary>
public static class QormStoredQuality
{
    public static void Apply(Prefs prefs, QualitySystem quality)
    {
        int level = prefs.HasKey(QormKeys.Quality) ? prefs.GetInt(QormKeys.Quality) : quality.CurrentLevel;
        int anisotropic = prefs.GetInt(QormKeys.AnisoStropic, 0);
        int antiAliasing = prefs.GetInt(QormKeys.AntiAliasing, 0);
        int blendWeight = prefs.GetInt(QormKeys.BlendWeight, 0);
        int vSync = prefs.GetInt(QormKeys.VSync, 0);
        // Setting the level resets its per-level values; the single settings below override them.
        quality.SetLevel(level, true);
        QormSettings.ApplyAnisotropic(quality, anisotropic);
        QormSettings.ApplyAntiAliasing(quality, antiAliasing);
        QormSettings.ApplyVSync(quality, vSync);
        QormSettings.ApplyBlendWeight(quality, blendWeight);
    }
}
