/*
 * Loads the game's data levels and checks how they are laid out, once per level name. The exit
 * test casts a ray from the main camera, the NPC test asks the navigation surface for paths, and
 * the coin test puts the player on each coin and reads the score. The first two take their levels
 * from BotLevelTests.Chain, the coin test from the list in this class. Each case has its own host,
 * so each level starts afresh.
 */
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Input;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Game.Kit.FirstPerson;
using Game.Kit.Hazards;
using Game.Level;
using Game.Tests.Bot;

namespace Game.Tests.Flow;

/// <summary>The game levels' coins, NPCs on the walkable surface, and where the exit lies from the start.</summary>
public sealed class LevelPlayTests
{
    /// <summary>
    /// These are exact scene names: "Level 2" and "level2" are separate entries.
    /// </summary>
    public static TheoryData<string> Levels =>
        new("Level 1", "Level 2", "Level 3", "Level 4", "Level 5", "level2", "Level 8", "Level 9", "Level 10");

    [Theory]
    [MemberData(nameof(BotLevelTests.Chain), MemberType = typeof(BotLevelTests))]
    public void The_exit_is_out_of_sight_from_the_start(string level)
    {
        using var h = new FlowHost();
        h.LoadContent(level);
        // Half a second of play passes first, so the eye is where the camera stands in the running
        // level.
        h.StepSeconds(0.5f);
        Vector3 eye = h.Host.GetSystem<CameraRegistry>().Main!.Transform.Position;
        SceneObject exit = h.World.FindByName("Level Exit")!;
        Vector3 middle = exit.GetComponent<Collider>()!.Bounds.Center;
        Vector3 to = middle - eye;
        PhysicsWorld physics = h.Host.GetSystem<PhysicsWorld>();
        // Walls, not people, hide it.
        int scenery = ~((1 << physics.Layers.LayerOf("Player")) | (1 << physics.Layers.LayerOf("NPC")));
        // The ray's length is the distance to the middle of the exit, so a wall behind the exit
        // can't count as cover.
        Assert.True(physics.RayCast(eye, Vector3.Normalize(to), to.Length(), scenery), $"{level}: the exit at {middle} is in plain view of the start");
    }

    private static SceneObject Player(FlowHost h) => h.World.FindWithTag("Player")!;

    private static List<T> All<T>(FlowHost h) where T : Component
    {
        var list = new List<T>();
        h.World.FindComponents(list);
        return list;
    }

    [Theory]
    [MemberData(nameof(BotLevelTests.Chain), MemberType = typeof(BotLevelTests))]
    public void Every_NPC_stands_on_the_navigation_surface_with_a_whole_path_to_the_player(string level)
    {
        using FlowHost h = BotLevelTests.Level(level);
        NavSurface surface = h.Host.GetSystem<NavigationSystem>().Surface!;
        Vector3 player = Player(h).Transform.Position;
        List<Game.Npc.AI> npcs = All<Game.Npc.AI>(h);
        // Without this a level with no NPCs would pass, as the loop would check nothing.
        Assert.NotEmpty(npcs);
        var path = new NavPath();
        foreach (Game.Npc.AI npc in npcs)
        {
            Vector3 at = npc.Transform.Position;
            Assert.True(surface.IsOnSurface(at), $"{level}: {npc.Object.Name} at {at} is off the surface");
            Assert.Equal(NavPathStatus.Complete, surface.FindPath(at, player, path));
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_coin_raises_the_score_by_one_and_disappears(string level)
    {
        using var h = new FlowHost();
        h.LoadContent(level);
        h.Step(2);
        scoreCounter score = h.World.FindComponent<scoreCounter>()!;
        // Other objects may carry the same component, so the name picks the coins. The list is
        // made before the first pickup and keeps its length as coins turn inactive.
        List<SceneObject> coins = [.. All<Game.Events.OnEnterTag>(h).Select(t => t.Object).Where(o => o.Name == "Coin")];
        Assert.True(coins.Count >= 3, $"{coins.Count} coins");
        int before = score.getScore();
        foreach (SceneObject coin in coins)
        {
            // The player is set down at the coin, not walked there, and the 0.2 seconds let the
            // overlap be noticed.
            Player(h).Transform.Position = coin.Transform.Position - new Vector3(0f, 1f, 0f);
            h.StepSeconds(0.2f);
            Assert.False(coin.ActiveSelf);
        }
        // With three coins and a score of 0 before, this wants exactly 3, so a coin that counts
        // twice fails too.
        Assert.Equal(before + coins.Count, score.getScore());
        Assert.False(h.Log.Any(LogLevel.Error) || h.Log.Any(LogLevel.Warning), h.LogText);
    }
}
