using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Engine.UI;
using Game.Kit.FirstPerson;
using Game.Kit.Hud;
using Game.Tests.Kit.FirstPerson;

namespace Game.Tests.Kit.Hud;

public sealed class HudTests
{
    private static PlayerRig Rig() => new(w =>
    {
        SceneObject t = w.CreateObject("Target");
        t.Transform.Position = new Vector3(0f, 1.6f, 6f);
        t.AddComponent<ColliderBox>();
        t.AddComponent<FpkDamageable>().maximumHitPoints = 30f;
        t.AddComponent<FpkUseEvent>().prompt = "Read the sign";
    });

    [Fact]
    public void The_hud_shows_health_weapon_ammunition_and_the_use_prompt()
    {
        using var rig = Rig();
        var hud = rig.Find<FpkHud>("HUD");
        rig.Host.StepSeconds(1f);
        Assert.Equal("Health 100", hud.healthText!.Text);
        Assert.Equal("Pistol", hud.weaponNameText!.Text);
        Assert.Equal("12 / 48", hud.ammoText!.Text);
        Assert.Equal("[F] Read the sign", hud.usePromptText!.Text);
        rig.Weapons.currentWeapon!.spread = 0f;
        rig.Tap(Key.LeftControl);
        Assert.Equal("11 / 48", hud.ammoText.Text);
        rig.Tap(Key.Digit5);
        Assert.Equal("Knife", hud.weaponNameText.Text);
        Assert.Equal("", hud.ammoText.Text);
        rig.Player.ApplyDamage(new FpkDamage(12.5f, Vector3.Zero, Vector3.UnitZ, null, FpkDamageKind.Shot));
        rig.Host.Step();
        Assert.Equal("Health 88", hud.healthText.Text);
    }

    [Fact]
    public void A_hit_flashes_the_marker_a_kill_turns_it_red_and_both_fade()
    {
        using var rig = Rig();
        var hud = rig.Find<FpkHud>("HUD");
        rig.Host.StepSeconds(1f);
        Assert.Equal(0f, hud.hitMarker!.Colour.W);
        rig.Weapons.currentWeapon!.spread = 0f;
        rig.Tap(Key.LeftControl);
        Assert.True(hud.hitMarker.Colour.W > 0.8f);
        Assert.Equal(hud.hitColour.X, hud.hitMarker.Colour.X);
        rig.Host.StepSeconds(0.5f);
        Assert.Equal(0f, hud.hitMarker.Colour.W);
        rig.Tap(Key.LeftControl);
        Assert.True(rig.Weapons.lastHitKilled);
        Assert.Equal(hud.killColour.X, hud.hitMarker.Colour.X);
    }

    [Fact]
    public void Damage_flashes_the_screen_red_and_death_shows_the_notice()
    {
        using var rig = Rig();
        var hud = rig.Find<FpkHud>("HUD");
        rig.Host.StepSeconds(1f);
        Assert.Equal(0f, hud.damageFlash!.Colour.W);
        Assert.False(hud.deathText!.Object.ActiveSelf);
        rig.Player.ApplyDamage(new FpkDamage(10f, Vector3.Zero, Vector3.UnitZ, null, FpkDamageKind.Shot));
        rig.Host.Step();
        Assert.True(hud.damageFlash.Colour.W > 0.3f);
        rig.Host.StepSeconds(1f);
        Assert.Equal(0f, hud.damageFlash.Colour.W);
        rig.Player.ApplyDamage(new FpkDamage(100f, Vector3.Zero, Vector3.UnitZ, null, FpkDamageKind.Shot));
        rig.Host.Step();
        Assert.True(hud.deathText.Object.ActiveSelf);
        Assert.False(hud.crosshair!.ActiveSelf);
        Assert.Equal("You died", hud.deathText.Text);
    }
}
