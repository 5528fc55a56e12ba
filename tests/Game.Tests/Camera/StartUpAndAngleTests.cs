/*
 * Covers the camera's angle clamp and how it finds the objects it depends on. At start-up the
 * camera collects references from the player object, the weapon holder and its parent pivot; if a
 * required one is missing, it logs a single warning and disables itself. The tests break one link
 * at a time inside the scene build, before the camera first runs, and then read the log and the
 * camera's state.
 */
using Engine.Core;
using Engine.Diagnostics;
using Game.Camera;
using Game.Kit.FirstPerson;

namespace Game.Tests.Camera;

public sealed class StartUpAndAngleTests
{
    /// <summary>
    /// The remainder by 360 is taken first and the clamp follows: 400 becomes 40 and stays, where
    /// clamping first would give 85. The sign survives, so −370 gives −10 and not 350.
    /// </summary>
    [Theory]
    [InlineData(370f, -360f, 360f, 10f)]
    [InlineData(-30f, -25f, 85f, -25f)]
    [InlineData(-370f, -360f, 360f, -10f)]
    [InlineData(725f, -360f, 360f, 5f)]
    [InlineData(100f, -25f, 85f, 85f)]
    [InlineData(400f, -25f, 85f, 40f)]
    [InlineData(-720f, -360f, 360f, 0f)]
    [InlineData(12.5f, -25f, 85f, 12.5f)]
    public void ClampAngle_keeps_the_sign_of_the_remainder_and_clamps(float angle, float min, float max, float expected) =>
        Assert.Equal(expected, CameraControl.ClampAngle(angle, min, max), 1e-4f);

    [Fact]
    public void Start_up_caches_the_player_the_weapon_holder_and_the_kit_components()
    {
        // The re-centring component is optional, so it is requested here for its reference to be
        // checked below.
        using var rig = CameraRig.Create(recenter: true);
        rig.Step();
        CameraControl c = rig.Cam;
        Assert.Same(rig.Player.weaponObj, c.weaponObj);
        Assert.Same(rig.PlayerObj.Transform, c.playerObjTransform);
        Assert.Same(c.Transform, c.myTransform);
        Assert.Same(c.Transform, c.mainCameraTransform);
        Assert.Same(rig.Player, c.FPSPlayerComponent);
        Assert.Same(rig.Body, c.FPSWalkerComponent);
        Assert.Same(rig.Sights, c.IronsightsComponent);
        Assert.Same(rig.Input, c.InputComponent);
        Assert.NotNull(c.WorldRecenterComponent);
        Assert.Same(rig.Look, c.MouseLookComponent);
        Assert.Same(rig.Anims, c.CamAndWeapAnimsComponent);
        Assert.Same(rig.Sway, c.GunSwayComponent);
        Assert.Same(rig.Weapons, c.PlayerWeaponsComponent);
        Assert.Same(rig.Gun, c.CurrentWeaponBehaviorComponent);
        Assert.Same(rig.Animator, c.AnimatorComponent);
        // The rig has no such component. The reference stays null without a warning and without
        // switching the camera off.
        Assert.Null(c.PlayerCharacterComponent);
        Assert.True(c.Enabled);
        Assert.False(rig.H.Log.Any(LogLevel.Warning));
        Assert.False(rig.H.Log.Any(LogLevel.Error));
    }

    [Fact]
    public void The_current_weapon_is_read_again_every_frame()
    {
        using var rig = CameraRig.Create();
        rig.Step();
        FpkWeapon rifle = rig.Gun.Object.World.CreateObject("rifle").AddComponent<FpkWeapon>();
        // The rifle is not added to the weapons list, so the camera must be reading currentWeapon
        // and not the list.
        rig.Weapons.currentWeapon = rifle;
        rig.Step();
        Assert.Same(rifle, rig.Cam.CurrentWeaponBehaviorComponent);
    }

    public enum Missing
    {
        Player,
        Body,
        MouseLook,
        WeaponHolder,
    }

    [Theory]
    [InlineData(Missing.Player, "player object")]
    [InlineData(Missing.Body, "player body component on the player object")]
    [InlineData(Missing.MouseLook, "mouse-look component on the camera pivot")]
    [InlineData(Missing.WeaponHolder, "weapon object on the player component")]
    public void A_missing_reference_is_logged_once_and_switches_the_camera_off(Missing missing, string what)
    {
        using var rig = CameraRig.Create((r, w) =>
        {
            switch (missing)
            {
                case Missing.Player:
                    r.Cam.playerObj = null;
                    break;
                case Missing.Body:
                    SceneObject other = w.CreateObject("other player");
                    // The substitute has a player component and a weapon holder, which leaves the
                    // body as the link to be reported.
                    other.AddComponent<FpkPlayer>().weaponObj = r.Player.weaponObj;
                    r.Cam.playerObj = other;
                    break;
                case Missing.MouseLook:
                    r.CamTransform.SetParent(w.CreateObject("bare pivot").Transform);
                    // The new parent exists but has no mouse look, which sets this case apart from
                    // having no pivot at all.
                    break;
                case Missing.WeaponHolder:
                    r.Player.weaponObj = null;
                    break;
            }
        });
        // Many frames pass, so a count of one shows that the warning is not repeated each frame.
        rig.StepSeconds(0.5f);
        Assert.Equal(1, rig.H.Log.Count(LogLevel.Warning));
        Assert.True(rig.H.Log.Contains(LogLevel.Warning, $"CameraControl on 'main camera' has no {what}; the camera is switched off."));
        Assert.False(rig.Cam.Enabled);
        // A camera point still at zero shows that no view update ran before the switch-off.
        Assert.Equal(System.Numerics.Vector3.Zero, rig.Cam.camPos);
    }

    [Fact]
    public void A_camera_without_a_pivot_is_switched_off()
    {
        // Uses a bare host because CameraRig always puts the camera under a pivot.
        using var h = new GameTestHost();
        CameraControl cam = null!;
        h.Load("bare camera", (w, _) =>
        {
            SceneObject player = w.CreateObject("player");
            player.AddComponent<FpkPlayer>();
            player.AddComponent<FpkBody>();
            player.AddComponent<FpkIronSights>();
            player.AddComponent<FpkInput>();
            // Created without a parent, so there is no pivot to find, while the player carries the
            // kit components.
            cam = w.CreateObject("camera").AddComponent<CameraControl>();
            cam.playerObj = player;
        });
        h.Step(3);
        Assert.False(cam.Enabled);
        Assert.True(h.Log.Contains(LogLevel.Warning, "CameraControl on 'camera' has no camera pivot (the camera's parent); the camera is switched off."));
    }
}
