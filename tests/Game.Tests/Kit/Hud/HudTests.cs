/*
 * Checks that the HUD turns the state of the player and weapons into texts, flashes and a
 * direction marker. The tests shoot or apply damage directly to the player, step the world so that
 * the HUD can refresh, and read the texts, colours and positions of its elements. Rig supplies a
 * target that can be both shot and used. The W of a colour is its opacity, so 0 stands for an
 * element that has faded out.
 */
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
        // 30 points last for two pistol hits of 25: the first leaves 5 and only marks a hit, the
        // second kills.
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
        // The knife uses no rounds, so the text is emptied rather than left at the pistol's count.
        Assert.Equal("", hud.ammoText.Text);
        rig.Player.ApplyDamage(new FpkDamage(12.5f, Vector3.Zero, Vector3.UnitZ, null, FpkDamageKind.Shot));
        rig.Host.Step();
        // 100 less 12.5 is 87.5, shown as the whole number 88.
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
        // Long enough for the marker to fade out and for the pistol to fire again.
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

    /// <summary>
    /// Screen y grows downwards, so a source ahead is at y -1. The direction counts and not the
    /// distance: an offset of (5, 5) is scaled to length 1, which gives 0.7071 on both axes.
    /// </summary>
    public static TheoryData<string, float, float, float, float> Sources => new()
    {
        // name, the source's offset along the player's right and forward, the marker's expected x and y
        { "ahead", 0f, 10f, 0f, -1f },
        { "behind", 0f, -10f, 0f, 1f },
        { "right", 4f, 0f, 1f, 0f },
        { "left", -4f, 0f, -1f, 0f },
        { "ahead right", 5f, 5f, 0.7071f, -0.7071f },
    };

    [Theory]
    [MemberData(nameof(Sources))]
    public void A_hit_shows_where_it_came_from_on_a_ring_around_the_crosshair(string name, float right, float ahead, float x, float y)
    {
        using var rig = Rig();
        var hud = rig.Find<FpkHud>("HUD");
        rig.Host.StepSeconds(1f);
        Assert.Equal(0f, hud.damageDirection!.Colour.W);
        Transform player = rig.Player.Transform;
        SceneObject attacker = rig.Root.World.CreateObject("Attacker " + name);
        // Raising the attacker by 1 m must not move the marker, which follows the horizontal
        // direction.
        attacker.Transform.Position = player.Position + player.Right * right + player.Forward * ahead + Vector3.UnitY;
        // The damage direction is +z in all five cases, so only the attacker's position can tell
        // them apart.
        rig.Player.ApplyDamage(new FpkDamage(5f, player.Position, Vector3.UnitZ, attacker, FpkDamageKind.Shot));
        rig.Host.Step();

        var rect = hud.damageDirection.GetComponent<UiRect>()!;
        Assert.True(hud.damageDirection.Colour.W > 0.8f);
        Assert.Equal(x * hud.damageDirectionRadius, rect.Position.X, 0.5f);
        Assert.Equal(y * hud.damageDirectionRadius, rect.Position.Y, 0.5f);
        rig.Host.StepSeconds(hud.damageFlashTime + 0.1f);
        Assert.Equal(0f, hud.damageDirection.Colour.W);
    }

    [Fact]
    public void The_direction_marker_turns_with_the_player_and_uses_the_shot_direction_without_an_attacker()
    {
        using var rig = Rig();
        var hud = rig.Find<FpkHud>("HUD");
        rig.Host.StepSeconds(1f);
        Transform player = rig.Player.Transform;
        // A shot travelling along the player's facing struck it from behind.
        rig.Player.ApplyDamage(new FpkDamage(5f, player.Position, player.Forward, null, FpkDamageKind.Shot));
        rig.Host.Step();
        var rect = hud.damageDirection!.GetComponent<UiRect>()!;
        Assert.Equal(hud.damageDirectionRadius, rect.Position.Y, 0.5f);

        // A quarter turn right puts the source behind on the right.
        rig.Look.yaw += 90f;
        rig.Host.Step();
        // What was behind is now on the right, so the marker moves from (0, radius) to (radius, 0)
        // without a new hit. Its place has to be worked out again while it shows.
        Assert.Equal(hud.damageDirectionRadius, rect.Position.X, 1f);

        // Damage with neither attacker nor direction shows no marker.
        rig.Host.StepSeconds(1f);
        // The wait let the earlier marker fade, so opacity left over from it cannot be mistaken
        // for a new one.
        rig.Player.ApplyDamage(new FpkDamage(5f, player.Position, Vector3.Zero, null, FpkDamageKind.Explosion));
        rig.Host.Step();
        Assert.Equal(0f, hud.damageDirection.Colour.W);
    }
}
