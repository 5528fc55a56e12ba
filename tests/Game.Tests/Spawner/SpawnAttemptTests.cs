/*
 * Exercises a single spawn attempt of the `Vorn` spawner: which candidates are refused, which
 * biome, category and template get chosen, and how many objects a group adds. `Meadow` builds a
 * small scene through `SpawnerWorld` with the start-up batch set to zero. A test then steps the
 * host once, calls `Create` itself and reads the result from `_CurrentSpawnedObjects`,
 * `SpawnIDList` or the probe `_TI`. `Create` works at once and reads the player's position at the
 * call, so a test can move the player and call it again without another step.
 */
using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Physics;
using Game.Spawner;

namespace Game.Tests.Spawner;

public sealed class SpawnAttemptTests
{
    /// <summary>
    /// The order matters: `more` runs after the grass biome is added, so a caller can replace or
    /// extend `v.Biome[0]`, and after the batch is set to zero, so a caller can turn it on again.
    /// With the batch left at zero, the first `Step` places nothing and each count comes from the
    /// test's own calls.
    /// </summary>
    private static SpawnerWorld Meadow(Action<SpawnerWorld, Vorn> more, Vector3? playerAt = null, Func<float, float, float>? heights = null,
        float terrainY = 0f, Func<float, float, int>? paint = null) =>
        new((w, v) =>
        {
            v.StartingAIAmount = 0;
            v.Biome.Add(BiomeBuilder.Biome("Meadow", w.Grass).With(VornCategoryKind.Wildlife, w.Template("Deer"), "deer"));
            more(w, v);
        }, playerAt, heights: heights, terrainY: terrainY, paint: paint);

    [Theory]
    [InlineData(150f, true)]
    [InlineData(149.9f, false)]
    [InlineData(200f, true)]
    public void A_candidate_counts_from_its_terrain_relative_height_to_the_player_and_exactly_the_minimum_radius_is_accepted(float above, bool placed)
    {
        // The terrain lies at world height 100 and the candidate takes its height relative to it (0), so a player
        // standing 150 above that point in the world (y 250) is exactly the minimum radius from it.
        using SpawnerWorld s = Meadow((_, v) => v._MinRadius = 150, playerAt: new Vector3(0f, above + 100f - 100f + 0f, 0f), terrainY: 100f);
        // The player's world y is `above` itself. At 150 the ground at world height 100 is only 50
        // below, yet the candidate is accepted, because its own height counts as 0 and the
        // distance is therefore 150. At 149.9 it falls just short of the minimum.
        s.Player!.Transform.Position = new Vector3(0f, above, 0f);
        s.Host.Step();
        s.Spawner.Create();
        Assert.Equal(placed ? 1 : 0, s.Spawner._CurrentSpawnedObjects);
    }

    /// <summary>
    /// The first row has both bounds equal to the slope, so it passes only if both are inclusive.
    /// The second row fails on the minimum (0 is below 1) and the fourth on the maximum (60 is
    /// above 40).
    /// </summary>
    public static TheoryData<int, int, float, bool> SteepnessCases => new()
    {
        // min, max, slope (degrees), placed
        { 0, 0, 0f, true },
        { 1, 40, 0f, false },
        { 0, 40, 30f, true },
        { 0, 40, 60f, false },
        { 0, 90, 60f, true },
    };

