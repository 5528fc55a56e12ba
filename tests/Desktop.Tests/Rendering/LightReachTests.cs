using System.Numerics;
using Desktop.Rendering;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Raylib_cs;
using EngineCamera = Engine.Rendering.Camera;

namespace Desktop.Tests.Rendering;

/// <summary>
/// The edges of what the renderer leaves out of a draw's lighting: a lamp outside the sphere around a wall that
/// reaches only its corner still lights that corner, a lamp whose range ends just before the wall leaves it exactly as unlit, fog that
/// starts behind the wall leaves it exactly as without fog, and fog that ends before it paints it the fog colour;
/// with more lamps than the shader takes, the lamp nearest the camera still lights the wall. Drawn in this process,
/// in a window of its own.
/// </summary>
[Collection(nameof(ExclusiveScreen))]
public sealed class LightReachTests
{
    private const int Width = 320;
    private const int Height = 180;
    private static readonly Vector3 WallFace = new(0f, 0f, 9.9f);

    private static readonly Dictionary<string, (Lamp? Lamp, FogSpan? Fog, Vector3 OnWall, Expect Expect)> Cases = new()
    {
        // The wall is 8 m wide at 10 m, white, lit by ambient 0.2 only.
        ["a lamp just in front of the middle"] = (new Lamp(new(0f, 0f, 8.9f), 2f), null, Vector3.Zero, Expect.Brighter),
        // Outside the sphere around the wall, but its range reaches over the wall's corner.
        ["a lamp off a corner, outside the wall's bounds"] = (new Lamp(new(5f, 5f, 9.4f), 2.5f), null, new(3.8f, 3.8f, 0f), Expect.Brighter),
        ["the same lamp seen from the middle"] = (new Lamp(new(5f, 5f, 9.4f), 2.5f), null, Vector3.Zero, Expect.Unlit),
        ["a lamp whose range ends 0.1 m before the wall"] = (new Lamp(new(0f, 0f, 7.8f), 2f), null, Vector3.Zero, Expect.Unlit),
        ["fog that starts behind the wall"] = (null, new FogSpan(12f, 30f), Vector3.Zero, Expect.Unlit),
        ["fog that ends before the wall"] = (null, new FogSpan(2f, 5f), Vector3.Zero, Expect.FogColour),
    };

    public static TheoryData<string> Stories => [.. Cases.Keys];

    [Theory]
    [MemberData(nameof(Stories))]
    public void What_a_draw_leaves_out_changes_none_of_its_pixels(string story)
    {
        (Lamp? lamp, FogSpan? fog, Vector3 onWall, Expect expect) = Cases[story];
        Assert.SkipWhen(Screen.Missing, Screen.NoDisplay);
        TestWindow.Open(Width, Height, "light reach test");
        try
        {
            Color unlit = Draw(null, null, WallFace + onWall);
            Color seen = Draw(lamp, fog, WallFace + onWall);
            var fogColour = Colours.ToRaylib(new Atmosphere().FogColour);
            switch (expect)
            {
                case Expect.Brighter:
                    Assert.True(seen.R > unlit.R + 20, $"{story}: {seen} against {unlit} unlit");
                    break;
                case Expect.Unlit:
                    Assert.Equal(unlit, seen);
                    break;
                case Expect.FogColour:
                    Assert.Equal((fogColour.R, fogColour.G, fogColour.B), (seen.R, seen.G, seen.B));
                    break;
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    [Fact]
    public void With_more_lamps_than_the_shader_takes_the_ones_nearest_the_camera_light_the_view()
    {
        Assert.SkipWhen(Screen.Missing, Screen.NoDisplay);
        TestWindow.Open(Width, Height, "light choice test");
        try
        {
            var near = new Lamp(new(0f, 0f, 8.9f), 2f);
            Color alone = Draw(near, null, WallFace);
            // Six lamps far behind the camera are switched on before the one in front of the wall.
            Color crowded = Draw(near, null, WallFace, farLamps: 6);
            Assert.Equal(alone, crowded);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>One frame of the scene; the colour drawn where the world point lands.</summary>
    private static Color Draw(Lamp? lamp, FogSpan? fog, Vector3 point, int farLamps = 0)
    {
        using var host = new GameHost(new HostOptions { Seed = 1 });
        var renderer = new SceneRenderer();
        host.AddSystem(renderer);
        host.CodeScenes.Add("wall", (world, _) => Build(world, lamp, fog, farLamps));
        host.Scenes.LoadNow("wall");
        Raylib.BeginDrawing();
        host.RunFrame(1f / 60f);
        Image image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        try
        {
            Assert.True(RenderBridge.WorldToScreen(point, renderer.View, renderer.Projection, Width, Height, out Vector2 at));
            return Raylib.GetImageColor(image, (int)at.X, (int)at.Y);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static void Build(World world, Lamp? lamp, FogSpan? fog, int farLamps)
    {
        for (int i = 0; i < farLamps; i++)
        {
            Light far = world.CreateObject("Far Lamp").AddComponent<Light>();
            far.Transform.Position = new Vector3(i * 3f, 0f, -60f);
            far.Kind = LightKind.Point;
            far.Range = 5f;
        }
        world.CreateObject("Camera").AddComponent<EngineCamera>();
        Atmosphere air = world.CreateObject("Air").AddComponent<Atmosphere>();
        air.Ambient = new Vector4(0.2f, 0.2f, 0.2f, 1f);
        if (fog is FogSpan f)
        {
            air.Fog = true;
            (air.FogStart, air.FogEnd) = (f.Start, f.End);
        }
        SceneObject wall = world.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0f, 0f, 10f);
        wall.Transform.LocalScale = new Vector3(8f, 8f, 0.2f);
        wall.AddComponent<MeshRenderer>();
        if (lamp is Lamp l)
        {
            SceneObject o = world.CreateObject("Lamp");
            o.Transform.Position = l.Position;
            Light light = o.AddComponent<Light>();
            light.Kind = LightKind.Point;
            light.Range = l.Range;
            light.Intensity = 8f;
        }
    }

    private enum Expect
    {
        Brighter,
        Unlit,
        FogColour,
    }

    private readonly record struct Lamp(Vector3 Position, float Range);

    private readonly record struct FogSpan(float Start, float End);
}
