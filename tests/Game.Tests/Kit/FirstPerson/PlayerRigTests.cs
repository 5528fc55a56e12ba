using Engine.Diagnostics;
using Game.Kit.FirstPerson;

namespace Game.Tests.Kit.FirstPerson;

public sealed class PlayerRigTests
{
    [Fact]
    public void The_rig_template_clones_without_complaint_and_holds_the_first_weapon()
    {
        using var rig = new PlayerRig();
        rig.Host.Step(10);
        Assert.False(rig.Host.Log.Any(LogLevel.Warning) || rig.Host.Log.Any(LogLevel.Error), string.Join("\n", rig.Host.Log.Entries.Select(e => e.Text)));
        Assert.Equal("Player", rig.Player.Object.Tag);
        Assert.Same(rig.Weapons.Object, rig.Player.weaponObj);
        Assert.Equal("Pistol", rig.Weapons.currentWeapon!.weaponName);
        Assert.Equal(5, rig.Weapons.weapons.Count);
        Assert.True(rig.Body.grounded);
        Assert.Equal(0f, rig.Body.fallingDistance);
    }
}
