/*
 * Checks shots, weapon switches, reloads, the knife, aiming, grenades, camera kick and touch slot
 * buttons by pressing keys on a whole simulated player and stepping its world. A test builds its
 * own PlayerRig, handing it a callback when the scene needs extra objects, waits until the weapon
 * can fire, presses a key and reads the state of weapon, target or camera. Target and Ready hold
 * the shared setup. Simulated time advances with the steps, so the order of presses and steps
 * decides the outcome.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Game.Kit.FirstPerson;
using Game.Kit.Touch;
using Game.Tests.Kit.Touch;

namespace Game.Tests.Kit.FirstPerson;

public sealed class WeaponTests
{
    /// <summary>A 1 m target block 6 m ahead of the eye, with hit points, optionally tagged or loose.</summary>
    private static Action<World> Target(string tag = SceneObject.Untagged, bool loose = false, bool hitPoints = true) => w =>
    {
        SceneObject t = w.CreateObject("Target");
        t.Tag = tag;
        t.Transform.Position = new Vector3(0f, 1.6f, 6f);
        t.AddComponent<ColliderBox>();
        if (loose)
        {
            // Resting on a stand so that only the shot moves it.
            t.AddComponent<PhysicsBody>().Mass = 2f;
            SceneObject stand = w.CreateObject("Stand");
            // Centre 0.55 and height 1.1 put the top of the stand at 1.1, exactly where the
            // underside of the 1 m target centred at 1.6 lies, so the body starts in contact
            // instead of falling.
            stand.Transform.Position = new Vector3(0f, 0.55f, 6f);
            stand.Transform.LocalScale = new Vector3(1f, 1.1f, 1f);
            stand.AddComponent<ColliderBox>();
        }
        if (hitPoints)
        {
            t.AddComponent<FpkDamageable>().maximumHitPoints = 100f;
        }
    };

    /// <summary>
    /// Selects a zero-based slot by its digit key, so slot 3 is Digit4, and then waits a second
    /// because a newly drawn weapon ignores the trigger until its ready time has passed.
    /// </summary>
    private static void Ready(PlayerRig rig, int slot)
    {
        rig.Tap(Key.Digit1 + slot);
        rig.Host.StepSeconds(1f);
    }

    /// <summary>
    /// Counts the visible impact marks, whether they are free roots or children of the object they
    /// struck. The two passes cannot count a mark twice, since a root has no parent. Marks nested
    /// deeper than one level are not seen.
    /// </summary>
    private static int ActiveMarks(PlayerRig rig)
    {
        int n = 0;
        var roots = new List<SceneObject>();
        rig.Host.World.GetActiveRoots(roots);
        foreach (SceneObject o in roots)
        {
            if (o.Name == "Hit Mark")
            {
                n++;
            }
        }
        foreach (SceneObject o in roots)
        {
            for (int i = 0; i < o.Transform.ChildCount; i++)
            {
                if (o.Transform.GetChild(i).Object is { Name: "Hit Mark", ActiveInHierarchy: true })
                {
                    n++;
                }
            }
        }
        return n;
    }

    [Theory]
    [InlineData(0, 25f)]
    [InlineData(1, 22f)]
    [InlineData(2, 18f)]
    [InlineData(3, 90f)]
    public void A_shot_records_its_time_takes_a_round_and_damages_the_hit_points_it_strikes(int slot, float damage)
    {
        using var rig = new PlayerRig(Target());
        Ready(rig, slot);
        FpkWeapon w = rig.Weapons.currentWeapon!;
        // Without spread the shot keeps to the line of aim, so the outcome does not depend on
        // chance.
        w.spread = 0f;
        int ammo = w.ammo;
        rig.Tap(Key.LeftControl);
        var target = rig.Host.World.FindByName("Target")!.GetComponent<FpkDamageable>()!;
        Assert.Equal(100f - damage, target.hitPoints, 3);
        Assert.Equal(FpkDamageKind.Shot, target.lastDamageKind);
        Assert.Equal(ammo - 1, w.ammo);
        Assert.InRange(rig.Now - w.lastShotTime, 0f, 0.05f);
        Assert.Equal(w.lastShotTime, rig.Weapons.lastHitTime);
        Assert.Equal(1, ActiveMarks(rig));
    }

    [Fact]
    public void Only_the_silenced_pistol_shoots_silently()
    {
        using var rig = new PlayerRig();
        // The order of the array is the order of the slots, so the single true value belongs to
        // slot 1.
        bool[] silent = rig.Weapons.weapons.Select(w => w!.silentShots).ToArray();
        Assert.Equal([false, true, false, false, false], silent);
        Assert.Equal("Silenced Pistol", rig.Weapons.weapons[1]!.weaponName);
    }

    [Fact]
    public void A_shot_pushes_a_loose_body_away_from_the_shooter()
    {
        using var rig = new PlayerRig(Target(loose: true, hitPoints: false));
        rig.Host.StepSeconds(0.5f);
        Transform target = rig.Host.World.FindByName("Target")!.Transform;
        Vector3 before = target.Position;
        Ready(rig, 3);
        rig.Weapons.currentWeapon!.spread = 0f;
        rig.Tap(Key.LeftControl);
        rig.Host.StepSeconds(0.3f);
        Assert.True(target.Position.Z - before.Z > 0.3f, $"from {before} to {target.Position}");
    }

    /// <summary>
    /// The cases differ in the tag alone. The mark found in the untagged case shows that the shot
    /// does strike the block, so the zero in the other is not a miss.
    /// </summary>
    [Theory]
    [InlineData("NoHitMark", 0)]
    [InlineData("Untagged", 1)]
    public void Impact_marks_stay_off_objects_tagged_NoHitMark(string tag, int marks)
    {
        using var rig = new PlayerRig(Target(tag, hitPoints: false));
        Ready(rig, 0);
        rig.Weapons.currentWeapon!.spread = 0f;
        rig.Tap(Key.LeftControl);
        Assert.Equal(marks, ActiveMarks(rig));
    }

    [Fact]
    public void A_switch_records_its_time_and_the_new_weapon_fires_only_after_its_ready_time()
    {
        using var rig = new PlayerRig(Target());
        rig.Host.StepSeconds(1f);
        rig.Tap(Key.Q);
        Assert.Equal("Silenced Pistol", rig.Weapons.currentWeapon!.weaponName);
        float switched = rig.Weapons.switchTime;
        Assert.InRange(rig.Now - switched, 0f, 0.05f);
        Assert.False(rig.Weapons.weapons[0]!.Object.ActiveSelf);
        Assert.True(rig.Weapons.currentWeapon.Object.ActiveSelf);
        // A press before the ready time does nothing; one after it fires.
        rig.Host.StepSeconds(rig.Weapons.currentWeapon.readyTime - 0.1f);
        rig.Tap(Key.LeftControl);
        // A negative time stands for a weapon that has not fired, so the early press neither shot
        // nor used up a round.
        Assert.True(rig.Weapons.currentWeapon.lastShotTime < 0f);
        Assert.Equal(12, rig.Weapons.currentWeapon.ammo);
        rig.Host.StepSeconds(0.1f);
        rig.Tap(Key.LeftControl);
        float shot = rig.Weapons.currentWeapon.lastShotTime;
        Assert.True(shot > switched + rig.Weapons.currentWeapon.readyTime);
        Assert.InRange(rig.Now - shot, 0f, 0.05f);
        Assert.Equal(11, rig.Weapons.currentWeapon.ammo);
    }

    [Fact]
    public void The_automatic_rifle_fires_at_its_rate_while_held_and_reloads_from_the_spare_rounds()
    {
        using var rig = new PlayerRig();
        Ready(rig, 2);
        FpkWeapon w = rig.Weapons.currentWeapon!;
        rig.Keys.Press(Key.LeftControl);
        rig.Host.StepSeconds(1f);
        rig.Keys.Release(Key.LeftControl);
        rig.Host.Step();
        // The rifle fires about every 0.1 s, so a second of holding uses 10 rounds, or 11 if the
        // one fired at the press and the one at the end both fall inside.
        Assert.InRange(30 - w.ammo, 10, 11);
        Assert.InRange(rig.Now - w.releaseTime, 0f, 0.05f);
        rig.Tap(Key.R);
        Assert.True(w.reloading);
        rig.Host.StepSeconds(w.reloadTime + 0.1f);
        Assert.False(w.reloading);
        Assert.Equal(30, w.ammo);
        // The reload takes just the missing rounds from 120 spare ones: 10 fired leave 110, 11
        // fired leave 109.
        Assert.InRange(w.spareAmmo, 109, 110);
    }

    [Fact]
    public void The_knife_strikes_after_its_swing_delay_and_only_within_reach()
    {
        using var rig = new PlayerRig(Target());
        Ready(rig, 4);
        FpkWeapon knife = rig.Weapons.currentWeapon!;
        Assert.True(knife.meleeSwingDelay > 0f);
        var target = rig.Host.World.FindByName("Target")!.GetComponent<FpkDamageable>()!;
        // From the origin the near face of the block is 5.5 m away, out of the knife's reach, so
        // this swing must not land.
        rig.Tap(Key.LeftControl);
        rig.Host.StepSeconds(0.5f);
        Assert.Equal(0, target.hits);
        // Now the near face is 1 m away. The second that follows lets the first swing run out, so
        // the next press starts a new one.
        rig.Body.Transform.Position = new Vector3(0f, 0f, 4.5f);
        rig.Host.StepSeconds(1f);
        rig.Keys.Press(Key.LeftControl);
        // The two waits bracket the strike: 0.05 s before the delay is up there is no hit, 0.05 s
        // after it there is one.
        rig.Host.StepSeconds(knife.meleeSwingDelay - 0.05f);
        Assert.Equal(0, target.hits);
        rig.Host.StepSeconds(0.1f);
        rig.Keys.Release(Key.LeftControl);
        Assert.Equal(1, target.hits);
        Assert.Equal(FpkDamageKind.Melee, target.lastDamageKind);
        Assert.Equal(50f, target.hitPoints, 3);
    }

    [Fact]
    public void Aiming_sets_the_zoomed_flag_and_the_scoped_rifle_narrows_the_view_to_its_scope()
    {
        using var rig = new PlayerRig();
        Ready(rig, 3);
        float fov = rig.Camera.FieldOfView;
        rig.Keys.Press(MouseButton.Right);
        rig.Host.StepSeconds(0.5f);
        Assert.True(rig.Player.zoomed);
        Assert.True(rig.Sights.ScopeView);
        Assert.Equal(15f, rig.Camera.FieldOfView, 1);
        Assert.False(rig.Weapons.currentWeapon!.model!.ActiveSelf);
        // Sprinting drops the sights.
        rig.Keys.Press(Key.LeftShift);
        rig.Keys.Press(Key.W);
        rig.Host.StepSeconds(0.2f);
        // The right button is still held, so the flag falls because of the sprint and not because
        // of a release.
        Assert.False(rig.Player.zoomed);
        rig.Keys.Release(Key.LeftShift);
        rig.Keys.Release(Key.W);
        rig.Keys.Release(MouseButton.Right);
        rig.Host.StepSeconds(0.5f);
        Assert.False(rig.Player.zoomed);
        Assert.Equal(fov, rig.Camera.FieldOfView, 1);
        Assert.True(rig.Weapons.currentWeapon.model.ActiveSelf);
    }

    [Fact]
    public void A_grenade_is_an_off_hand_throw_whose_blast_hurts_and_pushes_what_is_near()
    {
        using var rig = new PlayerRig(w =>
        {
            // Near is 8 m ahead and Far 30 m to its side, so a blast that reaches the first leaves
            // the second untouched.
            SceneObject near = w.CreateObject("Near");
            near.Transform.Position = new Vector3(0f, 0.5f, 8f);
            near.AddComponent<ColliderBox>();
            near.AddComponent<FpkDamageable>().maximumHitPoints = 500f;
            near.AddComponent<PhysicsBody>().Mass = 2f;
            SceneObject far = w.CreateObject("Far");
            far.Transform.Position = new Vector3(30f, 0.5f, 8f);
            far.AddComponent<ColliderBox>();
            far.AddComponent<FpkDamageable>();
        });
        rig.Host.StepSeconds(1f);
        var thrower = rig.Weapons.GetComponent<FpkGrenadeThrower>()!;
        thrower.throwSpeed = 6f;
        thrower.throwLift = 1f;
        rig.Tap(Key.G);
        Assert.True(rig.Weapons.offhandThrowActive);
        Assert.Equal(2, thrower.grenades);
        rig.Host.StepSeconds(0.7f);
        Assert.False(rig.Weapons.offhandThrowActive);
        Vector3 before = rig.Host.World.FindByName("Near")!.Transform.Position;
        rig.Host.StepSeconds(1.5f);
        var near = rig.Host.World.FindByName("Near")!.GetComponent<FpkDamageable>()!;
        Assert.Equal(1, near.hits);
        Assert.Equal(FpkDamageKind.Explosion, near.lastDamageKind);
        // The blast may take from 1 to 120 of the 500 points, which leaves room for where the
        // grenade lies when it goes off.
        Assert.InRange(near.hitPoints, 380f, 499f);
        Assert.Equal(0, rig.Host.World.FindByName("Far")!.GetComponent<FpkDamageable>()!.hits);
        Assert.Null(rig.Host.World.FindByName("Grenade"));
        rig.Host.StepSeconds(0.3f);
        Assert.True(Vector3.Distance(before, near.Transform.Position) > 0.1f);
    }

    [Fact]
    public void A_shot_starts_the_camera_kick_over_and_the_view_levels_out_after_it()
    {
        using var rig = new PlayerRig();
        rig.Host.StepSeconds(1.5f);
        rig.Tap(Key.LeftControl);
        Assert.Equal("WeaponKick", rig.Control.AnimatorComponent!.GetCurrentState().Name);
        rig.Host.StepSeconds(0.1f);
        // The angle between the local rotation and no rotation is the kick itself: it must be
        // noticeable after 0.1 s and gone after another 1.5 s.
        float kicked = Engine.Maths.MathEx.Angle(Quaternion.Identity, rig.Camera.Transform.LocalRotation);
        Assert.InRange(kicked, 0.3f, 5f);
        rig.Host.StepSeconds(1.5f);
        Assert.Equal("Idle", rig.Control.AnimatorComponent.GetCurrentState().Name);
        Assert.True(Engine.Maths.MathEx.Angle(Quaternion.Identity, rig.Camera.Transform.LocalRotation) < 0.1f);
    }

    [Fact]
    public void A_touch_rig_button_for_a_digit_key_picks_that_weapon_slot()
    {
        using var rig = new PlayerRig();
        rig.Host.StepSeconds(0.5f);
        var touch = new StubTouchRig();
        touch.KeysDown.Add(Key.Digit3);
        rig.Host.Host.GetSystem<TouchControls>().Rig = touch;
        rig.Host.Step();
        // Slots count from zero, so Digit3 asks for slot 2; -1 means that no slot was asked for,
        // which a frame without the key must bring back.
        Assert.Equal(2, rig.Input.selectWeaponPress);
        touch.KeysDown.Clear();
        rig.Host.Step();
        Assert.Equal(-1, rig.Input.selectWeaponPress);
    }
}
