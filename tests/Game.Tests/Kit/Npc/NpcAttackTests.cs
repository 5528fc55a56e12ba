/*
 * Checks how an NPC's gun fires: the length of a burst, who gets hurt, what cover does and when a
 * shot is refused. A test builds a scene with a soldier whose brain is disabled, so the test
 * itself sets the target fields and calls Fire. The first shot comes from that call, and the rest
 * of the burst follows as the host steps. Results are read from the shot counter, the last struck
 * object and hit points. Where an exact count matters, burstExtra is set to 0, because a burst
 * otherwise varies in length.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Game.Kit.FirstPerson;
using Game.Kit.Npc;
using Game.Level;
using Game.Npc;
using Game.Tests.Kit.FirstPerson;

namespace Game.Tests.Kit.Npc;

public sealed class NpcAttackTests
{
    /// <summary>
    /// Runs with and without the health component on the player. When it is present, its
    /// currentHealth must fall together with the player's own hitPoints, so both are compared with
    /// the same sum.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_burst_hurts_the_player_and_the_levels_health_bar_shows_it(bool levelHealth)
    {
        AI soldier = null!;
        using var s = new NpcScene((s, _) => soldier = s.Npc("Soldier", new Vector3(0f, 0f, 10f), 2));
        PlayerHealth? health = null;
        if (levelHealth)
        {
            health = s.Rig.Player.Object.AddComponent<PlayerHealth>();
            // Regeneration is off, or health regained during the second of stepping would spoil
            // the exact figure below.
            health.healthRegen = 0f;
        }
        FpkNpcAttack gun = soldier.GetComponent<FpkNpcAttack>()!;
        gun.burstExtra = 0;
        gun.fireSound = NpcScene.Clip("shot");
        s.TargetPlayer(soldier);
        gun.Fire();
        // Fire makes the first shot before any frame has run; the other two need the host to step.
        Assert.Equal(1, gun.shotsFired);
        s.Rig.Host.StepSeconds(1f);
        Assert.Equal(3, gun.shotsFired);
        Assert.Equal(100f - 3 * gun.damage, s.Rig.Player.hitPoints);
        Assert.Same(s.Rig.Player.Object, gun.lastStruck);
        if (health is not null)
        {
            Assert.Equal(100f - 3 * gun.damage, health.currentHealth);
        }
        HeadlessAudioBackend audio = (HeadlessAudioBackend)s.Rig.Host.Host.GetSystem<AudioSystem>().Backend;
        Assert.Equal(3, audio.Plays.Count(p => p.Clip.Name == "shot"));
    }

    /// <summary>
    /// The friend's brain is enabled because a burst at an NPC goes on only while that brain is
    /// live. The soldier at z = 10 shoots away from the player to reach the friend at z = 20, so
    /// the player must keep all 100 points.
    /// </summary>
    [Fact]
    public void A_burst_at_another_NPC_hurts_it_with_the_shooter_as_the_attacker()
    {
        AI soldier = null!;
        AI friend = null!;
        using var s = new NpcScene((s, _) =>
        {
            soldier = s.Npc("Soldier", new Vector3(0f, 0f, 10f), 2);
            friend = s.Npc("Friend", new Vector3(0f, 0f, 20f), 1, brain: true);
        });
        FpkCharacterDamage hp = friend.GetComponent<FpkCharacterDamage>()!;
        // Worn down, so the first shot turns it on the shooter.
        hp.ApplyDamage(new FpkDamage(40f, Vector3.Zero, Vector3.UnitZ, null, FpkDamageKind.Explosion));
        FpkNpcAttack gun = soldier.GetComponent<FpkNpcAttack>()!;
        gun.burstExtra = 0;
        NpcScene.TargetNpc(soldier, friend);
        gun.Fire();
        s.Rig.Host.StepSeconds(1f);
        // The earlier 40 points of damage named no attacker and left 100 - 40 = 60, from which the
        // three shots are taken.
        Assert.Equal(60f - 3 * gun.damage, hp.hitPoints);
        // The hit has to pass the shooter along as attacker: both target fields of the friend must
        // now point at the soldier, the transform and the brain together.
        Assert.Same(soldier.Transform, friend.target);
        Assert.Same(soldier, friend.TargetAIComponent);
        Assert.True(friend.damaged);
        Assert.Equal(100f, s.Rig.Player.hitPoints);
    }

    /// <summary>
    /// The wall stands between soldier and player, so the burst runs its full three shots while the
    /// player loses nothing.
    /// </summary>
    [Fact]
    public void Cover_takes_the_shots_and_their_marks()
    {
        AI soldier = null!;
        SceneObject wall = null!;
        using var s = new NpcScene((s, w) =>
        {
            soldier = s.Npc("Soldier", new Vector3(0f, 0f, 10f), 2);
            wall = w.CreateObject("Wall");
            wall.Transform.Position = new Vector3(0f, 1f, 5f);
            wall.AddComponent<ColliderBox>().Size = new Vector3(4f, 2f, 0.4f);
        });
        FpkNpcAttack gun = soldier.GetComponent<FpkNpcAttack>()!;
        gun.burstExtra = 0;
        s.TargetPlayer(soldier);
        gun.Fire();
        s.Rig.Host.StepSeconds(1f);
        Assert.Equal(3, gun.shotsFired);
        Assert.Equal(100f, s.Rig.Player.hitPoints);
        Assert.Same(wall, gun.lastStruck);
        Assert.NotNull(s.World.FindComponent<FpkImpactMarks>());
        List<SceneObject> roots = [];
        s.World.GetActiveRoots(roots);
        SceneObject[] shown = [.. roots.Where(o => o.Name == "NPC Hit Mark")];
        Assert.Equal(3, shown.Length);
        // The wall is centred on z = 5 and is 0.4 thick, so the face toward the soldier lies at 5
        // + 0.2 = 5.2. Each mark must sit within a centimetre of it.
        Assert.All(shown, m => Assert.InRange(m.Transform.Position.Z, 5.19f, 5.21f));
    }

    public enum Aim
    {
        Player,
        LeanPoint,
        BrainOn,
        BrainOff,
        Nothing,
    }

    /// <summary>
    /// With four shots to a burst, 4 means it ran to its end and 1 means only the shot made by Fire
    /// itself. That first shot is made even with no target; the target decides whether more follow.
    /// </summary>
    [Theory]
    [InlineData(Aim.Player, 4)]
    [InlineData(Aim.LeanPoint, 4)]
    [InlineData(Aim.BrainOn, 4)]
    [InlineData(Aim.BrainOff, 1)]
    [InlineData(Aim.Nothing, 1)]
    public void The_burst_goes_on_only_while_the_target_is_the_player_its_lean_point_or_a_live_NPC(Aim aim, int shots)
    {
        AI soldier = null!;
        AI other = null!;
        using var s = new NpcScene((s, _) =>
        {
            soldier = s.Npc("Soldier", new Vector3(0f, 0f, 10f), 2);
            other = s.Npc("Other", new Vector3(0f, 0f, 30f), 1, brain: aim == Aim.BrainOn);
        });
        FpkNpcAttack gun = soldier.GetComponent<FpkNpcAttack>()!;
        gun.burstSize = 4;
        gun.burstExtra = 0;
        switch (aim)
        {
            case Aim.Player:
                s.TargetPlayer(soldier);
                break;
            case Aim.LeanPoint:
                s.TargetPlayer(soldier);
                // TargetPlayer runs first for the aim height and last seen position; then only the
                // transform is swapped for the lean point.
                soldier.target = s.Rig.Body.leanPoint;
                break;
            case Aim.BrainOn:
            case Aim.BrainOff:
                NpcScene.TargetNpc(soldier, other);
                break;
            default:
                soldier.target = null;
                break;
        }
        gun.Fire();
        s.Rig.Host.StepSeconds(1f);
        Assert.Equal(shots, gun.shotsFired);
    }

    /// <summary>
    /// The target is checked during the burst as well as at its start. Ten shots are far more than
    /// a quarter of a second allows, so some are still due when the target is cleared, and none of
    /// them may be fired.
    /// </summary>
    [Fact]
    public void The_burst_stops_when_the_target_is_dropped()
    {
        AI soldier = null!;
        using var s = new NpcScene((s, _) => soldier = s.Npc("Soldier", new Vector3(0f, 0f, 10f), 2));
        FpkNpcAttack gun = soldier.GetComponent<FpkNpcAttack>()!;
        gun.burstSize = 10;
        gun.burstExtra = 0;
        s.TargetPlayer(soldier);
        gun.Fire();
        s.Rig.Host.StepSeconds(0.25f);
        int sofar = gun.shotsFired;
        Assert.InRange(sofar, 2, 4);
        soldier.target = null;
        s.Rig.Host.StepSeconds(1f);
        Assert.Equal(sofar, gun.shotsFired);
    }

    [Fact]
    public void Bursts_are_the_burst_size_plus_a_random_extra()
    {
        AI soldier = null!;
        using var s = new NpcScene((s, _) => soldier = s.Npc("Soldier", new Vector3(0f, 0f, 10f), 2));
        FpkNpcAttack gun = soldier.GetComponent<FpkNpcAttack>()!;
        // Sixty bursts of at most five shots cost 300 * 0.01 = 3 points, so the player outlives
        // the test, and the huge magazine keeps a reload from cutting a burst short.
        gun.damage = 0.01f;
        gun.magazineSize = gun.ammo = 100000;
        s.TargetPlayer(soldier);
        HashSet<int> sizes = [];
        for (int i = 0; i < 60; i++)
        {
            int before = gun.shotsFired;
            gun.Fire();
            s.Rig.Host.StepSeconds(1f);
            sizes.Add(gun.shotsFired - before);
        }
        // A set has no promised order, hence the sort. All three sizes must turn up, from no extra
        // shot to two.
        Assert.Equal([3, 4, 5], sizes.Order());
    }

    /// <summary>
    /// The calls to Fire at 0.2 s and about 0.35 s bracket the gun's interval: the first is
    /// refused, the second accepted. The magazine holds two rounds, so that second shot also
    /// empties it.
    /// </summary>
    [Fact]
    public void The_gun_holds_fire_within_its_interval_and_while_reloading()
    {
        AI soldier = null!;
        using var s = new NpcScene((s, _) => soldier = s.Npc("Soldier", new Vector3(0f, 0f, 10f), 2));
        FpkNpcAttack gun = soldier.GetComponent<FpkNpcAttack>()!;
        gun.burstSize = 1;
        gun.burstExtra = 0;
        gun.magazineSize = gun.ammo = 2;
        s.TargetPlayer(soldier);
        gun.Fire();
        s.Rig.Host.StepSeconds(0.2f);
        gun.Fire();
        Assert.Equal(1, gun.shotsFired);
        s.Rig.Host.StepSeconds(0.15f);
        gun.Fire();
        Assert.Equal(2, gun.shotsFired);
        // Reloading starts with the shot that uses the last round, with no further call to Fire
        // needed.
        Assert.True(gun.reloading);
        s.Rig.Host.StepSeconds(1f);
        gun.Fire();
        Assert.Equal(2, gun.shotsFired);
        // A second has already passed, so stepping the whole reload time from here is more than
        // enough to finish.
        s.Rig.Host.StepSeconds(gun.reloadTime);
        Assert.False(gun.reloading);
        Assert.Equal(2, gun.ammo);
        gun.Fire();
        Assert.Equal(3, gun.shotsFired);
    }

    [Fact]
    public void The_muzzle_flash_shows_for_a_moment_at_each_shot()
    {
        AI soldier = null!;
        SceneObject flash = null!;
        using var s = new NpcScene((s, w) =>
        {
            soldier = s.Npc("Soldier", new Vector3(0f, 0f, 10f), 2);
            flash = w.CreateObject("Flash", soldier.Transform);
            soldier.GetComponent<FpkNpcAttack>()!.muzzleFlash = flash;
        });
        FpkNpcAttack gun = soldier.GetComponent<FpkNpcAttack>()!;
        gun.burstSize = 1;
        gun.burstExtra = 0;
        // Nothing in the test hides the flash, so it must already have been switched off through
        // the gun it was assigned to.
        Assert.False(flash.ActiveSelf);
        s.TargetPlayer(soldier);
        gun.Fire();
        Assert.True(flash.ActiveSelf);
        s.Rig.Host.StepSeconds(0.1f);
        Assert.False(flash.ActiveSelf);
    }

    /// <summary>
    /// Covers firing, hits, sound and reloading together. The wall spans x from 0.5 to 2.5, beside
    /// the straight line to the player, so with the wide inaccuracy shots can meet different
    /// things.
    /// </summary>
    [Fact]
    public void Shooting_allocates_nothing_per_frame()
    {
        AI soldier = null!;
        using var s = new NpcScene((s, w) =>
        {
            soldier = s.Npc("Soldier", new Vector3(0f, 0f, 10f), 2);
            SceneObject wall = w.CreateObject("Wall");
            wall.Transform.Position = new Vector3(1.5f, 1f, 5f);
            wall.AddComponent<ColliderBox>().Size = new Vector3(2f, 2f, 0.4f);
        });
        // The headless backend keeps a list of plays, which would allocate as it grows and be
        // counted against the gun.
        s.Rig.Host.Host.GetSystem<AudioSystem>().UseBackend(new SilentAudioBackend());
        FpkNpcAttack gun = soldier.GetComponent<FpkNpcAttack>()!;
        gun.burstSize = 1_000_000;
        gun.fireRate = 0.02f;
        gun.damage = 0.0001f;
        gun.inaccuracy = 12f;
        gun.magazineSize = gun.ammo = 40;
        gun.reloadTime = 0.5f;
        gun.fireSound = NpcScene.Clip("shot");
        s.TargetPlayer(soldier);
        long least = long.MaxValue;
        for (int window = 0; window < 4; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 300; i++)
            {
                if (gun.BurstLeft == 0)
                {
                    gun.Fire();
                }
                s.Rig.Host.Step();
            }
            // The first window is left out as warm-up. Taking the least of the other three
            // forgives a one-off allocation, while one made in each frame would show in all of
            // them.
            if (window > 0)
            {
                least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            }
        }
        // Guards against an empty pass, since a gun that stood idle would allocate nothing either.
        Assert.True(gun.shotsFired > 500);
        Assert.Equal(0, least);
    }
}
