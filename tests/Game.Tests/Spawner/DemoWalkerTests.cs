/*
 * Drives the demo walker in a headless host and checks what held keys do to its body, stamina,
 * footstep sounds and cursor. Each test builds its own Walk, which loads the scene, lets it settle
 * and exposes the parts a test sets or reads. The test then presses keys on the headless input
 * backend, steps the host and compares the outcome. A pressed key stays held until it is released,
 * and disposing the Walk disposes the host.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Engine.UI;
using Game.Spawner;

namespace Game.Tests.Spawner;

public sealed class DemoWalkerTests
{
    /// <summary>The walker standing on a floor (tagged as asked), with a stamina bar found by name.</summary>
    private sealed class Walk : IDisposable
    {
        public Walk(string floorTag = SceneObject.Untagged)
        {
            Host = new GameTestHost();
            Audio = Host.Host.GetSystem<AudioSystem>();
            Host.Load("walk", (w, _) =>
            {
                SceneObject floor = w.CreateObject("Floor");
                floor.Tag = floorTag;
                floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
                floor.Transform.LocalScale = new Vector3(200f, 1f, 200f);
                floor.AddComponent<ColliderBox>();
                SceneObject canvas = w.CreateObject("Canvas");
                canvas.AddComponent<UiCanvas>();
                // Bar and Walker are assigned inside the load callback, hence their private
                // setters and null! initial values; they are usable once Load has run it.
                Bar = w.CreateObject(VornCharacterController.StaminaBarName, canvas.Transform).AddComponent<UiSlider>();
                SceneObject walker = w.CreateObject("Walker");
                walker.Transform.Position = new Vector3(0f, 1f, 0f);
                walker.AddComponent<ColliderCapsule>();
                walker.AddComponent<PhysicsBody>();
                walker.AddComponent<AudioSource>().PlayOnCreation = false;
                Walker = walker.AddComponent<VornCharacterController>();
                Walker.footStepSound = Audio.Clips.Get("footstep-1");
                walker.AddComponent<VornHideMouse>();
            });
            Keys = Host.Host.GetSystem<InputSystem>().Headless!;
            // The walker is created at height 1 above the floor, so it gets a second to come to
            // rest before a test reads velocity or grounding.
            Host.StepSeconds(1f);
        }

        public GameTestHost Host { get; }

        public AudioSystem Audio { get; }

        public UiSlider Bar { get; private set; } = null!;

        public VornCharacterController Walker { get; private set; } = null!;

        public HeadlessInputBackend Keys { get; }

        /// <summary>
        /// Counts plays since the backend began recording, so a test takes the number beforehand
        /// and compares differences.
        /// </summary>
        public int Footsteps => ((HeadlessAudioBackend)Audio.Backend).Plays.Count(p => p.Clip.Name == "footstep-1");

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Creation_freezes_the_body_and_switches_its_gravity_off_and_the_jump_speed_is_the_root_of_40()
    {
        using var w = new Walk();
        Assert.True(w.Walker.rb!.FreezeRotation);
        Assert.False(w.Walker.rb.UseGravity);
        Assert.Same(w.Bar, w.Walker.staminaBar);
        Assert.Equal(MathF.Sqrt(40f), w.Walker.CalculateJumpVerticalwalkSpeed(), 5);
        Assert.True(w.Walker.grounded || w.Walker.rb.Velocity.Length() < 0.05f);
    }

    [Theory]
    [InlineData(Key.W, true)]
    [InlineData(Key.S, false)]
    [InlineData(Key.A, false)]
    public void Running_forward_drains_stamina_and_steps_at_every_physics_step_and_sideways_drains_nothing(Key key, bool drains)
    {
        // Fifty steps of 0.02 make one second, in which running forward costs about 0.1 of a full
        // stamina of 1. The bar must show the same value. S and A also produce 50 footsteps but
        // leave stamina at exactly 1.
        using var w = new Walk();
        w.Keys.Press(Key.LeftShift);
        w.Keys.Press(key);
        int before = w.Footsteps;
        w.Host.Step(50, 0.02f);
        Assert.Equal(50, w.Footsteps - before);
        if (drains)
        {
            Assert.InRange(w.Walker.stamina, 0.89f, 0.91f);
            Assert.InRange(w.Bar.Value, 0.89f, 0.91f);
        }
        else
        {
            Assert.Equal(1f, w.Walker.stamina);
        }
    }

    [Fact]
    public void Walking_steps_only_while_a_movement_key_is_held_and_recovers_stamina()
    {
        using var w = new Walk();
        w.Walker.stamina = 0.5f;
        int before = w.Footsteps;
        // The idle second must add no footsteps, so the earlier count still serves as the base for
        // the 50 steps taken with D held. Recovery is about 0.04 in that second, from 0.5 to
        // between 0.54 and 0.546.
        w.Host.Step(50, 0.02f);
        Assert.Equal(before, w.Footsteps);
        Assert.InRange(w.Walker.stamina, 0.54f, 0.546f);
        w.Keys.Press(Key.D);
        w.Host.Step(50, 0.02f);
        Assert.Equal(50, w.Footsteps - before);
        Assert.True(w.Walker.rb!.Velocity.X > 5f);
    }

    [Fact]
    public void Shift_with_no_stamina_left_stops_all_steering()
    {
        using var w = new Walk();
        // A remainder of 0.01 already counts as used up: W has no effect while shift is held, and
        // the value neither drains nor recovers.
        w.Walker.stamina = 0.01f;
        w.Keys.Press(Key.LeftShift);
        w.Keys.Press(Key.W);
        w.Host.Step(30, 0.02f);
        Assert.True(w.Walker.rb!.Velocity.Length() < 0.05f);
        Assert.Equal(0.01f, w.Walker.stamina, 5);
    }

    [Fact]
    public void On_a_tagged_floor_the_walker_can_neither_move_nor_jump()
    {
        // The default floor is untagged; any contact here is with a floor tagged "Props", which
        // must not count as ground.
        using var w = new Walk("Props");
        w.Keys.Press(Key.W);
        w.Keys.Press(Key.Space);
        w.Host.Step(30, 0.02f);
        Assert.False(w.Walker.grounded);
        Assert.True(MathF.Abs(w.Walker.rb!.Velocity.Z) < 0.05f);
        Assert.True(w.Walker.rb.Velocity.Y < 0.5f);
    }

    [Fact]
    public void Jumping_leaves_the_ground_at_the_jump_speed()
    {
        using var w = new Walk();
        w.Keys.Press(Key.Space);
        // The launch speed is the root of 40, about 6.32; the limit of 5 leaves room for what
        // gravity takes off within two steps.
        w.Host.Step(2, 0.02f);
        Assert.True(w.Walker.rb!.Velocity.Y > 5f);
    }

    [Fact]
    public void Escape_toggles_between_a_hidden_confined_cursor_and_a_free_visible_one()
    {
        using var w = new Walk();
        InputSystem input = w.Host.Host.GetSystem<InputSystem>();
        Assert.Equal((CursorLock.Confined, false), (input.CursorLock, input.CursorVisible));
        w.Keys.Press(Key.Escape);
        w.Host.Step();
        Assert.Equal((CursorLock.None, true), (input.CursorLock, input.CursorVisible));
        // The release gets a frame of its own, so that the next press arrives as a new one and not
        // as a key still held.
        w.Keys.Release(Key.Escape);
        w.Host.Step();
        w.Keys.Press(Key.Escape);
        w.Host.Step();
        Assert.Equal((CursorLock.Confined, false), (input.CursorLock, input.CursorVisible));
    }
}
