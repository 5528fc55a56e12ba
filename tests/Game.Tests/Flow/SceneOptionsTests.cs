/*
 * Tests the component that applies stored graphics and volume settings when a level starts. Each
 * test prepares the quality state or the preferences first, then builds a scene with a
 * Qorm_SceneOptions and reads the result; the component needs no further call. The single settings
 * take effect over the quality level, so a stored value that maps to nothing leaves the level's
 * own value in force.
 */
using Engine.Core;
using Engine.Quality;
using Game.Flow;

namespace Game.Tests.Flow;

public sealed class SceneOptionsTests
{
    [Fact]
    public void With_an_empty_store_a_level_re_applies_the_current_level_then_the_four_first_choices()
    {
        using var h = new FlowHost();
        // The level is set without its expensive changes and the texture limit is then altered by
        // hand, so the checks below can show that the level was applied again in full.
        h.Quality.SetLevel(5, false);
        h.Quality.TextureLimit = 3;
        h.Build(w => w.CreateObject("Scene Options").AddComponent<Qorm_SceneOptions>());
        Assert.Equal(5, h.Quality.CurrentLevel);
        Assert.True(h.Quality.ExpensiveChangesApplied);
        Assert.Equal(0, h.Quality.TextureLimit);
        Assert.Equal(AnisotropicMode.Disable, h.Quality.Anisotropic);
        Assert.Equal(0, h.Quality.AntiAliasing);
        Assert.Equal(0, h.Quality.VSyncCount);
        Assert.Equal(SkinWeights.OneBone, h.Quality.SkinWeights);
    }

    [Fact]
    public void The_stored_settings_are_in_force_when_a_level_starts_but_not_resolution_or_full_screen()
    {
        using var h = new FlowHost();
        Engine.Storage.Prefs p = h.Host.Prefs;
        p.SetInt(QormKeys.Quality, 1);
        p.SetInt(QormKeys.AnisoStropic, 2);
        p.SetInt(QormKeys.AntiAliasing, 3);
        p.SetInt(QormKeys.VSync, 2);
        p.SetInt(QormKeys.BlendWeight, 2);
        p.SetInt(QormKeys.Resolution, 2);
        p.SetInt(QormKeys.FullScreen, 1);
        p.SetFloat(QormKeys.Volumen, 0.2f);
        h.Build(w => w.CreateObject("Scene Options").AddComponent<Qorm_SceneOptions>());
        Assert.Equal(1, h.Quality.CurrentLevel);
        Assert.Equal(AnisotropicMode.ForceEnable, h.Quality.Anisotropic);
        // Some stored numbers are choice indices, not the values themselves: anti-aliasing 3 gives
        // 8, and blend weight 2 gives FourBones.
        Assert.Equal(8, h.Quality.AntiAliasing);
        Assert.Equal(2, h.Quality.VSyncCount);
        Assert.Equal(SkinWeights.FourBones, h.Quality.SkinWeights);
        Assert.Equal(0.2f, h.Audio.MasterVolume);
        Assert.Empty(h.Screen.Changes);
        Assert.False(h.Screen.IsFullScreen);
    }

    [Fact]
    public void Stored_values_outside_a_mapping_leave_what_the_quality_level_set()
    {
        using var h = new FlowHost();
        Engine.Storage.Prefs p = h.Host.Prefs;
        // Level 5 is valid, while the four values after it fall outside their mappings: -1 lies
        // below, 3 and 4 above. The level's own values are therefore the expected ones.
        p.SetInt(QormKeys.Quality, 5);
        p.SetInt(QormKeys.AnisoStropic, 3);
        p.SetInt(QormKeys.AntiAliasing, -1);
        p.SetInt(QormKeys.VSync, 4);
        p.SetInt(QormKeys.BlendWeight, 3);
        h.Build(w => w.CreateObject("Scene Options").AddComponent<Qorm_SceneOptions>());
        QualityValues ultra = h.Quality.Levels[5].Values;
        Assert.Equal(ultra.Anisotropic, h.Quality.Anisotropic);
        Assert.Equal(ultra.AntiAliasing, h.Quality.AntiAliasing);
        Assert.Equal(ultra.VSyncCount, h.Quality.VSyncCount);
        Assert.Equal(ultra.SkinWeights, h.Quality.SkinWeights);
    }
}
