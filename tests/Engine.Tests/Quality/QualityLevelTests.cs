/*
 * Checks the quality system from three sides: the level table that the host loads, the live values
 * that levels and setters change, and the parsing of the level file. Tests start a headless host,
 * take its QualitySystem and, where it matters, compare the system's values with what its
 * HeadlessQualityBackend last received. A level replaces the whole set of values, while a setter
 * replaces one value and leaves the level index as it was. The parsing test needs no host and
 * calls QualityTable directly.
 */
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Quality;

namespace Engine.Tests.Quality;

public sealed class QualityLevelTests
{
    [Fact]
    public void The_game_has_at_least_six_levels_from_very_low_to_ultra_with_their_own_values()
    {
        using var h = new HeadlessHost();
        QualitySystem q = h.Host.GetSystem<QualitySystem>();
        Assert.True(q.Levels.Count >= 6);
        Assert.Equal("Very Low", q.LevelNames[0]);
        Assert.Equal("Ultra", q.LevelNames[^1]);
        // Distinct compares QualityValues by value, so two levels with identical settings would
        // make the right-hand count smaller and fail here.
        Assert.Equal(q.Levels.Count, q.Levels.Select(l => l.Values).Distinct().Count());
        // No level has been set yet, so this is the level the host starts with.
        Assert.Equal("High", q.LevelNames[q.CurrentLevel]);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(2, false)]
    [InlineData(5, true)]
    public void Setting_a_level_puts_all_its_values_in_force_and_keeps_the_expensive_flag(int level, bool expensive)
    {
        using var h = new HeadlessHost();
        QualitySystem q = h.Host.GetSystem<QualitySystem>();
        var backend = (HeadlessQualityBackend)q.Backend;
        // Moves two values away from the starting level first, so the assertions below can pass
        // only if SetLevel overwrites single changes too. The toggle works whatever the starting
        // value was.
        q.AntiAliasing = 16;
        q.SoftVegetation = !q.SoftVegetation;
        q.SetLevel(level, expensive);
        QualityValues wanted = q.Levels[level].Values;
        Assert.Equal(level, q.CurrentLevel);
        Assert.Equal(wanted, q.Values);
        Assert.Equal(wanted.Anisotropic, q.Anisotropic);
        Assert.Equal(wanted.AntiAliasing, q.AntiAliasing);
        Assert.Equal(wanted.VSyncCount, q.VSyncCount);
        Assert.Equal(wanted.SkinWeights, q.SkinWeights);
        Assert.Equal(wanted.TextureLimit, q.TextureLimit);
        Assert.Equal(wanted.ShadowCascades, q.ShadowCascades);
        Assert.Equal(wanted.SoftVegetation, q.SoftVegetation);
        Assert.Equal(expensive, q.ExpensiveChangesApplied);
        Assert.Equal(wanted, backend.Applied);
        Assert.Equal(expensive, backend.LastExpensiveChanges);
    }

    /// <summary>
    /// Level 1 is set first as a known base, then all seven values are changed one by one. The
    /// expected record lists them in constructor order, so a setter that wrote to the wrong value
    /// would show up.
    /// </summary>
    [Fact]
    public void Each_setter_reads_back_and_reaches_the_backend_without_changing_the_level()
    {
        using var h = new HeadlessHost();
        QualitySystem q = h.Host.GetSystem<QualitySystem>();
        var backend = (HeadlessQualityBackend)q.Backend;
        q.SetLevel(1);
        q.Anisotropic = AnisotropicMode.ForceEnable;
        q.AntiAliasing = 3;
        q.VSyncCount = 2;
        q.SkinWeights = SkinWeights.FourBones;
        q.TextureLimit = 3;
        q.ShadowCascades = 4;
        q.SoftVegetation = true;
        var expected = new QualityValues(AnisotropicMode.ForceEnable, 3, 2, SkinWeights.FourBones, 3, 4, true);
        Assert.Equal(expected, q.Values);
        Assert.Equal(expected, backend.Applied);
        // A change made through a single setter arrives at the backend with the expensive flag
        // off.
        Assert.False(backend.LastExpensiveChanges);
        Assert.Equal(1, q.CurrentLevel);
        // Setting the level that is already current must still restore its values. A shortcut for
        // an unchanged index would leave the seven edits in place.
        q.SetLevel(1);
        Assert.Equal(q.Levels[1].Values, q.Values);
    }

    [Fact]
    public void An_unknown_level_or_mode_changes_nothing_and_is_logged()
    {
        using var h = new HeadlessHost();
        QualitySystem q = h.Host.GetSystem<QualitySystem>();
        QualityValues before = q.Values;
        int level = q.CurrentLevel;
        // Count is one past the last valid index and -1 is one before the first. C# lets any
        // integer be cast to an enum, so the two mode setters have to check for undefined values
        // themselves. Four refused calls give the four warnings counted below.
        q.SetLevel(q.Levels.Count);
        q.SetLevel(-1);
        q.Anisotropic = (AnisotropicMode)3;
        q.SkinWeights = (SkinWeights)3;
        Assert.Equal(before, q.Values);
        Assert.Equal(level, q.CurrentLevel);
        Assert.Equal(4, h.Log.Count(LogLevel.Warning));
    }

    [Fact]
    public void Mode_names_are_the_ones_labels_show()
    {
        Assert.Equal(["Disable", "Enable", "ForceEnable"], Enum.GetNames<AnisotropicMode>());
        Assert.Equal(["OneBone", "TwoBones", "FourBones"], Enum.GetNames<SkinWeights>());
    }

    /// <summary>
    /// Each row breaks one rule: an empty level list, a missing field, an unknown mode name, a
    /// fraction where a whole number is needed, and a default that names no level. The second
    /// argument is the part of the message that identifies the problem.
    /// </summary>
    [Theory]
    [InlineData("""{ "levels": [] }""", "at least one")]
    [InlineData("""{ "levels": [ { "name": "A" } ] }""", "has no \"anisotropic\"")]
    [InlineData("""{ "levels": [ { "name": "A", "anisotropic": "Sometimes", "antiAliasing": 0, "vSyncCount": 0, "skinWeights": "OneBone", "textureLimit": 0, "shadowCascades": 0, "softVegetation": false } ] }""", "not one of Disable, Enable, ForceEnable")]
    [InlineData("""{ "levels": [ { "name": "A", "anisotropic": "Enable", "antiAliasing": 0.5, "vSyncCount": 0, "skinWeights": "OneBone", "textureLimit": 0, "shadowCascades": 0, "softVegetation": false } ] }""", "whole number")]
    [InlineData("""{ "default": "B", "levels": [ { "name": "A", "anisotropic": "Enable", "antiAliasing": 0, "vSyncCount": 0, "skinWeights": "OneBone", "textureLimit": 0, "shadowCascades": 0, "softVegetation": false } ] }""", "'B'")]
    public void A_broken_quality_file_is_refused_naming_the_level_and_field(string json, string message)
    {
        // ThrowsAny also accepts types derived from FormatException; Throws would demand the exact
        // type.
        var e = Assert.ThrowsAny<FormatException>(() => QualityTable.Parse(json));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_quality_file_leaves_one_default_level_and_an_error()
    {
        // The folder is not created, so the host starts without a level file. Start-up must
        // survive that with a single fallback level.
        using var h = new HeadlessHost(contentRoot: Path.Combine(Path.GetTempPath(), "no-such-content"));
        QualitySystem q = h.Host.GetSystem<QualitySystem>();
        Assert.Equal(["Default"], q.LevelNames);
        Assert.True(h.Log.Any(LogLevel.Error));
    }
}