    [Theory]
    [MemberData(nameof(SteepnessCases))]
    public void Both_steepness_bounds_are_accepted_and_steeper_or_flatter_ground_is_refused(int min, int max, float slope, bool placed)
    {
        // The tangent turns degrees into rise per unit of x. The base of 2500 keeps the ramp
        // inside the map's height range of 0 to 5000: at 60 degrees the tangent is about 1.73, so
        // over x from -1000 to 1000 the heights run from about 768 to 4232 and nothing is cut
        // flat.
        float tan = MathF.Tan(slope * MathF.PI / 180f);
        using SpawnerWorld s = Meadow((_, v) =>
        {
            v.minSteepness = min;
            v.maxSteepness = max;
        }, heights: (x, _) => 2500f + x * tan, playerAt: new Vector3(0f, 0f, 0f));
        // The ground height can be sampled only once the tile exists, so the player is set 2 above
        // the ramp here and not in the setup action.
        s.Player!.Transform.Position = new Vector3(3f, s.Tile!.SampleHeight(new Vector3(3f, 0f, 3f)) + 2f, 3f);
        s.Host.Step();
        s.Spawner.Create();
        // Checking the measured angle first ties a refusal to the slope the row names, and not to
        // some other reason for placing nothing.
        Assert.InRange(s.Spawner._TI!.terrainAngle, slope - 0.5f, slope + 0.5f);
        Assert.Equal(placed ? 1 : 0, s.Spawner._CurrentSpawnedObjects);
    }

    [Fact]
    public void A_probe_ray_that_hits_a_rock_first_refuses_the_candidate()
    {
        using SpawnerWorld s = Meadow((w, _) =>
        {
            SceneObject rock = w.World.CreateObject("Rock");
            rock.Transform.Position = new Vector3(0f, 5f, 0f);
            rock.Transform.LocalScale = new Vector3(4f, 4f, 4f);
            rock.AddComponent<ColliderBox>();
        }, playerAt: new Vector3(0f, 20f, 0f));
        s.Host.Step();
        s.Spawner.Create();
        Assert.True(s.Spawner._TI!.positionInvalid);
        Assert.Equal(0, s.Spawner._CurrentSpawnedObjects);
        // Thirty units aside the ray misses the rock. The same probe must now report a valid
        // position, so the flag of a refused attempt may not carry over into the next one.
        s.Player!.Transform.Position = new Vector3(30f, 20f, 0f);
        s.Spawner.Create();
        Assert.False(s.Spawner._TI.positionInvalid);
        Assert.Equal(1, s.Spawner._CurrentSpawnedObjects);
    }

    [Fact]
    public void An_NPC_on_the_detection_layer_near_the_candidate_refuses_it()
    {
        using SpawnerWorld s = Meadow((w, v) =>
        {
            v.useLayerDetection = true;
            // The mask is a bit set: bit 10 matches the soldier's layer 10. The soldier stands
            // about 15 from the first candidate, inside the detection distance of 20, and about 45
            // from the second at x -30, which is accepted.
            v.AILayerMask = 1 << 10;
            v.AILayerMaskDectectionDistance = 20;
            SceneObject npc = w.World.CreateObject("Soldier");
            npc.Layer = 10;
            npc.Transform.Position = new Vector3(15f, 1f, 0f);
            npc.AddComponent<ColliderSphere>();
        });
        s.Host.Step();
        s.Spawner.Create();
        Assert.Equal(0, s.Spawner._CurrentSpawnedObjects);
        s.Player!.Transform.Position = new Vector3(-30f, 0f, 0f);
        s.Spawner.Create();
        Assert.Equal(1, s.Spawner._CurrentSpawnedObjects);
    }

    [Fact]
    public void The_dominant_texture_picks_the_biome_and_two_biomes_that_share_it_both_place_a_group()
    {
        using SpawnerWorld s = Meadow((w, v) =>
        {
            // The player later walks 600 units, from x -300 to 300. The default despawn radius is
            // 450, so without this the first pair could be dropped and the list of four ids would
            // not hold.
            v._DespawnRadius = 5000f;
            v.Biome.Add(BiomeBuilder.Biome("Dunes", w.Sand).With(VornCategoryKind.Wildlife, w.Template("Lizard"), "lizard"));
            // These odds send the shared biome to creatures, the only list it fills, so each
            // attempt on its textures yields a wolf. The expected ids follow the order of the
            // biome list: deer before wolf on grass, lizard before wolf on sand.
            v.Biome.Add(BiomeBuilder.Biome("Grass and sand", w.Grass, w.Sand).With(VornCategoryKind.Creatures, w.Template("Wolf"), "wolf").Odds(0, 100, 0));
        }, paint: (x, _) => x < 0f ? 0 : 2);
        s.Host.Step();
        s.Player!.Transform.Position = new Vector3(-300f, 0f, 0f);
        s.Spawner.Create();
        Assert.Equal(0, s.Spawner._TI!.surfaceIndex);
        Assert.Equal(["deer", "wolf"], s.Spawner.SpawnIDList);
        s.Player.Transform.Position = new Vector3(300f, 0f, 0f);
        s.Spawner.Create();
        Assert.Equal(["deer", "wolf", "lizard", "wolf"], s.Spawner.SpawnIDList);
        Assert.Equal(2, s.Spawner._TI!.surfaceIndex);
    }

