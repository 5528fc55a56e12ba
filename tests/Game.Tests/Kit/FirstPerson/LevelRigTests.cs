/*
 * Loads the real levels and checks that the player rig in them is complete and alone. The first
 * test runs a level for a second and follows the references between player, camera and weapon
 * object; the second walks through an exit to see that a scene change leaves one rig. Both count
 * players through the Players helper.
 */
using Engine.Diagnostics;
using Engine.Input;
using Game.Camera;
using Game.Kit.FirstPerson;
using Game.Tests.Flow;

namespace Game.Tests.Kit.FirstPerson;

public sealed class LevelRigTests
{
    private static List<FpkPlayer> Players(FlowHost h)
    {
        var list = new List<FpkPlayer>();
        h.World.FindComponents(list);
        return list;
    }

    [Theory]
    [InlineData("Level 1")]
    [InlineData("Level 2")]
    [InlineData("Level 3")]
    [InlineData("Level 4")]
    [InlineData("Level 5")]
    [InlineData("level2")]
    [InlineData("Level 8")]
    [InlineData("Level 9")]
    [InlineData("Level 10")]
    [InlineData("showcase")]
    [InlineData("player-test")]
    public void Every_level_holds_one_player_rig_whose_camera_runs(string level)
    {
        using var h = new FlowHost();
        h.LoadContent(level);
        h.StepSeconds(1f);
        // Warnings fail the test as well as errors, and the captured log is shown as the failure
        // message.
        Assert.False(h.Log.Any(LogLevel.Error) || h.Log.Any(LogLevel.Warning), h.LogText);
        FpkPlayer player = Assert.Single(Players(h));
        Assert.Equal("Player", player.Object.Tag);
        CameraControl camera = h.World.FindComponent<CameraControl>()!;
        Assert.True(camera.Enabled);
        Assert.Same(player.Object, camera.playerObj);
        Assert.Same(player.weaponObj, camera.weaponObj);
    }

    [Fact]
    public void Walking_into_level_1_s_exit_loads_level_2_with_its_own_single_rig()
    {
        using var h = new FlowHost();
        h.LoadContent("Level 1");
        h.StepSeconds(0.5f);
        // In the lane behind the north gate, facing the exit.
        h.World.FindWithTag("Player")!.GetComponent<FpkPlayer>()!.Relocate(new System.Numerics.Vector3(0f, 0f, 65f));
        h.Step();
        h.Input.Press(Key.W);
        // At most 600 frames are allowed for the walk, and the loop stops as soon as the scene
        // changes. If the exit does not work, the scene name check below fails.
        for (int i = 0; i < 600 && h.Host.Scenes.CurrentSceneName == "Level 1"; i++)
        {
            h.Step();
        }
        Assert.Equal("Level 2", h.Host.Scenes.CurrentSceneName);
        // The headless key would otherwise stay down and walk the new level's player forward.
        h.Input.Release(Key.W);
        h.StepSeconds(0.5f);
        // A player carried over from Level 1 would make this two.
        Assert.Single(Players(h));
    }
}
