/*
 * Checks that the field of view set in LookSettings reaches the projection matrix the renderer
 * uses. A host with a floor and the player rig runs for a number of fixed frames, and the matrix
 * is compared with the value computed from the angle. The T key then switches to third person and
 * the comparison is repeated.
 */
using System.Numerics;
using Desktop.Rendering;
using Engine.Content;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Physics;
using Game.Settings;
using Raylib_cs;

namespace Desktop.Tests.Rendering;

/// <summary>
/// The player's field-of-view option on the player rig, as far as the renderer's projection: first person, then
/// third person. Drawn in this process, in a window of its own.
/// </summary>
[Collection(nameof(ExclusiveScreen))]
public sealed class FieldOfViewTests
{
    private const int Width = 320;
    private const int Height = 180;

    [Theory]
    [InlineData(60f)]
    [InlineData(70f)]
    [InlineData(110f)]
    public void The_chosen_field_of_view_is_the_projection_the_renderer_draws_with_in_first_and_third_person(float degrees)
    {
        Assert.SkipWhen(Screen.Missing, Screen.NoDisplay);
        TestWindow.Open(Width, Height, "field of view test");
        try
        {
            using var host = new GameHost(new HostOptions { Seed = 1 });
            var renderer = new SceneRenderer();
            host.AddSystem(renderer);
            host.GetSystem<Engine.Audio.AudioSystem>();
            host.GetSystem<Engine.Animation.AnimationSystem>();
            // Set before the rig is cloned into the scene.
            host.GetSystem<LookSettings>().FieldOfView = degrees;
            Template rig = host.GetSystem<ContentSystem>().Library.LoadTemplate("player/Player Rig");
            host.CodeScenes.Add("rig", (world, _) =>
            {
                SceneObject floor = world.CreateObject("Floor");
                // A unit box scaled to height 1 and centred at -0.5 has its top at y = 0, where
                // the rig is placed.
                floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
                floor.Transform.LocalScale = new Vector3(50f, 1f, 50f);
                floor.AddComponent<ColliderBox>();
                world.Clone(rig, Vector3.Zero, Quaternion.Identity);
            });
            host.Scenes.LoadNow("rig");
            Frames(host, 30);
            // The scale is 1 / tan(half the angle); dividing by 360 halves the angle while
            // converting to radians. For 60 degrees it is 1 / tan(30°), about 1.732.
            float focal = 1f / MathF.Tan(degrees * MathF.PI / 360f);
            Assert.Equal(focal, renderer.Projection.M22, 1e-4f);
            // The horizontal scale shrinks by the aspect ratio: 1.732 × 180 / 320 is about 0.974.
            Assert.Equal(focal * Height / Width, renderer.Projection.M11, 1e-4f);

            HeadlessInputBackend keys = host.GetSystem<InputSystem>().Headless!;
            // The key is held for one frame, then 60 frames, one simulated second, let the switch
            // finish.
            keys.Press(Key.T);
            Frames(host, 1);
            keys.Release(Key.T);
            Frames(host, 60);
            // Without this check, the last comparison could pass while still in first person.
            Assert.True(host.World.FindComponent<Game.Camera.CameraControl>()!.thirdPersonActive);
            Assert.Equal(focal, renderer.Projection.M22, 1e-4f);
        }
        finally
        {
            // The host, declared inside the try, is disposed before this closes the window.
            Raylib.CloseWindow();
        }
    }

    private static void Frames(GameHost host, int count)
    {
        for (int i = 0; i < count; i++)
        {
            Raylib.BeginDrawing();
            // The fixed step makes the simulated time independent of how fast the machine draws.
            host.RunFrame(1f / 60f);
            Raylib.EndDrawing();
        }
    }
}
