/*
 * Checks that a hazard zone damages the player on entry and again at each interval, ignores other
 * walkers, and stops when the player leaves. AcidPool builds the scene; the tests then teleport
 * walkers in and out and count fixed frames of 1/32 s, so that the health can be compared exactly.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Game.Kit.Hazards;
using Game.Level;
using Game.Tests.Level;

namespace Game.Tests.Kit;

public sealed class HazardZoneTests
{
    [Fact]
    public void The_zone_hurts_the_player_on_entry_and_every_interval_inside_then_stops_and_health_regrows()
    {
        using var h = new GameTestHost();
        (CharacterMover player, CharacterMover npc, PlayerHealth health) = AcidPool(h, otherTag: "NPC");
        health.healthRegen = 0f;
        h.Step(2, Frame);
        npc.Transform.Position = Vector3.Zero;
        h.Step(2, Frame);
        Assert.Equal(100f, health.currentHealth);
        player.Transform.Position = Vector3.Zero;
        h.Step(1, Frame);
        Assert.Equal(96f, health.currentHealth);
        // The entry was frame 1, so the tick at 1 s falls on frame 33 and the one at 2 s on frame
        // 65. These 63 steps end on frame 64, with one tick; the next step brings the second.
        h.Step(63, Frame);
        Assert.Equal(92f, health.currentHealth);
        h.Step(1, Frame);
        Assert.Equal(88f, health.currentHealth);
        player.Transform.Position = new Vector3(0f, 0f, -10f);
        h.Step(2, Frame);
        health.healthRegen = 1.5f;
        h.Step(96, Frame);
        Assert.Equal(92f, health.currentHealth);
    }

    [Fact]
    public void A_player_tagged_object_without_health_leaving_does_not_stop_the_burn()
    {
        using var h = new GameTestHost();
        (CharacterMover player, CharacterMover decoy, PlayerHealth health) = AcidPool(h, otherTag: "Player");
        health.healthRegen = 0f;
        h.Step(2, Frame);
        player.Transform.Position = Vector3.Zero;
        h.Step(1, Frame);
        Assert.Equal(96f, health.currentHealth);
        decoy.Transform.Position = new Vector3(1f, 0f, 0f);
        h.Step(2, Frame);
        // The leaving decoy carries the player's tag but no health. If its exit ended the burn,
        // health would stay at 96 instead of reaching 92.
        decoy.Transform.Position = new Vector3(5f, 0f, -10f);
        // 63 frames after the entry: the tick at 1 s has come, the one at 2 s not yet.
        h.Step(59, Frame);
        Assert.Equal(92f, health.currentHealth);
    }

    /// <summary>
    /// 1/32 is exact in binary, so 32 frames add up to exactly one second without rounding drift.
    /// </summary>
    private const float Frame = 1f / 32f;

    /// <summary>
    /// An acid pool of 4 points a second at the origin, the player 10 m south of it with its health, and another
    /// walker with the given tag 5 m to the side.
    /// </summary>
    private static (CharacterMover Player, CharacterMover Other, PlayerHealth Health) AcidPool(GameTestHost h, string otherTag)
    {
        CharacterMover player = null!;
        CharacterMover other = null!;
        PlayerHealth health = null!;
        h.Load("hazard", (w, _) =>
        {
            ColliderBox zone = LevelScene.Trigger(w, "acid", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f));
            var hz = zone.Object.AddComponent<HazardZone>();
            hz.damage = 4;
            hz.interval = 1f;
            player = LevelScene.Walker(w, "player", new Vector3(0f, 0f, -10f));
            health = player.Object.AddComponent<PlayerHealth>();
            other = LevelScene.Walker(w, "other", new Vector3(5f, 0f, -10f), tag: otherTag);
        });
        return (player, other, health);
    }
}
