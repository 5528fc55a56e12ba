/*
 * Plays through the showcase level as loaded from its data file, to check that its doors,
 * teleporters, coins, acid, culling, water and dispenser work together. Open starts the systems,
 * loads the scene and runs two frames; every test begins with it and disposes the host. WalkTo
 * then puts the player on a spot and lets time pass, so that triggers and timers react. Results
 * are read from the world, the log, the preferences and the headless sound backend.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Content;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Game.Events;
using Game.Level;

namespace Game.Tests.Level;

/// <summary>The showcase level from its data file, visited by moving the player as a walk would.</summary>
public sealed class ShowcaseTests
{
    /// <summary>A host with the showcase level loaded from its data file and two frames run.</summary>
    internal static GameTestHost Open()
    {
        var h = new GameTestHost();
        // The systems are requested only to attach them before the scene loads, because those that
        // own asset kinds register them with content at that moment.
        h.Host.GetSystem<PhysicsWorld>();
        h.Host.GetSystem<AudioSystem>();
        h.Host.GetSystem<AnimationSystem>();
        h.Host.GetSystem<UiSystem>();
        h.Host.GetSystem<TextureStore>();
        h.Host.GetSystem<ContentSystem>();
        // The showcase is appended to the existing build order, so the scenes already listed keep
        // their places.
        h.Host.Scenes.SetBuildOrder([.. h.Host.Scenes.BuildOrder, "showcase"]);
        Assert.True(h.Host.Scenes.LoadNow("showcase"), string.Join("\n", h.Log.Entries.Select(e => e.Text)));
        h.Step(2);
        return h;
    }

    private static SceneObject Player(GameTestHost h) => h.World.FindWithTag("Player")!;

    /// <summary>The player stands at the point; its body rests on the floor a skin width (0.02 m) high.</summary>
    private static void AssertAt(GameTestHost h, Vector3 point)
    {
        Vector3 p = Player(h).Transform.Position;
        Assert.Equal(point.X, p.X, 4);
        Assert.Equal(point.Z, p.Z, 4);
        Assert.InRange(p.Y - point.Y, 0f, 0.03f);
    }

    /// <summary>
    /// The player is set down at the spot rather than moved along a path, so nothing between two
    /// spots is triggered. The time given must be long enough for the effect under test.
    /// </summary>
    private static void WalkTo(GameTestHost h, float x, float z, float seconds = 0.2f)
    {
        Player(h).Transform.Position = new Vector3(x, 0f, z);
        h.StepSeconds(seconds);
    }

    /// <summary>
    /// Lists the clips played since the host started, so counts add up over a whole test. The cast
    /// holds only while the headless backend is in use.
    /// </summary>
    private static string[] Heard(GameTestHost h) =>
        [.. ((HeadlessAudioBackend)h.Host.GetSystem<AudioSystem>().Backend).Plays.Select(p => p.Clip.Name)];

    [Fact]
    public void The_showcase_loads_cleanly_with_one_bus_manager_and_full_health()
    {
        using GameTestHost h = Open();
        Assert.False(h.Log.Any(LogLevel.Error), string.Join("\n", h.Log.Entries.Select(e => e.Text)));
        Assert.False(h.Log.Any(LogLevel.Warning), string.Join("\n", h.Log.Entries.Select(e => e.Text)));
        Assert.NotNull(GlobalMessageEventManager.instance);
        // The count is fixed by the level data, so adding or removing a receiver there changes it.
        Assert.Equal(2, GlobalMessageEventManager.instance!.receivers!.Count);
        PlayerHealth health = Player(h).GetComponent<PlayerHealth>()!;
        Assert.Equal(1f, health.healthBar!.Value);
    }

    [Fact]
    public void The_double_door_opens_for_the_player_and_plays_its_sound()
    {
        using GameTestHost h = Open();
        Transform left = h.World.FindByName("Left Door")!.Transform;
        WalkTo(h, 0f, -12f, 1.5f);
        Assert.Equal(-3.05f, left.Position.X, 2);
        Assert.Equal(2, Heard(h).Count(n => n == "level/door"));
    }

    [Fact]
    public void The_teleporters_send_the_player_north_and_the_single_use_one_is_gone_5_s_later()
    {
        using GameTestHost h = Open();
        WalkTo(h, -6f, 2f);
        AssertAt(h, new Vector3(-4f, 0f, 40f));
        WalkTo(h, 6f, 2f);
        AssertAt(h, new Vector3(4f, 0f, 40f));
        Assert.Equal(2, Heard(h).Count(n => n == "level/teleport"));
        // The 0.2 s of the walk onto the single-use pad comes on top of this, which clears its 5 s
        // delay.
        h.StepSeconds(5.2f);
        Assert.Null(h.World.FindByName("Single Use Teleporter"));
        Assert.NotNull(h.World.FindByName("Teleporter"));
    }

    [Fact]
    public void The_plate_opens_the_vault_a_second_later_through_the_bus()
    {
        using GameTestHost h = Open();
        Transform vault = h.World.FindByName("Vault Door")!.Transform;
        WalkTo(h, 0f, 12f, 0.5f);
        // Half a second after the plate is stepped on, the door has not moved at all, although its
        // text is already showing.
        Assert.Equal(0f, vault.Position.X);
        Assert.True(h.World.FindByName("Vault Text")!.GetComponent<UiText>()!.Enabled);
        // 0.5 + 0.7 = 1.2 s have now passed, just beyond the one-second delay.
        h.StepSeconds(0.7f);
        Assert.True(h.Log.Contains(LogLevel.Info, "The vault opens"));
        Assert.Contains("level/chime", Heard(h));
        // The extra time lets the door finish its 3-unit slide.
        h.StepSeconds(1.6f);
        Assert.Equal(-3f, vault.Position.X, 2);
    }

    [Fact]
    public void The_beacon_state_switches_its_light_through_Enter_and_Exit()
    {
        using GameTestHost h = Open();
        var roots = new List<SceneObject>();
        h.World.GetAllRoots(roots);
        // The object is picked from the roots and kept, so later checks do not depend on finding
        // it by name while it is inactive. Single also fails if the name is missing or used twice.
        SceneObject light = roots.Single(o => o.Name == "Beacon Light");
        WalkTo(h, -10f, -1f, 0.3f);
        Assert.True(light.ActiveSelf);
        WalkTo(h, 0f, -20f, 4f);
        Assert.False(light.ActiveSelf);
    }

    [Fact]
    public void Coins_count_into_the_stored_score_and_acid_hurts()
    {
        using GameTestHost h = Open();
        // The three spots hold one coin each, and the stored total of 3 proves that each was
        // counted once.
        WalkTo(h, -2f, -5f);
        WalkTo(h, 0f, -3f);
        WalkTo(h, 2f, -1f);
        Assert.Equal(3, h.Host.Prefs.GetInt("myScore"));
        Assert.Equal("3", h.World.FindByName("Score Value")!.GetComponent<UiText>()!.Text);
        PlayerHealth health = Player(h).GetComponent<PlayerHealth>()!;
        // 1.1 s covers the burn on entry and the one a second later, and ends before a third.
        WalkTo(h, 12f, -3f, 1.1f);
        // Two burns of 4 (on entry and a second later); regeneration has given a point or two back meanwhile.
        Assert.Equal(2, Heard(h).Count(n => n == "level/hit"));
        // Two burns leave 100 - 8 = 92, and the range leaves room for up to three regenerated
        // points.
        Assert.InRange(health.currentHealth, 92f, 95f);
    }

    [Fact]
    public void Pillars_far_from_the_player_are_culled_and_come_back_near()
    {
        using GameTestHost h = Open();
        Otimizacao culling = h.World.FindComponent<Otimizacao>()!;
        // The count comes first because Assert.All passes on an empty list, which would make the
        // next checks meaningless.
        Assert.Equal(6, culling._OBJETOS.Count);
        Assert.All(culling._OBJETOS, p => Assert.False(p.ActiveSelf));
        WalkTo(h, 0f, 30f);
        Assert.All(culling._OBJETOS, p => Assert.True(p.ActiveSelf));
    }

    [Fact]
    public void The_pond_cycles_its_four_water_frames_on_its_own_material()
    {
        using GameTestHost h = Open();
        WaterAnim2 water = h.World.FindComponent<WaterAnim2>()!;
        MeshRenderer look = water.GetComponent<MeshRenderer>()!;
        // A set drops repeats, so this checks which of the four frames appear within 8 x 0.25 = 2
        // s, not their order.
        var seen = new HashSet<string>();
        for (int i = 0; i < 8; i++)
        {
            h.StepSeconds(0.25f);
            seen.Add(look.OwnMaterial.MainTexture!.Name);
        }
        Assert.Equal(["level/water0", "level/water1", "level/water2", "level/water3"], seen.Order());
        Assert.NotSame(look.Material, look.OwnMaterial);
    }

    [Fact]
    public void Each_dispenser_visit_spawns_a_crate_or_logs_and_a_crate_landing_is_logged()
    {
        using GameTestHost h = Open();
        SpawnObject spawner = h.World.FindComponent<SpawnObject>()!;
        for (int i = 0; i < 6; i++)
        {
            WalkTo(h, -4f, 8f, 0.2f);
            // Stepping away makes the next turn of the loop a new entry; a player who stayed would
            // not count as another visit.
            WalkTo(h, -4f, 0f, 0.2f);
        }
        int empty = h.Log.Entries.Count(e => e.Text == "The dispenser is empty this time");
        // Each visit ends in either a crate or the log line. Only the sum is fixed, so the split
        // between them may vary.
        Assert.Equal(6, spawner.allSpawns.Count + empty);
        Assert.NotEmpty(spawner.allSpawns);
        Assert.Equal("Dispenser Chute", spawner.allSpawns[0].Parent!.Object.Name);
        // The crates need time to fall before a landing can be logged.
        h.StepSeconds(2f);
        Assert.True(h.Log.Contains(LogLevel.Info, "A crate landed"));
    }
}
