/*
 * Checks what the spawner does between scene load and its first timed calls: what it reports, what
 * it creates, and when the first batch appears. Loading a `SpawnerWorld` already runs the creation
 * hook, so objects made there can be checked without a step. The first batch needs at least one
 * frame. With an assigned player it comes in that frame, while a player looked up by name delays
 * it by a tenth of a second.
 */
using System.Numerics;
using Engine.Diagnostics;
using Game.Spawner;

namespace Game.Tests.Spawner;

public sealed class StartUpTests
{
    public enum Setup
    {
        Good,
        NoTerrain,
        NoBiome,
        BiomeWithoutTextures,
        DefaultLayerDetection,
        EmptyMaskWithoutDetection,
        NoPlayer,
    }

    /// <summary>
    /// The columns are the setup, the level and text of the one expected log line (both null for a
    /// silent start), and whether the spawner stays enabled. A missing biome is an error, yet the
    /// spawner still runs.
    /// </summary>
    public static TheoryData<Setup, LogLevel?, string?, bool> Cases => new()
    {
        { Setup.Good, null, null, true },
        { Setup.NoTerrain, LogLevel.Error, Vorn.NoTerrainError, false },
        { Setup.NoBiome, LogLevel.Error, Vorn.NoBiomeError, true },
        { Setup.BiomeWithoutTextures, LogLevel.Error, "Your Marsh" + Vorn.NoTexturesErrorEnd, true },
        { Setup.DefaultLayerDetection, LogLevel.Warning, Vorn.DefaultLayerWarning, true },
        { Setup.EmptyMaskWithoutDetection, null, null, true },
        { Setup.NoPlayer, LogLevel.Error, Vorn.NoPlayerError, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Start_up_reports_what_is_missing_and_only_no_terrain_and_no_player_disable_the_spawner(
        Setup setup, LogLevel? level, string? message, bool enabled)
    {
        using var s = new SpawnerWorld((w, v) =>
        {
            if (setup != Setup.NoBiome)
            {
                v.Biome.Add(BiomeBuilder.Biome("Meadow", w.Grass).With(VornCategoryKind.Wildlife, w.Template("Deer"), "deer"));
            }
            if (setup == Setup.BiomeWithoutTextures)
            {
                // Marsh is added beside the meadow, not in its place, so the error is logged and
                // the first batch still finds something to place.
                v.Biome.Add(BiomeBuilder.Biome("Marsh"));
            }
            // Detection is switched on while the mask keeps its default value. Start-up answers
            // with a warning and turns detection off again, which is why the flag is expected to
            // be false in every row.
            v.useLayerDetection = setup == Setup.DefaultLayerDetection;
        }, withTerrain: setup != Setup.NoTerrain, withPlayer: setup != Setup.NoPlayer);
        s.Host.Step();

        var lines = s.Host.Log.Entries.Where(e => e.Level >= LogLevel.Warning).ToList();
        if (message is null)
        {
            Assert.Empty(lines);
        }
        else
        {
            var line = Assert.Single(lines);
            Assert.Equal(level, line.Level);
            Assert.Equal(message, line.Text);
        }
        // The probe exists only when start-up got past its terrain and player checks, so it serves
        // as the sign that the spawner is enabled.
        Assert.Equal(enabled, s.Spawner._TI is not null);
        Assert.False(s.Spawner.useLayerDetection);
        // The first batch came in the first frame only where the spawner is enabled and has something to place.
        Assert.Equal(enabled && setup != Setup.NoBiome ? 10 : 0, s.Spawner._CurrentSpawnedObjects);
    }

    [Fact]
    public void Start_up_makes_the_probe_the_pool_object_and_adds_the_terrain_height_to_the_offset()
    {
        using var s = new SpawnerWorld((w, v) =>
        {
            v.UseObjectPooling = 1;
            v.Biome.Add(BiomeBuilder.Biome("Meadow", w.Grass));
        }, terrainY: 12f);
        Vorn v = s.Spawner;
        // The offset defaults to 1, and the terrain's height of 12 is added on top. The tile's
        // corner lies at -1000 because the 2000 unit terrain is centred on the origin.
        Assert.Equal(13f, v._SpawnOffset);
        Assert.NotNull(v._TI);
        Assert.Same(s.Tile, v._TI!.terrain);
        Assert.Equal(new Vector3(-1000f, 12f, -1000f), v._TI.terrainPos);
        Assert.Same(v.Transform, v._InstancedChecker!.Transform.Parent);
        Assert.Equal(Vorn.ObjectPoolName, v.ObjectPool!.Name);
        Assert.Same(v.Transform, v.ObjectPool.Transform.Parent);
        Assert.NotNull(v.SpawnNode);
        Assert.Equal("Default", v.AILayerMaskString);
    }

    [Fact]
    public void The_first_batch_comes_in_the_first_frame_with_an_assigned_player()
    {
        using var s = new SpawnerWorld((w, v) =>
            v.Biome.Add(BiomeBuilder.Biome("Meadow", w.Grass).With(VornCategoryKind.Wildlife, w.Template("Deer"), "deer")));
        Assert.Equal(0, s.Spawner._CurrentSpawnedObjects);
        s.Host.Step();
        Assert.Equal(10, s.Spawner._CurrentSpawnedObjects);
        // The cycle's first call comes one period later.
        s.Host.StepSeconds(0.9f);
        Assert.Equal(10, s.Spawner._CurrentSpawnedObjects);
        // Together with the 0.9 seconds before, this makes 1.1 seconds since the first frame, just
        // past the one second period, so exactly one timed call has added its single deer.
        s.Host.StepSeconds(0.2f);
        Assert.Equal(11, s.Spawner._CurrentSpawnedObjects);
    }

    [Fact]
    public void A_player_found_by_name_gets_its_first_batch_a_tenth_of_a_second_after_the_first_frame()
    {
        using var s = new SpawnerWorld((w, v) =>
        {
            v.PlayerTransformType = 2;
            v.PlayerTransformName = "Player";
            // `SpawnerWorld` has already assigned the player, so the field is cleared to show that
            // the lookup by name fills it.
            v._PlayerObject = null;
            v.Biome.Add(BiomeBuilder.Biome("Meadow", w.Grass).With(VornCategoryKind.Wildlife, w.Template("Deer"), "deer"));
        });
        // Five steps of 0.0199 make 0.0995 seconds, just short of the tenth; two more bring it to
        // about 0.139, past the delay but well before the first timed call could add an eleventh
        // deer.
        s.Host.Step(5, 0.0199f);
        Assert.Equal(0, s.Spawner._CurrentSpawnedObjects);
        s.Host.Step(2, 0.0199f);
        Assert.Equal(10, s.Spawner._CurrentSpawnedObjects);
        Assert.Same(s.Player!.Transform, s.Spawner._PlayerObject);
    }

    [Fact]
    public void A_player_name_that_nothing_bears_ends_start_up_with_an_error_and_no_cycle()
    {
        using var s = new SpawnerWorld((w, v) =>
        {
            v.PlayerTransformType = 2;
            v.PlayerTransformName = "Hero";
            v.Biome.Add(BiomeBuilder.Biome("Meadow", w.Grass).With(VornCategoryKind.Wildlife, w.Template("Deer"), "deer"));
        });
        // Three seconds would take in the delayed batch and further timed calls. The player that
        // `SpawnerWorld` assigned does not stand in for the name that was not found.
        s.Host.StepSeconds(3f);
        var line = Assert.Single(s.Host.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("'Hero'", line.Text, StringComparison.Ordinal);
        Assert.Equal(0, s.Spawner._CurrentSpawnedObjects);
    }

    [Fact]
    public void Detection_on_a_named_layer_stays_on()
    {
        using var s = new SpawnerWorld((w, v) =>
        {
            v.useLayerDetection = true;
            v.AILayerMask = 1 << 10;
            v.Biome.Add(BiomeBuilder.Biome("Meadow", w.Grass));
        });
        // Bit 10 belongs to the layer named NPC, so the mask passes the start-up check that turns
        // detection off for the default one.
        Assert.True(s.Spawner.useLayerDetection);
        Assert.Equal("NPC", s.Spawner.AILayerMaskString);
        Assert.DoesNotContain(s.Host.Log.Entries, e => e.Level >= LogLevel.Warning);
    }
}
