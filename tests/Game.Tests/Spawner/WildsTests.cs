/*
 * Loads whole scenes from their data files and plays them without a display, to check that
 * terrain, spawner, animals, menu and walker work together. Each test gets a running host from
 * `Open`, finds components in its world, and then moves the player or presses keys and steps time.
 * Input and moved objects take effect only as the host is stepped, so results are read after a
 * step. The log text is passed along as the failure message where a test checks for errors.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Content;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Input;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Engine.Terrain;
using Engine.UI;
using Game.Level;
using Game.Npc;
using Game.Spawner;

namespace Game.Tests.Spawner;

/// <summary>The Wilds from its data file: the terrain, the spawner's populations, the Spawn-ID menu and the animals.</summary>
public sealed class WildsTests
{
    private const string Wilds = "The Wilds";

    internal static GameTestHost Open(string scene = Wilds)
    {
        var h = new GameTestHost();
        // The returned systems are not used; the calls are made so that each system is present
        // before the scene loads. A failed load fails the test with the whole log, and the two
        // steps let start-up and the first batch run. The caller disposes the host.
        h.Host.GetSystem<PhysicsWorld>();
        h.Host.GetSystem<AudioSystem>();
        h.Host.GetSystem<AnimationSystem>();
        h.Host.GetSystem<UiSystem>();
        h.Host.GetSystem<TextureStore>();
        h.Host.GetSystem<ContentSystem>();
        Assert.True(h.Host.Scenes.LoadNow(scene), string.Join("\n", h.Log.Entries.Select(e => e.Text)));
        h.Step(2);
        return h;
    }

    private static string LogText(GameTestHost h) => string.Join("\n", h.Log.Entries.Select(e => e.Text));

    [Fact]
    public void The_wilds_load_cleanly_with_open_terrain_painted_by_the_biomes_and_a_baked_surface()
    {
        using GameTestHost h = Open();
        Assert.False(h.Log.Any(LogLevel.Error), LogText(h));
        TerrainTile tile = TerrainTile.FindActive(h.World)!;
        TerrainMap map = tile.Map!;
        Assert.True(map.Size.X >= 512f && map.Size.Z >= 512f);
        Assert.True(map.Layers.Count >= 3);
        Vorn vorn = h.World.FindComponent<Vorn>()!;
        Assert.NotNull(vorn._TI);
        // Every layer belongs to a biome, and the painted map uses every layer somewhere.
        var used = new HashSet<int>();
        for (int z = 0; z < map.WeightMapHeight; z++)
        {
            for (int x = 0; x < map.WeightMapWidth; x++)
            {
                used.Add(map.DominantLayer(x, z));
            }
        }
        // The set holds each layer that dominates at least one weight cell, so equal counts mean
        // that no layer is left unpainted.
        Assert.Equal(map.Layers.Count, used.Count);
        Assert.All(map.Layers, l => Assert.Contains(vorn.Biome, b => b.TerrainTextures.Contains(l.TextureAsset)));
        // Hills steeper than the spawner accepts.
        float steepest = 0f;
        // `GetSteepness` takes positions as fractions of the map, so 0 to 200 divided by 200
        // covers it from edge to edge. With a limit of 40, some sample has to be steeper than 50,
        // so that there is ground the spawner must refuse.
        for (int i = 0; i <= 200; i++)
        {
            for (int j = 0; j <= 200; j++)
            {
                steepest = Math.Max(steepest, map.GetSteepness(i / 200f, j / 200f));
            }
        }
        Assert.True(steepest > vorn.maxSteepness + 10, $"steepest {steepest}");
        Assert.NotNull(h.Host.GetSystem<NavigationSystem>().Surface);
        Assert.NotNull(h.World.FindByName("NPC Manager"));
    }

    [Fact]
    public void The_spawner_fills_the_wilds_with_wildlife_creatures_and_npcs_on_the_ground_and_keeps_its_counts()
    {
        using GameTestHost h = Open();
        Vorn vorn = h.World.FindComponent<Vorn>()!;
        Assert.True(vorn._CurrentSpawnedObjects > 10, LogText(h));
        var seen = new HashSet<string?>();
        SceneObject player = h.World.FindWithTag("Player")!;
        // Twelve stops, 30 degrees apart, take the player once round a circle of radius 120 about
        // (256, 256). Ids are gathered at every stop because groups left behind may despawn before
        // the end.
        for (int lap = 0; lap < 12; lap++)
        {
            float a = lap * MathF.PI / 6f;
            var to = new Vector3(256f + MathF.Cos(a) * 120f, 0f, 256f + MathF.Sin(a) * 120f);
            // The sampled height is relative to the tile, so using it as a world height relies on
            // the terrain object standing at height zero.
            player.Transform.Position = to with { Y = TerrainTile.FindActive(h.World)!.SampleHeight(to) + 0.05f };
            h.StepSeconds(3f, 0.05f);
            foreach (string? id in vorn.SpawnIDList)
            {
                seen.Add(id);
            }
            // The counter and the list are kept separately, so they are compared at each stop,
            // after groups have had time to come and go.
            Assert.Equal(vorn._SpawnedObjects.Count, vorn._CurrentSpawnedObjects);
        }
        Assert.Contains(seen, id => id!.StartsWith("deer", StringComparison.Ordinal) || id.StartsWith("boar", StringComparison.Ordinal) || id == "goat");
        Assert.Contains(seen, id => id!.StartsWith("beast", StringComparison.Ordinal));
        Assert.Contains(seen, id => id!.StartsWith("patrol", StringComparison.Ordinal) || id!.StartsWith("hunter", StringComparison.Ordinal));
        Assert.False(h.Log.Any(LogLevel.Error), LogText(h));
    }

    [Fact]
    public void An_animal_runs_from_the_player_who_comes_close()
    {
        using GameTestHost h = Open();
        Template deer = h.Host.GetSystem<ContentSystem>().Library.LoadTemplate("wilds/Deer");
        SceneObject player = h.World.FindWithTag("Player")!;
        Vector3 at = player.Transform.Position + new Vector3(30f, 0f, 0f);
        SceneObject animal = h.World.Clone(deer, at, Quaternion.Identity);
        // The deer starts 30 away, too far to take fright. The second lets it settle before its
        // position is taken as the start.
        h.StepSeconds(1f);
        WildAnimal wild = animal.GetComponent<WildAnimal>()!;
        Assert.False(wild.fleeing);
        Vector3 start = animal.Transform.Position;
        // The player is put 10 away on the lower x side, so fleeing must raise the deer's x. A
        // gain of more than 8 in three seconds shows that it really runs and does not just set the
        // flag.
        Vector3 near = start - new Vector3(10f, 0f, 0f);
        player.Transform.Position = near with { Y = TerrainTile.FindActive(h.World)!.SampleHeight(near) + 0.05f };
        h.StepSeconds(3f);
        Assert.True(wild.fleeing);
        Assert.True(animal.Transform.Position.X > start.X + 8f, $"{start} -> {animal.Transform.Position}");
    }

    [Fact]
    public void The_Y_menu_takes_a_typed_id_and_its_clone_stands_next_to_the_player()
    {
        using GameTestHost h = Open();
        Vorn vorn = h.World.FindComponent<Vorn>()!;
        HeadlessInputBackend keys = h.Host.GetSystem<InputSystem>().Headless!;
        keys.Press(Key.Y);
        // A key press is seen when the host steps, so press and release each get a step of their
        // own.
        h.Step();
        keys.Release(Key.Y);
        h.Step();
        Assert.True(vorn.SpawnIDMenu!.ActiveSelf);
        UiInputField field = vorn.SpawnIDMenu.GetComponentInChildren<UiInputField>()!;
        // Typed text goes to the focused field, so the focus has to come before the typing.
        field.Focus();
        keys.Type("beast");
        h.Step();
        Assert.Equal("beast", vorn.InputText!.Text);
        UiButton button = vorn.SpawnIDMenu.GetComponentInChildren<UiButton>()!;
        button.Click();
        h.Step();
        SceneObject player = h.World.FindWithTag("Player")!;
        var beasts = new List<AI>();
        h.World.FindComponents(beasts);
        // Beasts placed by the spawner hang under a node's holder, so a missing parent tells the
        // menu's clone from them. The distance check then shows that it was put beside the player.
        Assert.Contains(beasts, b => b.Object.Name == "Beast" && b.Object.Transform.Parent is null
            && Vector3.Distance(b.Transform.Position, player.Transform.Position) < 12f);
    }

    [Fact]
    public void The_demo_walker_walks_its_own_terrain_with_the_cursor_hidden()
    {
        using GameTestHost h = Open("Vorn Demo");
        Assert.False(h.Log.Any(LogLevel.Error), LogText(h));
        VornCharacterController walker = h.World.FindComponent<VornCharacterController>()!;
        InputSystem input = h.Host.GetSystem<InputSystem>();
        Assert.False(input.CursorVisible);
        // The walker gets a second to settle first, since the distance below also counts vertical
        // movement. More than 6 units in two seconds means an average speed above 3.
        h.StepSeconds(1f);
        Vector3 start = walker.Transform.Position;
        input.Headless!.Press(Key.W);
        h.StepSeconds(2f, 0.02f);
        Assert.True(Vector3.Distance(start, walker.Transform.Position) > 6f);
        Assert.True(h.World.FindComponent<Vorn>()!._CurrentSpawnedObjects > 0);
    }
}
