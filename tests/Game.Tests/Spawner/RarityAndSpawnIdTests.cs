/*
 * Covers the spawner's start-up sorting of templates into rarity lists and the menu that clones
 * templates by a typed spawn id. The sorting tests read the lists and counters after start-up,
 * including a biome whose lists disagree in length. The menu tests share the world built by Ids
 * and either press Y and click the button or call SpawnByID directly. Clones made by id stay
 * outside the spawner's registry and population counts.
 */
using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Input;
using Engine.UI;
using Game.Spawner;

namespace Game.Tests.Spawner;

public sealed class RarityAndSpawnIdTests
{
    [Fact]
    public void Rarity_sorting_files_each_template_once_by_its_number_and_skips_numbers_outside_the_enumeration()
    {
        // Filled inside the set-up callback, since templates need the world to exist; kept out
        // here so the assertions can compare references.
        Template[] t = [];
        using var s = new SpawnerWorld((w, v) =>
        {
            v.StartingAIAmount = 0;
            t = [w.Template("A"), w.Template("B"), w.Template("C"), w.Template("D")];
            VornClass b = BiomeBuilder.Biome("Meadow", w.Grass)
                .With(VornCategoryKind.Creatures, t[0], "a", rarity: 4)
                .With(VornCategoryKind.Creatures, t[1], "b", rarity: 2)
                .With(VornCategoryKind.Creatures, t[2], "c", rarity: -1)
                .With(VornCategoryKind.Creatures, t[1], "b2", rarity: 2)
                .With(VornCategoryKind.Creatures, t[3], "d", rarity: 3);
            v.Biome.Add(b);
        });
        s.Host.Step();
        VornClass biome = s.Spawner.Biome[0];
        // Numbers 4 and -1 match no rarity, so templates A and C end up in no list. B is entered
        // twice with number 2 but filed once, and D goes under 3. The counter still says 5,
        // because it counts all entries, including the skipped and the repeated ones.
        Assert.Empty(biome.CommonCreatures);
        Assert.Empty(biome.UncommonCreatures);
        Assert.Equal([t[1]], biome.RareCreatures);
        Assert.Equal([t[3]], biome.UltraRareCreatures);
        Assert.Equal(5, biome.CreaturesCounter);
        Assert.Equal(0, biome.WildlifeCounter);
    }

    [Fact]
    public void Rarity_numbers_longer_than_the_template_list_stop_start_up_with_an_error()
    {
        using var s = new SpawnerWorld((w, v) =>
        {
            v.SpawnIDsEnabled = true;
            VornClass b = BiomeBuilder.Biome("Meadow", w.Grass).With(VornCategoryKind.Wildlife, w.Template("Deer"), "deer");
            // Gives one template two rarity numbers. The error ends start-up at this biome, so the
            // second biome is not sorted and no menu is made although spawn ids are on. Two
            // seconds of running must log it once only.
            b.WildlifeRarityEnumNumber.Add(0);
            v.Biome.Add(b);
            v.Biome.Add(BiomeBuilder.Biome("Dunes", w.Sand).With(VornCategoryKind.Wildlife, w.Template("Lizard"), "lizard"));
        });
        s.Host.StepSeconds(2f);
        Assert.Equal(1, s.Host.Log.Count(LogLevel.Error));
        Assert.Equal(0, s.Spawner._CurrentSpawnedObjects);
        Assert.Empty(s.Spawner.Biome[1].CommonWildlife);
        Assert.Null(s.Spawner.SpawnIDMenu);
    }

    /// <summary>
    /// Three templates share the id "deer": two in the wildlife category and one among the NPCs,
    /// which shows what a lookup does with repeats inside a category and across categories.
    /// </summary>
    private static SpawnerWorld Ids(bool enabled) => new((w, v) =>
    {
        v.StartingAIAmount = 0;
        v.SpawnIDsEnabled = enabled;
        v.Biome.Add(BiomeBuilder.Biome("Meadow", w.Grass)
            .With(VornCategoryKind.Wildlife, w.Template("Deer"), "deer")
            .With(VornCategoryKind.Wildlife, w.Template("Stag"), "deer")
            .With(VornCategoryKind.NPC, w.Template("Ranger"), "deer"));
        v.Biome.Add(BiomeBuilder.Biome("Cliffs", w.Rock).With(VornCategoryKind.Creatures, w.Template("Wolf"), "wolf"));
    }, playerAt: new Vector3(0f, 3f, 0f));

