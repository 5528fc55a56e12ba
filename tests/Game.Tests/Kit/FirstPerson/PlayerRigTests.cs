/*
 * Checks the wiring of the first-person components in two extremes: the complete rig template,
 * which must start without a log complaint, and bare components lacking the parts they need. In
 * the second case the expected result is the exact list of warnings, with no error.
 */
using Engine.Core;
using Engine.Diagnostics;
using Game.Kit.Hud;
using Game.Kit.FirstPerson;

namespace Game.Tests.Kit.FirstPerson;

public sealed class PlayerRigTests
{
    [Fact]
    public void The_rig_template_clones_without_complaint_and_holds_the_first_weapon()
    {
        using var rig = new PlayerRig();
        rig.Host.Step(10);
        // The joined log entries are the failure message, so a failing run shows which complaint
        // was made.
        Assert.False(rig.Host.Log.Any(LogLevel.Warning) || rig.Host.Log.Any(LogLevel.Error), string.Join("\n", rig.Host.Log.Entries.Select(e => e.Text)));
        Assert.Equal("Player", rig.Player.Object.Tag);
        Assert.Same(rig.Weapons.Object, rig.Player.weaponObj);
        Assert.Equal("Pistol", rig.Weapons.currentWeapon!.weaponName);
        Assert.Equal(5, rig.Weapons.weapons.Count);
        Assert.True(rig.Body.grounded);
        Assert.Equal(0f, rig.Body.fallingDistance);
    }

    [Fact]
    public void Kit_components_without_their_parts_say_so_once_and_the_game_runs_on()
    {
        using var h = new GameTestHost();
        h.Load("bare", (w, _) =>
        {
            SceneObject o = w.CreateObject("Bare");
            // The body does have its FpkInput here; the CharacterMover alone is missing, which is
            // enough for its warning.
            o.AddComponent<FpkInput>();
            o.AddComponent<FpkBody>();
            o.AddComponent<FpkPlayer>();
            w.CreateObject("Pivot").AddComponent<FpkMouseLook>();
            w.CreateObject("Hud").AddComponent<FpkHud>();
        });
        // Over ten frames, a component that complained on each of them would make the list longer
        // than expected.
        h.Step(10);
        string[] warnings = h.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Text).ToArray();
        // The whole array is compared, so the order counts too: it is the order in which the
        // components were added above.
        Assert.Equal(
            [
                "FpkBody on 'Bare' needs a CharacterMover and an FpkInput on its object; the body stays still.",
                "FpkPlayer on 'Bare' has no weapon object.",
                "FpkMouseLook on 'Pivot' has no player object with an FpkInput; the view does not turn.",
                "FpkHud on 'Hud' has no player to show.",
            ],
            warnings);
        Assert.False(h.Log.Any(LogLevel.Error));
    }
}