    [Fact]
    public void All_zero_layer_weights_make_the_first_layer_dominant()
    {
        using SpawnerWorld s = Meadow((_, _) => { }, paint: (_, _) => -1);
        s.Host.Step();
        Assert.All(s.Spawner._TI!.GetTextureBlend(Vector3.Zero), weight => Assert.Equal(0f, weight));
        s.Spawner.Create();
        Assert.Equal(0, s.Spawner._TI.surfaceIndex);
        Assert.Equal(1, s.Spawner._CurrentSpawnedObjects);
    }

    [Fact]
    public void All_odds_zero_never_choose_a_category()
    {
        using SpawnerWorld s = Meadow((w, v) => v.Biome[0].With(VornCategoryKind.NPC, w.Template("Soldier"), "soldier").Odds(0, 0, 0));
        s.Host.Step();
        for (int i = 0; i < 200; i++)
        {
            s.Spawner.Create();
        }
        Assert.Equal(0, s.Spawner._CurrentSpawnedObjects);
    }

    [Fact]
    public void With_no_wildlife_the_default_odds_fall_through_to_creatures_below_095_and_npcs_above()
    {
        // Built without `Meadow`, whose biome has wildlife. Odds of 75, 20 and 5 put the NPC
        // boundary at 0.95; rolls that would have gone to wildlife must give a wolf, so all 1000
        // calls place one object. The raised caps keep the limits from stopping any call.
        using var s = new SpawnerWorld((w, v) =>
        {
            v.StartingAIAmount = 0;
            v._MaxObjectsToSpawn = 100000;
            v.Biome.Add(BiomeBuilder.Biome("Forest", w.Grass).Odds(75, 20, 5)
                .With(VornCategoryKind.Creatures, w.Template("Wolf"), "wolf", maxPopulation: 100000)
                .With(VornCategoryKind.NPC, w.Template("Soldier"), "soldier", maxPopulation: 100000));
        });
        s.Host.Step();
        const int Calls = 1000;
        for (int i = 0; i < Calls; i++)
        {
            s.Spawner.Create();
        }
        Assert.Equal(Calls, s.Spawner._CurrentSpawnedObjects);
        // About 5 percent soldiers are expected, 50 of 1000, and 30 to 70 are accepted. The host's
        // fixed seed keeps the outcome the same from run to run.
        double npcShare = s.Spawner.SpawnIDList.Count(id => id == "soldier") / (double)Calls;
        Assert.InRange(npcShare, 0.03, 0.07);
    }

