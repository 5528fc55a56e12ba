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

/// <summary>The game levels' coins, targets, hazards, NPCs on the walkable surface, and where the exit lies from the start.</summary>
public sealed class LevelPlayTests
{
    public static TheoryData<string> Levels =>
        new("Level 1", "Level 2", "Level 3", "Level 4", "Level 5", "level2", "Level 8", "Level 9", "Level 10");

    /// <summary>The levels still laid out as the first room: the exit straight ahead, targets, acid and turrets.</summary>
    public static TheoryData<string> RoomLevels =>
        new("Level 10");

    [Theory]
    [MemberData(nameof(BotLevelTests.Chain), MemberType = typeof(BotLevelTests))]
    public void The_exit_is_out_of_sight_from_the_start(string level)
    {
        using var h = new FlowHost();
        h.LoadContent(level);
        h.StepSeconds(0.5f);
        Vector3 eye = h.Host.GetSystem<CameraRegistry>().Main!.Transform.Position;
        SceneObject exit = h.World.FindByName("Level Exit")!;
        Vector3 middle = exit.GetComponent<Collider>()!.Bounds.Center;
        Vector3 to = middle - eye;
        PhysicsWorld physics = h.Host.GetSystem<PhysicsWorld>();
        // Walls, not people, hide it.
        int scenery = ~((1 << physics.Layers.LayerOf("Player")) | (1 << physics.Layers.LayerOf("NPC")));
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
    [MemberData(nameof(RoomLevels))]
    public void Walking_straight_ahead_from_the_start_reaches_the_exit_unhurt(string level)
    {
        using var h = new FlowHost();
        h.LoadContent(level);
        h.StepSeconds(0.5f);
        PlayerHealth health = Player(h).GetComponent<PlayerHealth>()!;
        float lowest = health.currentHealth;
        h.Input.Press(Key.W);
        for (int i = 0; i < 600 && h.Host.Scenes.CurrentSceneName == level; i++)
        {
            lowest = MathF.Min(lowest, health.currentHealth);
            h.Step();
        }
        h.Input.Release(Key.W);
        Assert.NotEqual(level, h.Host.Scenes.CurrentSceneName);
        Assert.Equal(100f, lowest);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_coin_raises_the_score_by_one_and_disappears(string level)
    {
        using var h = new FlowHost();
        h.LoadContent(level);
        h.Step(2);
        scoreCounter score = h.World.FindComponent<scoreCounter>()!;
        List<SceneObject> coins = [.. All<Game.Events.OnEnterTag>(h).Select(t => t.Object).Where(o => o.Name == "Coin")];
        Assert.True(coins.Count >= 3, $"{coins.Count} coins");
        int before = score.getScore();
        foreach (SceneObject coin in coins)
        {
            Player(h).Transform.Position = coin.Transform.Position - new Vector3(0f, 1f, 0f);
            h.StepSeconds(0.2f);
            Assert.False(coin.ActiveSelf);
        }
        Assert.Equal(before + coins.Count, score.getScore());
        Assert.False(h.Log.Any(LogLevel.Error) || h.Log.Any(LogLevel.Warning), h.LogText);
    }

    [Theory]
    [MemberData(nameof(RoomLevels))]
    public void A_target_shot_down_is_destroyed_and_worth_two_points(string level)
    {
        using var h = new FlowHost();
        h.LoadContent(level);
        h.Step(2);
        List<FpkDamageable> targets = All<FpkDamageable>(h);
        scoreCounter score = h.World.FindComponent<scoreCounter>()!;
        int before = score.getScore();
        FpkDamageable target = targets[0];
        target.ApplyDamage(new FpkDamage(target.maximumHitPoints, target.Transform.Position, Vector3.UnitZ, Player(h), default));
        h.Step(2);
        Assert.False(target.Object.IsAlive);
        Assert.Equal(before + 2, score.getScore());
    }

    [Theory]
    [MemberData(nameof(RoomLevels))]
    public void Acid_hurts_and_health_grows_back_outside(string level)
    {
        using var h = new FlowHost();
        h.LoadContent(level);
        h.Step(2);
        List<HazardZone> pools = All<HazardZone>(h);
        PlayerHealth health = Player(h).GetComponent<PlayerHealth>()!;
        Player(h).Transform.Position = pools[0].Transform.Position + new Vector3(0f, 0.1f, 0f);
        h.StepSeconds(1.5f);
        float hurt = health.currentHealth;
        Assert.True(hurt < 100f, $"health {hurt}");
        Player(h).Transform.Position = Vector3.Zero;
        h.StepSeconds(2f);
        Assert.True(health.currentHealth > hurt, $"health {health.currentHealth} after {hurt}");
    }

    [Theory]
    [MemberData(nameof(RoomLevels))]
    public void Turrets_stay_out_of_reach_of_the_start_and_fire_near_by(string level)
    {
        using var h = new FlowHost();
        h.LoadContent(level);
        h.Step(2);
        List<Turret> turrets = All<Turret>(h);
        Assert.NotEmpty(turrets);
        PlayerHealth health = Player(h).GetComponent<PlayerHealth>()!;
        h.StepSeconds(4f);
        Assert.Equal(100f, health.currentHealth);
        // Near the turret it fires, on whichever side cover leaves open; health regrows between shots, so watch
        // the lowest point.
        float lowest = 100f;
        foreach (Vector3 side in (Vector3[])[new(0f, -1f, -2f), new(0f, -1f, 2f), new(-2f, -1f, 0f), new(2f, -1f, 0f)])
        {
            Player(h).Transform.Position = turrets[0].Transform.Position + side;
            for (int i = 0; i < 150; i++)
            {
                h.Step();
                lowest = MathF.Min(lowest, health.currentHealth);
            }
        }
        Assert.True(lowest < 100f, $"health {lowest}");
    }

    [Theory]
    [InlineData("Level 10")]
    public void The_alcove_door_slides_open_as_the_player_comes_near(string level)
    {
        using var h = new FlowHost();
        h.LoadContent(level);
        h.Step(2);
        List<Door> doors = All<Door>(h);
        Assert.Equal(2, doors.Count);
        Vector3[] closed = [.. doors.Select(d => d.Transform.Position)];
        SceneObject zone = h.World.FindComponent<DoorManager>()!.Object;
        Player(h).Transform.Position = zone.Transform.Position + new Vector3(0f, 0.1f, -2.5f);
        h.StepSeconds(1.5f);
        for (int i = 0; i < doors.Count; i++)
        {
            Assert.True(Vector3.Distance(closed[i], doors[i].Transform.Position) > 1.5f, $"door {i} at {doors[i].Transform.Position}");
        }
        Assert.False(h.Log.Any(LogLevel.Error) || h.Log.Any(LogLevel.Warning), h.LogText);
    }
}
