/*
 * Checks a Turret's rate of fire, damage, range and line of sight against a tagged player. Each
 * test builds its scene in the Load callback and then advances in fixed 0.25 s steps, so the
 * number of shots follows from the step count.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Game.Kit.Hazards;
using Game.Level;

namespace Game.Tests.Kit;

public sealed class TurretTests
{
    [Fact]
    public void A_turret_hurts_the_player_in_range_with_whole_points_at_its_interval()
    {
        using var h = new GameTestHost();
        PlayerHealth p = null!;
        Turret t = null!;
        h.Load("turret", (w, _) =>
        {
            SceneObject player = w.CreateObject("player");
            player.Tag = "Player";
            p = player.AddComponent<PlayerHealth>();
            // Without regeneration, health changes only through hits, so the exact comparison
            // below holds.
            p.healthRegen = 0f;
            t = w.CreateObject("turret").AddComponent<Turret>();
            t.damage = 7;
            t.fireInterval = 1f;
            t.range = 10f;
            t.Transform.Position = new Vector3(0f, 0f, 5f);
        });
        h.Step(1, 0.25f);
        h.Step(8, 0.25f);
        // Nine steps make 2.25 s, room for two shots at a 1 s interval. Two hits of 7 take health
        // from 100 to 86.
        Assert.Equal(2, t.shotsFired);
        Assert.Equal(86f, p.currentHealth);
        // The player is now 25 m from the turret, beyond its range of 10, so another 2 s must add
        // no shot.
        p.Transform.Position = new Vector3(0f, 0f, -20f);
        h.Step(8, 0.25f);
        Assert.Equal(2, t.shotsFired);
        Assert.Equal(86f, p.currentHealth);
    }

    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 0)]
    public void A_wall_between_the_turret_and_the_player_holds_its_fire(bool wall, int shots)
    {
        using var h = new GameTestHost();
        Turret t = null!;
        h.Load("turret cover", (w, _) =>
        {
            SceneObject player = w.CreateObject("player");
            player.Tag = "Player";
            player.AddComponent<PlayerHealth>().healthRegen = 0f;
            ColliderCapsule body = player.AddComponent<ColliderCapsule>();
            body.Center = new Vector3(0f, 0.9f, 0f);
            t = w.CreateObject("turret").AddComponent<Turret>();
            t.fireInterval = 1f;
            t.range = 10f;
            t.Transform.Position = new Vector3(0f, 0f, 5f);
            // The turret and the player both have colliders here. The case without a wall still
            // expects two shots, so neither body may count as cover.
            t.Object.AddComponent<ColliderBox>().Center = new Vector3(0f, 0.5f, 0f);
            if (wall)
            {
                SceneObject cover = w.CreateObject("cover");
                // The box fills z 2.25 to 2.75 and y 0 to 2, across the line from the turret at z
                // 5 to the player at z 0.
                cover.Transform.Position = new Vector3(0f, 1f, 2.5f);
                cover.AddComponent<ColliderBox>().Size = new Vector3(3f, 2f, 0.5f);
            }
        });
        h.Step(9, 0.25f);
        Assert.Equal(shots, t.shotsFired);
    }
}
