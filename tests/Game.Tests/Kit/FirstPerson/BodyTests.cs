/*
 * Checks the player's body: walking speeds, stances, jumping and falling, and leaning. Each test
 * builds a PlayerRig, adds any obstacles through its build callback, presses keys on the headless
 * keyboard and steps the host, then reads the public state of rig.Body. Stance and lean keys are
 * followed by half a second of game time, because eye height, capsule and lean need time to
 * settle.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Physics;

namespace Game.Tests.Kit.FirstPerson;

public sealed class BodyTests
{
    [Theory]
    [InlineData(false, false, 4f)]
    [InlineData(true, false, 7f)]
    [InlineData(false, true, 2f)]
    public void Walking_sprinting_and_crouching_move_at_their_speeds_and_set_their_flags(bool sprint, bool crouch, float speed)
    {
        using var rig = new PlayerRig();
        if (crouch)
        {
            // Crouch is a toggle, so a tap is enough and the stance outlasts the key; sprint works
            // only while its key is held.
            rig.Tap(Key.C);
        }
        if (sprint)
        {
            rig.Keys.Press(Key.LeftShift);
        }
        rig.Keys.Press(Key.W);
        // The first half second is left out of the measurement so that getting up to speed does
        // not lower the result. The distance over the next full second is then the speed in metres
        // per second.
        rig.Host.StepSeconds(0.5f);
        float z0 = rig.Body.Transform.Position.Z;
        rig.Host.StepSeconds(1f);
        float travelled = rig.Body.Transform.Position.Z - z0;
        Assert.Equal(speed, travelled, 1);
        Assert.True(rig.Body.moving);
        Assert.Equal(sprint, rig.Body.sprintActive);
        Assert.Equal(crouch, rig.Body.crouched);
        Assert.False(rig.Body.prone);
        // In the sprint case Left Shift stays down, so the sprint flag must drop because the
        // movement ends.
        rig.Keys.Release(Key.W);
        rig.Host.Step(2);
        Assert.False(rig.Body.moving);
        Assert.False(rig.Body.sprintActive);
    }

    [Fact]
    public void Crouch_and_prone_lower_the_eye_and_shrink_the_capsule_and_standing_needs_headroom()
    {
        using var rig = new PlayerRig(w =>
        {
            // A low ceiling 3 m ahead: 1 m above the floor, room for lying but not for crouching.
            SceneObject roof = w.CreateObject("Roof");
            // The box is 0.5 m thick around y = 1.25 and 6 m long around z = 6, so its underside
            // is at 1 m and it covers z from 3 to 9. The prone capsule of 0.8 m fits below it, the
            // crouched one of 1.2 m does not.
            roof.Transform.Position = new Vector3(0f, 1.25f, 6f);
            roof.Transform.LocalScale = new Vector3(6f, 0.5f, 6f);
            roof.AddComponent<ColliderBox>();
        });
        Assert.Equal(1.6f, rig.Body.eyeHeight);
        rig.Tap(Key.C);
        rig.Host.StepSeconds(0.5f);
        Assert.True(rig.Body.crouched);
        Assert.Equal(1f, rig.Body.eyeHeight);
        Assert.Equal(1.2f, rig.Body.capsule!.Height, 3);
        rig.Tap(Key.B);
        rig.Host.StepSeconds(0.5f);
        Assert.True(rig.Body.prone);
        Assert.False(rig.Body.crouched);
        Assert.Equal(0.4f, rig.Body.eyeHeight);
        Assert.Equal(0.8f, rig.Body.capsule.Height, 3);
        // Crawl under the roof; there, getting up is refused.
        rig.Hold(Key.W, 5f);
        Assert.True(rig.Body.Transform.Position.Z > 4.5f, $"at {rig.Body.Transform.Position}");
        // B asks to stand up and C to crouch. Both need more than the 1 m available, so the body
        // must stay prone after either.
        rig.Tap(Key.B);
        rig.Tap(Key.C);
        Assert.True(rig.Body.prone);
        Assert.False(rig.Body.crouched);
        // Back out in the open, prone goes straight to standing.
        rig.Hold(Key.S, 5f);
        // The same key that lay the player down now raises him, past the crouch, to the full 1.8
        // m.
        rig.Tap(Key.B);
        rig.Host.StepSeconds(0.5f);
        Assert.False(rig.Body.prone);
        Assert.False(rig.Body.crouched);
        Assert.Equal(1.8f, rig.Body.capsule.Height, 3);
    }

    [Fact]
    public void A_jump_sets_the_jumping_flag_until_landing_and_a_fall_counts_its_distance()
    {
        using var rig = new PlayerRig(w =>
        {
            SceneObject ledge = w.CreateObject("Ledge");
            // The ledge covers z from 18 to 22 with its top at y = 5, well away from the jump made
            // at the origin.
            ledge.Transform.Position = new Vector3(0f, 2.5f, 20f);
            ledge.Transform.LocalScale = new Vector3(4f, 5f, 4f);
            ledge.AddComponent<ColliderBox>();
        });
        rig.Tap(Key.Space);
        Assert.True(rig.Body.jumping);
        Assert.False(rig.Body.grounded);
        float peak = 0f;
        // The frame limit ends the loop even if the body never lands; the grounded check after it
        // then fails instead of the test hanging. The flight itself should last 2 × 5 ÷ 20 = 0.5
        // s.
        for (int i = 0; i < 60 && !rig.Body.grounded; i++)
        {
            rig.Host.Step();
            peak = MathF.Max(peak, rig.Body.Transform.Position.Y);
        }
        Assert.True(rig.Body.grounded);
        Assert.False(rig.Body.jumping);
        Assert.Equal(0f, rig.Body.fallingDistance);
        // Take-off speed 5 and gravity 20 give a peak of 5² ÷ 40 = 0.625 m.
        Assert.Equal(0.625f, peak, 1);

        // Off a 5 m ledge: the falling distance grows past the grounded limit, then resets on landing.
        rig.Body.Transform.Position = new Vector3(0f, 5f, 20f);
        // The position was set directly, so a few frames must pass before the body finds the ledge
        // under it. Walking off only counts as a fall if it starts out grounded.
        rig.Host.Step(3);
        Assert.True(rig.Body.grounded);
        rig.Keys.Press(Key.W);
        float most = 0f;
        // The body is grounded on the ledge when the loop begins, so being grounded cannot be the
        // only end condition. While no fall has been measured the loop goes on; after that, the
        // first grounded frame is the landing.
        for (int i = 0; i < 240 && (most == 0f || !rig.Body.grounded); i++)
        {
            rig.Host.Step();
            most = MathF.Max(most, rig.Body.fallingDistance);
        }
        Assert.True(rig.Body.grounded);
        // Rounded to whole metres, as the largest value seen depends on where the last airborne
        // frame falls.
        Assert.Equal(5f, most, 0);
        Assert.False(rig.Body.jumping);
        Assert.Equal(0f, rig.Body.fallingDistance);
    }

    [Theory]
    [InlineData(Key.X, 1f)]
    [InlineData(Key.Z, -1f)]
    public void Leaning_shifts_the_view_and_moves_the_lean_point_and_collider(Key key, float sign)
    {
        using var rig = new PlayerRig();
        rig.Keys.Press(key);
        rig.Host.StepSeconds(0.5f);
        Assert.Equal(sign, rig.Body.leanAmt, 3);
        // A full lean, 1 or -1, moves the head 0.5 m to the side. The lean point and its collider
        // must both be there, at the standing eye height of 1.6 m.
        Assert.Equal(sign * 0.5f, rig.Body.leanPos, 3);
        Vector3 expected = rig.Body.Transform.Position + new Vector3(sign * 0.5f, 1.6f, 0f);
        Assert.True(Vector3.Distance(expected, rig.Body.leanPoint!.Position) < 0.01f, $"{rig.Body.leanPoint.Position}");
        Assert.True(Vector3.Distance(expected, rig.Body.leanCollider!.Transform.Position) < 0.01f);
        rig.Keys.Release(key);
        rig.Host.StepSeconds(0.5f);
        Assert.Equal(0f, rig.Body.leanAmt);
    }

    [Fact]
    public void A_wall_beside_the_head_limits_the_lean()
    {
        using var rig = new PlayerRig(w =>
        {
            SceneObject wall = w.CreateObject("Wall");
            wall.Transform.Position = new Vector3(0.7f, 1.5f, 0f);
            wall.Transform.LocalScale = new Vector3(0.2f, 3f, 4f);
            wall.AddComponent<ColliderBox>();
        });
        rig.Keys.Press(Key.X);
        rig.Host.StepSeconds(0.5f);
        // The wall face is 0.6 m from the head, which keeps 0.25 m from it: 0.35 m of the 0.5 m lean.
        Assert.Equal(0.7f, rig.Body.leanAmt, 2);
        // X stays down, so the lean has to end because of the sprint and not because its key was
        // released.
        rig.Keys.Press(Key.LeftShift);
        rig.Keys.Press(Key.W);
        rig.Host.StepSeconds(0.5f);
        Assert.True(rig.Body.sprintActive);
        Assert.Equal(0f, rig.Body.leanAmt);
    }
}
