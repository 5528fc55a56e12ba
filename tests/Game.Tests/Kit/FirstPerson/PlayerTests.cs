/*
 * Checks the player component: relocation, the time scale at start, damage and death with the
 * level restart, and the use ray. Each test builds a PlayerRig, with a usable button added through
 * the build callback where one is needed, and acts through direct calls or keys. When a test
 * reloads the level or lets it restart, the rig's handles still refer to the old player, so the
 * new one has to be found by its tag.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Game.Kit.FirstPerson;

namespace Game.Tests.Kit.FirstPerson;

public sealed class PlayerTests
{
    [Fact]
    public void A_relocation_moves_the_player_and_tells_the_camera_to_jump_with_it()
    {
        using var rig = new PlayerRig();
        rig.Host.StepSeconds(1f);
        var to = new Vector3(30f, 0f, -12f);
        rig.Player.Relocate(to);
        // These checks come before the next frame, so Relocate itself must write the camera's
        // fields. Otherwise the camera would glide over from the old place.
        Assert.Equal(to, rig.Player.Transform.Position);
        Assert.Equal(rig.Now, rig.Control.movingTime);
        Assert.Equal(to, rig.Control.camPos);
        Assert.Equal(to, rig.Control.targetPos);
        Assert.Equal(to, rig.Control.tempLerpPos);
        rig.Host.Step();
        Assert.True(Vector3.Distance(to, rig.Player.Transform.Position) < 0.05f);
    }

    [Fact]
    public void The_player_sets_the_time_scale_to_1_when_it_starts()
    {
        using var rig = new PlayerRig();
        rig.Host.Host.Time.TimeScale = 0f;
        // Loading by the name that PlayerRig registered builds the scene again. Its new player
        // must set the scale to 1 even though game time stood still until then.
        rig.Host.Host.Scenes.Load("rig");
        rig.Host.Step(2);
        Assert.Equal(1f, rig.Host.Host.Time.TimeScale);
    }

    [Fact]
    public void Shots_reduce_the_hit_points_death_stops_the_body_and_the_level_restarts()
    {
        using var rig = new PlayerRig();
        SceneObject first = rig.Player.Object;
        rig.Player.ApplyDamage(new FpkDamage(30f, Vector3.Zero, Vector3.UnitZ, null, FpkDamageKind.Shot));
        Assert.Equal(70f, rig.Player.hitPoints);
        Assert.Equal(rig.Now, rig.Player.lastDamageTime);
        // 70 - 80 would be -10; the hit points stop at 0.
        rig.Player.ApplyDamage(new FpkDamage(80f, Vector3.Zero, Vector3.UnitZ, null, FpkDamageKind.Shot));
        Assert.True(rig.Player.dead);
        Assert.Equal(0f, rig.Player.hitPoints);
        Assert.Contains(rig.Host.Log.Entries, e => e.Text == "The player died");
        // Forward is held for a second after death, and the body must not leave its place.
        rig.Keys.Press(Key.W);
        rig.Host.StepSeconds(1f);
        Assert.True(MathF.Abs(rig.Player.Transform.Position.Z) < 0.01f);
        // With the second before, 3.5 s have passed since the death, enough for the restart to
        // have happened.
        rig.Host.StepSeconds(2.5f);
        SceneObject again = rig.Host.World.FindWithTag("Player")!;
        Assert.NotSame(first, again);
        Assert.False(again.GetComponent<FpkPlayer>()!.dead);
        Assert.Equal(100f, again.GetComponent<FpkPlayer>()!.hitPoints);
    }

    [Fact]
    public void The_use_ray_shows_the_prompt_of_what_it_points_at_and_use_ends_the_sprint()
    {
        FpkUseEvent? button = null;
        using var rig = new PlayerRig(w =>
        {
            SceneObject b = w.CreateObject("Button");
            // The button is straight ahead at the standing eye height of 1.6 m, so the level view
            // ray meets it, 40 m away.
            b.Transform.Position = new Vector3(0f, 1.6f, 40f);
            b.AddComponent<ColliderBox>();
            button = b.AddComponent<FpkUseEvent>();
            button.prompt = "Press the button";
        });
        // The camera eases up to the eye height first.
        rig.Host.StepSeconds(1f);
        Assert.True(rig.Player.useActive);
        Assert.Equal("Press the button", rig.Player.usePrompt);
        rig.Keys.Press(Key.LeftShift);
        rig.Keys.Press(Key.W);
        rig.Host.StepSeconds(0.5f);
        Assert.True(rig.Body.sprintActive);
        rig.Tap(Key.F);
        Assert.Equal(1, button!.uses);
        Assert.False(rig.Body.sprintActive);
        // The sprint comes back only with a new press of the sprint input.
        rig.Host.StepSeconds(0.3f);
        Assert.False(rig.Body.sprintActive);
        // The frame between release and press lets the game see the key as up; without it the
        // second press would look like the same hold.
        rig.Keys.Release(Key.LeftShift);
        rig.Host.Step();
        rig.Keys.Press(Key.LeftShift);
        rig.Host.Step(2);
        Assert.True(rig.Body.sprintActive);
        // Turned away, nothing is usable.
        rig.Keys.Release(Key.W);
        // A yaw of 90 degrees faces along X while the button lies along Z. The prompt must go back
        // to an empty string, not keep the last text.
        rig.Look.yaw = 90f;
        rig.Host.Step(3);
        Assert.False(rig.Player.useActive);
        Assert.Equal("", rig.Player.usePrompt);
    }

    [Fact]
    public void A_use_target_farther_than_500_units_is_out_of_reach()
    {
        using var rig = new PlayerRig(w =>
        {
            SceneObject b = w.CreateObject("Far Button");
            // The box is 1 m deep, so its near face is about 500.5 m from the start, just over the
            // limit. Moving the player to z = 10 brings that down to about 490.5 m, within reach.
            b.Transform.Position = new Vector3(0f, 1.6f, 501f);
            b.AddComponent<ColliderBox>();
            b.AddComponent<FpkUseEvent>();
        });
        rig.Host.StepSeconds(1f);
        Assert.False(rig.Player.useActive);
        rig.Body.Transform.Position = new Vector3(0f, 0f, 10f);
        rig.Host.StepSeconds(1f);
        Assert.True(rig.Player.useActive);
    }
}