    [Fact]
    public void Rarity_generation_with_an_empty_list_repeats_the_template_chosen_last_or_places_nothing_before_the_first()
    {
        // The only template is ultra rare: rolls of 5 and more land on empty lists and place the one chosen last.
        using SpawnerWorld s = Meadow((w, v) =>
        {
            v._MaxObjectsToSpawn = 100000;
            v.Biome[0] = BiomeBuilder.Biome("Meadow", w.Grass).With(VornCategoryKind.Wildlife, w.Template("Unicorn"), "unicorn", rarity: 3);
            v.Biome[0].WildlifeGenerationType = 1;
        });
        s.Host.Step();
        Assert.Single(s.Spawner.Biome[0].UltraRareWildlife);
        var placedPerCall = new List<int>();
        for (int i = 0; i < 400; i++)
        {
            int before = s.Spawner._CurrentSpawnedObjects;
            s.Spawner.Create();
            placedPerCall.Add(s.Spawner._CurrentSpawnedObjects - before);
        }
        // `IndexOf` gives -1 if no call placed anything and 0 if the first call did. Both fail the
        // next check, since either way there would be no empty calls followed by a placement to
        // look at.
        int first = placedPerCall.IndexOf(1);
        Assert.True(first > 0, "the first ultra-rare roll came at once; the seed shows nothing");
        Assert.All(placedPerCall.Take(first), n => Assert.Equal(0, n));
        // Once the unicorn has been chosen, a roll on an empty rarity list repeats it, so from
        // there on no call comes up empty.
        Assert.All(placedPerCall.Skip(first), n => Assert.Equal(1, n));
    }

    [Theory]
    [InlineData(2, 4, new[] { 2, 3, 4 })]
    [InlineData(null, null, new[] { 1 })]
    [InlineData(0, 0, new[] { 0 })]
    public void Group_sizes_follow_the_range_when_grouping_and_are_one_otherwise(int? min, int? max, int[] sizes)
    {
        using SpawnerWorld s = Meadow((w, v) =>
        {
            v._MaxObjectsToSpawn = 100000;
            v.Biome[0] = BiomeBuilder.Biome("Meadow", w.Grass).With(VornCategoryKind.Wildlife, w.Template("Deer"), "deer", minGroup: min, maxGroup: max);
        });
        s.Host.Step();
        var seen = new HashSet<int>();
        for (int i = 0; i < 60; i++)
        {
            int before = s.Spawner._CurrentSpawnedObjects;
            s.Spawner.Create();
            seen.Add(s.Spawner._CurrentSpawnedObjects - before);
        }
        // Set equality fails both for a size that never came up in the 60 calls and for a size
        // outside the range.
        Assert.Equal(sizes.ToHashSet(), seen);
    }

    [Fact]
    public void An_empty_group_still_gets_a_node_which_removes_itself_at_its_first_check()
    {
        using SpawnerWorld s = Meadow((w, v) =>
            v.Biome[0] = BiomeBuilder.Biome("Meadow", w.Grass).With(VornCategoryKind.Wildlife, w.Template("Deer"), "deer", minGroup: 0, maxGroup: 0));
        s.Host.Step();
        s.Spawner.Create();
        SceneObject node = s.Spawner.CurrentNode!;
        Assert.Equal(Vorn.SpawnNodeName, node.Name);
        Assert.Equal(0, s.Spawner._CurrentSpawnedObjects);
        // The node's check comes about a second after it is made, so 1.1 seconds takes in the
        // first check.
        s.Host.StepSeconds(1.1f);
        Assert.False(node.IsAlive);
    }

    [Fact]
    public void A_population_limit_of_three_with_two_placed_admits_one_more_whatever_the_group_size()
    {
        using SpawnerWorld s = Meadow((w, v) =>
            v.Biome[0] = BiomeBuilder.Biome("Meadow", w.Grass)
                .With(VornCategoryKind.Wildlife, w.Template("Deer"), "deer", minGroup: 5, maxGroup: 5, maxPopulation: 3, population: 2));
        s.Host.Step();
        s.Spawner.Create();
        s.Spawner.Create();
        Assert.Equal(1, s.Spawner._CurrentSpawnedObjects);
        Assert.Equal(3, s.Spawner.Biome[0].WildlifeCurrentPopulation[0]);
    }

    [Fact]
    public void A_call_one_below_the_cap_places_whole_groups_past_it()
    {
        using SpawnerWorld s = Meadow((w, v) =>
        {
            v.StartingAIAmount = 10;
            v._MaxObjectsToSpawn = 5;
            v.Biome[0] = BiomeBuilder.Biome("Meadow", w.Grass).With(VornCategoryKind.Wildlife, w.Template("Deer"), "deer", minGroup: 4, maxGroup: 4);
        });
        s.Host.Step();
        // The cap is compared before each call, not for each object. The batch of ten calls runs
        // in the first step: 0 is below 5, so four are placed; 4 is below 5, so four more; at 8
        // the remaining calls are refused.
        Assert.Equal(8, s.Spawner._CurrentSpawnedObjects);
    }