    [Fact]
    public void With_spawn_ids_off_there_is_no_menu_and_the_Y_key_does_nothing()
    {
        using SpawnerWorld s = Ids(enabled: false);
        s.Host.Step();
        s.Host.Headless.Host.GetSystem<InputSystem>().Headless!.Press(Key.Y);
        s.Host.Step();
        Assert.Null(s.Spawner.SpawnIDMenu);
        Assert.Null(s.Spawner.InputText);
        Assert.False(s.Spawner.MenuToggle);
        Assert.Null(s.World.FindByName("EventSystem"));
    }

    [Fact]
    public void The_Y_key_shows_and_hides_the_menu_and_its_button_clones_every_template_with_the_typed_id_next_to_the_player()
    {
        using SpawnerWorld s = Ids(enabled: true);
        HeadlessInputBackend keys = s.Host.Host.GetSystem<InputSystem>().Headless!;
        s.Host.Step();
        SceneObject menu = s.Spawner.SpawnIDMenu!;
        Assert.False(menu.ActiveSelf);
        Assert.Equal(Vorn.InputTextName, s.Spawner.InputText!.Object.Name);
        Assert.NotNull(s.World.FindByName("EventSystem"));
        keys.Press(Key.Y);
        s.Host.Step();
        // Released and stepped before the next press, so that the later Y counts as a new press
        // and closes the menu.
        keys.Release(Key.Y);
        s.Host.Step();
        Assert.True(menu.ActiveSelf);

        menu.GetComponentInChildren<UiInputField>()!.Text = "deer";
        // The text typed into the field has to arrive in InputText, from which the spawner takes
        // the id.
        Assert.Equal("deer", s.Spawner.InputText.Text);
        int before = s.World.ObjectCount;
        menu.GetComponentInChildren<UiButton>()!.Click();
        Assert.Equal("deer", s.Spawner.EnteredSpawnID);
        // Two clones for three matching templates: Deer and Ranger, one per category, while Stag,
        // second in its category, gets none.
        Assert.Equal(before + 2, s.World.ObjectCount);
        Vector3 player = s.Player!.Transform.Position;
        SceneObject deer = s.World.FindByName("Deer")!;
        Assert.Equal(10f, Vector3.Distance(player, deer.Transform.Position), 3);
        Assert.Null(deer.Transform.Parent);
        Assert.Null(s.World.FindByName("Stag"));
        Assert.InRange(Vector3.Distance(player, s.World.FindByName("Ranger")!.Transform.Position), 0f, 10f);
        // The clones are neither registered nor counted, so the release pass does not manage them
        // and they use up no population.
        Assert.Empty(s.Spawner._SpawnedObjects);
        Assert.Equal(0, s.Spawner.Biome[0].WildlifeCurrentPopulation[0]);

        keys.Press(Key.Y);
        s.Host.Step();
        Assert.False(menu.ActiveSelf);
        Assert.False(s.Spawner.MenuToggle);
    }

    [Fact]
    public void An_id_that_no_template_has_clones_nothing()
    {
        using SpawnerWorld s = Ids(enabled: true);
        s.Host.Step();
        // The menu has not been opened, so its field is found only when inactive objects are
        // included.
        s.Spawner.SpawnIDMenu!.GetComponentInChildren<UiInputField>(includeInactive: true)!.Text = "dragon";
        int before = s.World.ObjectCount;
        s.Spawner.SpawnByID();
        Assert.Equal(before, s.World.ObjectCount);
        // The id is stored even when nothing matches it.
        Assert.Equal("dragon", s.Spawner.EnteredSpawnID);
    }
}
