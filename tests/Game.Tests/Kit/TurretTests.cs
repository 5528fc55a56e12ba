using System.Numerics;
using Engine.Core;
using Game.Kit.Hazards;
using Game.Level;
using Game.Tests.Events;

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
            p.healthRegen = 0f;
            t = w.CreateObject("turret").AddComponent<Turret>();
            t.damage = 7;
            t.fireInterval = 1f;
            t.range = 10f;
            t.Transform.Position = new Vector3(0f, 0f, 5f);
        });
        h.Step(1, 0.25f);
        h.Step(8, 0.25f);
        Assert.Equal(2, t.shotsFired);
        Assert.Equal(86f, p.currentHealth);
        p.Transform.Position = new Vector3(0f, 0f, -20f);
        h.Step(8, 0.25f);
        Assert.Equal(2, t.shotsFired);
        Assert.Equal(86f, p.currentHealth);
    }
}
