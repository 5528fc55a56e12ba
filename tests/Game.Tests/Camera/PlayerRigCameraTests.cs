/*
 * Checks the camera end to end, with keys as the only input after start-up. Because the kit
 * computes its own movement and bob here, the tests compare distances against tolerances instead
 * of exact values. Each one lets the rig settle, presses or taps a key, steps the host and looks
 * at the result.
 */
using System.Numerics;
using Engine.Diagnostics;
using Engine.Input;
using Game.Tests.Kit.FirstPerson;

namespace Game.Tests.Camera;

/// <summary>The camera on the player rig template, with the whole kit running and driven by keys.</summary>
public sealed class PlayerRigCameraTests
{
    [Fact]
    public void The_rig_camera_sits_at_the_eyes_and_follows_a_walking_player()
    {
        using var rig = new PlayerRig();
        rig.Host.StepSeconds(1.5f);
        Assert.False(rig.Host.Log.Any(LogLevel.Warning) || rig.Host.Log.Any(LogLevel.Error), string.Join("\n", rig.Host.Log.Entries.Select(e => e.Text)));
        Assert.True(rig.Control.Enabled);
        Vector3 eyes = rig.Player.Transform.Position + Vector3.UnitY * rig.Body.eyeHeight;
        Assert.True(Vector3.Distance(eyes, rig.Camera.Transform.Position) < 0.05f, $"camera at {rig.Camera.Transform.Position}, eyes at {eyes}");

        rig.Keys.Press(Key.W);
        rig.Host.StepSeconds(1f);
        Vector3 walked = rig.Player.Transform.Position;
        // Makes sure the key really moved the player; a camera close to a standing body would
        // prove nothing about following.
        Assert.True(walked.Z > 1f, $"player at {walked}");
        // The smoothed camera trails the walking body by well under a step.
        Vector3 flat = rig.Camera.Transform.Position - walked;
        // Dropping the height leaves only the horizontal lag, without the eye height.
        flat.Y = 0f;
        Assert.True(flat.Length() < 0.5f, $"camera {flat.Length()} m off the body");
        rig.Keys.Release(Key.W);
    }

    [Fact]
    public void The_toggle_key_goes_to_third_person_behind_the_player_and_a_quick_tap_glides_back()
    {
        using var rig = new PlayerRig();
        rig.Host.StepSeconds(1f);
        rig.Tap(Key.T);
        Assert.True(rig.Control.thirdPersonActive);
        rig.Host.StepSeconds(2f);
        Vector3 player = rig.Player.Transform.Position;
        // Measured from the player's own position, not from the eyes.
        float behind = Vector3.Distance(player, rig.Camera.Transform.Position);
        Assert.True(behind > 4f, $"camera {behind} m from the player");
        Assert.True(rig.Look.thirdPerson);

        rig.Tap(Key.T);
        // Leaves time for the glide back, after which both third-person flags must be off and
        // mouse look on again.
        rig.Host.StepSeconds(1.5f);
        Assert.False(rig.Control.thirdPersonActive);
        Assert.False(rig.Control.tpState);
        Assert.True(rig.Look.Enabled);
        Vector3 eyes = rig.Player.Transform.Position + Vector3.UnitY * rig.Body.eyeHeight;
        Assert.True(Vector3.Distance(eyes, rig.Camera.Transform.Position) < 0.1f, $"camera at {rig.Camera.Transform.Position}, eyes at {eyes}");
    }

    [Fact]
    public void A_jump_lowers_the_gun_on_landing()
    {
        using var rig = new PlayerRig();
        rig.Host.StepSeconds(1.5f);
        rig.Tap(Key.Space);
        float lowest = 0f;
        for (int i = 0; i < 120; i++)
        {
            rig.Host.Step();
            // The dip is over by the end of the loop, so its lowest value has to be caught on the
            // way; the final zero shows that the gun came back up.
            lowest = MathF.Min(lowest, rig.Sights.jumpAmt);
        }
        Assert.True(lowest < -0.01f, $"lowest dip {lowest}");
        Assert.Equal(0f, rig.Sights.jumpAmt);
    }
}