    [Fact]
    public void A_placed_object_is_named_set_on_the_ground_under_its_node_and_hidden_until_the_node_checks()
    {
        using SpawnerWorld s = Meadow((w, v) =>
        {
            v._SpawnOffset = 0.5f;
            v.Biome[0] = BiomeBuilder.Biome("Meadow", w.Grass)
                .With(VornCategoryKind.Wildlife, w.Template("Deer"), "deer", scatter: 8, objectName: "Red Deer")
                .With(VornCategoryKind.Wildlife, w.Template("Crow"), "crow", heightType: 2, heightMin: 10, heightMax: 10);
        }, terrainY: 20f, playerAt: new Vector3(0f, 25f, 0f));
        s.Host.Step();
        for (int i = 0; i < 20; i++)
        {
            s.Spawner.Create();
        }
        foreach (SceneObject? o in s.Spawner._SpawnedObjects)
        {
            // Start-up adds the terrain's world height of 20 to the offset of 0.5, hence 20.5 on
            // top of the sampled height, which is relative to the tile. Crows have a height range
            // of 10 to 10, so they sit exactly 10 higher.
            float ground = s.Tile!.SampleHeight(o!.Transform.Position) + 20.5f;
            // `SpawnIDList` runs parallel to `_SpawnedObjects`, so an object's index finds its id.
            // Code that adds to or removes from one list must do the same to the other.
            bool crow = s.Spawner.SpawnIDList[s.Spawner._SpawnedObjects.IndexOf(o)] == "crow";
            Assert.Equal(crow ? "Crow" : "Red Deer", o.Name);
            Assert.Equal(crow ? ground + 10f : ground, o.Transform.Position.Y, 3);
            Assert.Equal(Vorn.ChildrenHolderName, o.Transform.Parent!.Object.Name);
            Assert.False(o.ActiveInHierarchy);
        }
        s.Host.StepSeconds(1.1f);
        Assert.All(s.Spawner._SpawnedObjects, o => Assert.True(o!.ActiveInHierarchy));
    }

    [Fact]
    public void A_fresh_spawner_and_biome_have_their_defaults_and_nothing_to_choose()
    {
        var v = new Vorn();
        Assert.Empty(v.Biome);
        // Other tests lean on these values, such as the ten objects of the first batch in
        // `StartUpTests`. Changing a default here means checking their numbers too.
        Assert.Equal((2, 1, 10, 20, 150, 300, 450f, 40), (v.UseObjectPooling, v.SpawnType, v.StartingAIAmount, v._MaxObjectsToSpawn, v._MinRadius, v._MaxRadius, v._DespawnRadius, v.maxSteepness));
        var b = new VornClass();
        Assert.Equal(("New Biome", 75, 20, 5, 1, 1, 1), (b.CategoryName, b.WildlifeOdds, b.CreaturesOdds, b.NPCOdds, b.WildlifeGenerationType, b.CreaturesGenerationType, b.NPCGenerationType));
        Assert.Empty(b.WildlifeToSpawn);
        Assert.Empty(b.CreaturesCurrentPopulation);
        Assert.Empty(b.NPCSpawnId);
    }

    [Fact]
    public void A_category_without_a_population_list_places_nothing()
    {
        using SpawnerWorld s = Meadow((_, v) => v.Biome[0].WildlifeCurrentPopulation.Clear());
        s.Host.Step();
        s.Spawner.Create();
        Assert.Equal(0, s.Spawner._CurrentSpawnedObjects);
        Assert.DoesNotContain(s.Host.Log.Entries, e => e.Level == Engine.Diagnostics.LogLevel.Error);
    }

}
