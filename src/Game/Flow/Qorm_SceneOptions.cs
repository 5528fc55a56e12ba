using Engine.Audio;
using Engine.Core;
using Engine.Quality;

namespace Game.Flow;

/// <summary>
/// Placed in every level: at its creation hook it puts the stored quality level, anisotropic filtering,
/// anti-aliasing, vertical sync, skin weights and volume in force, so a level starts with the player's settings.
/// Resolution and full screen are left to the options window's Apply.
/// </summary>
public sealed class Qorm_SceneOptions : Component
{
    protected override void OnCreate() => GetInfoOptions();

    private void GetInfoOptions()
    {
        Engine.Storage.Prefs prefs = Host.Prefs;
        QualitySystem quality = Host.GetSystem<QualitySystem>();
        int level = prefs.HasKey(QormKeys.Quality) ? prefs.GetInt(QormKeys.Quality) : quality.CurrentLevel;
        int anisotropic = prefs.GetInt(QormKeys.AnisoStropic, 0);
        int antiAliasing = prefs.GetInt(QormKeys.AntiAliasing, 0);
        int blendWeight = prefs.GetInt(QormKeys.BlendWeight, 0);
        int vSync = prefs.GetInt(QormKeys.VSync, 0);
        if (prefs.HasKey(QormKeys.Volumen))
        {
            Host.GetSystem<AudioSystem>().MasterVolume = prefs.GetFloat(QormKeys.Volumen);
        }
        // Setting the level resets its per-level values; the single settings below override them.
        quality.SetLevel(level, true);
        QormSettings.ApplyAnisotropic(quality, anisotropic);
        QormSettings.ApplyAntiAliasing(quality, antiAliasing);
        QormSettings.ApplyVSync(quality, vSync);
        QormSettings.ApplyBlendWeight(quality, blendWeight);
    }
}
