/*
 * Tests how the player and its surroundings act on each other: a water volume that makes it swim,
 * the switch between first and third person, and a shift of the whole world back to the origin.
 * Each test builds its own PlayerRig, changes the scene through keys or by moving objects, steps
 * the world and reads the flags and times that the components have recorded. The components react
 * during steps, so a step has to come between a change and its check.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Game.Kit.FirstPerson;

namespace Game.Tests.Kit.FirstPerson;

public sealed class WorldTests
{
    /// <summary>
    /// Centre 1.25 and height 2.5 put the bottom at 0 and the surface at 2.5; along z the water
    /// spans 6 to 14. As a trigger it lets the player walk in.
    /// </summary>
    private static Action<World> Pool => w =>
    {
        SceneObject water = w.CreateObject("Water");
        water.Transform.Position = new Vector3(0f, 1.25f, 10f);
        water.Transform.LocalScale = new Vector3(8f, 2.5f, 8f);
        water.AddComponent<ColliderBox>().IsTrigger = true;
        water.AddComponent<FpkWaterZone>();
    };

    [Fact]
    public void Walking_into_deep_water_swims_and_the_view_below_the_surface_is_under_water()
    {
        using var rig = new PlayerRig(Pool);
        var zone = rig.Host.World.FindByName("Water")!.GetComponent<FpkWaterZone>()!;
        rig.Host.StepSeconds(0.5f);
        Assert.Equal(2.5f, zone.surfaceHeight, 3);
        rig.Keys.Press(Key.W);
        // The walk must end between z 6 and z 14, past the near edge but short of the far one.
        rig.Host.StepSeconds(2.5f);
        rig.Keys.Release(Key.W);
        rig.Host.StepSeconds(0.5f);
        Assert.Same(rig.Body, zone.bodyInside);
        Assert.True(rig.Body.swimming);
        Assert.Equal(rig.Body.swimEyeHeight, rig.Body.eyeHeight);
        // The eye is 1.4 m above the feet on the floor, the surface at 2.5 m.
        Assert.True(zone.viewUnderwater);
        Assert.True(rig.Control.viewUnderwater);
        // Swimming up by holding jump brings the eye out of the water.
        rig.Keys.Press(Key.Space);
        rig.Host.StepSeconds(1.5f);
        Assert.False(rig.Control.viewUnderwater, $"feet {rig.Body.Transform.Position} camera {rig.Camera.Transform.Position} swim {rig.Body.swimming}");
        rig.Keys.Release(Key.Space);
        // Out of the pool at the far side, on the floor again: no swimming, dry view.
        rig.Body.Transform.Position = new Vector3(0f, 0f, 20f);
        rig.Host.StepSeconds(0.5f);
        Assert.False(rig.Body.swimming);
        Assert.Null(zone.bodyInside);
        Assert.False(rig.Control.viewUnderwater);
    }

    [Fact]
    public void The_third_person_character_registers_with_the_camera_and_shows_its_model_only_in_third_person()
    {
        using var rig = new PlayerRig();
        var character = rig.Find<FpkThirdPersonCharacter>("Player");
        Assert.Same(rig.Player.Object, rig.Control.PlayerCharacterObj);
        Assert.Same(character, rig.Control.PlayerCharacterComponent);
        Assert.False(character.model!.ActiveSelf);
        Assert.True(rig.Weapons.currentWeapon!.model!.ActiveSelf);
        rig.Tap(Key.T);
        rig.Host.Step();
        Assert.True(rig.Control.thirdPersonActive);
        Assert.True(character.model.ActiveSelf);
        Assert.False(rig.Weapons.currentWeapon.model!.ActiveSelf);
        // A quick press and release glides back; its end records the switch time.
        rig.Host.StepSeconds(1f);
        rig.Tap(Key.T);
        rig.Host.StepSeconds(2f);
        Assert.False(rig.Control.thirdPersonActive);
        Assert.False(character.model.ActiveSelf);
        Assert.True(rig.Weapons.currentWeapon.model.ActiveSelf);
        // The glide back ended during the last 2 s, so the recorded time must lie in that span,
        // whichever frame it was.
        Assert.InRange(character.switchTime, rig.Now - 2f, rig.Now);
    }

    [Fact]
    public void Straying_past_the_threshold_shifts_the_world_back_and_records_the_time()
    {
        using var rig = new PlayerRig(w =>
        {
            SceneObject marker = w.CreateObject("Marker");
            marker.Transform.Position = new Vector3(5f, 0f, 5f);
        });
        var recenter = rig.Player.Object.AddComponent<FpkWorldRecenter>();
        recenter.threshold = 50f;
        rig.Host.Step();
        Assert.Equal(0, recenter.recenterCount);
        // 60 m exceeds the 50 m threshold, so the next step must move everything back by the
        // player's x and z.
        rig.Player.Relocate(new Vector3(60f, 0f, 10f));
        rig.Host.Step();
        Assert.Equal(1, recenter.recenterCount);
        Assert.Equal(rig.Now, recenter.lastRecenterTime);
        Vector3 p = rig.Player.Transform.Position;
        Assert.True(MathF.Abs(p.X) < 0.1f && MathF.Abs(p.Z) < 0.1f, $"{p}");
        // Shifted by the player's (60, 0, 10), the marker goes from (5, 0, 5) to (-55, 0, -5),
        // which keeps its place relative to the player.
        Assert.Equal(new Vector3(-55f, 0f, -5f), rig.Host.World.FindByName("Marker")!.Transform.Position);
    }
}
