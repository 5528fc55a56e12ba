using System.Numerics;
using Desktop.Rendering;
using Engine.Core;
using Engine.Hosting;
using Engine.Maths;
using Engine.Quality;
using Engine.Rendering;
using Raylib_cs;
using EngineCamera = Engine.Rendering.Camera;
using EngineMaterial = Engine.Rendering.Material;

namespace Desktop.Tests.Rendering;

/// <summary>
/// A white wall faced head-on under a sun from its left and in front: a normal map that points straight out of the
/// surface shades it as no normal map does, one whose normals lean along the texture's u (which runs to the world's
/// −x on the wall's face towards the camera, the sun's side) makes it brighter, and one that leans the other way
/// darker. Drawn in this process, in a window of its own.
/// </summary>
[Collection(nameof(ExclusiveScreen))]
public sealed class NormalMapTests
{
    private const int Width = 320;
    private const int Height = 180;

    [Fact]
    public void The_normal_map_turns_the_light_on_the_wall_the_way_its_normals_lean()
    {
        Assert.SkipWhen(Screen.Missing, Screen.NoDisplay);
        TestWindow.Open(Width, Height, "normal map test");
        try
        {
            int none = Draw(null).G;
            int flat = Draw(Leaning(0f)).G;
            int towards = Draw(Leaning(0.6f)).G;
            int away = Draw(Leaning(-0.6f)).G;
            Assert.InRange(flat - none, -3, 3);
            Assert.True(towards > flat + 15, $"leaning towards the sun {towards}, flat {flat}");
            Assert.True(away < flat - 15, $"leaning away {away}, flat {flat}");
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>A normal map whose every normal leans by <paramref name="u"/> along the texture's u.</summary>
    private static Texture Leaning(float u)
    {
        Vector3 n = Vector3.Normalize(new Vector3(u, 0f, 1f));
        byte[] px = new byte[4 * 4 * 4];
        for (int i = 0; i < 16; i++)
        {
            px[i * 4] = (byte)MathF.Round((n.X * 0.5f + 0.5f) * 255f);
            px[i * 4 + 1] = (byte)MathF.Round((n.Y * 0.5f + 0.5f) * 255f);
            px[i * 4 + 2] = (byte)MathF.Round((n.Z * 0.5f + 0.5f) * 255f);
            px[i * 4 + 3] = 255;
        }
        return Texture.FromPixels($"leaning {u}", 4, 4, px);
    }

    /// <summary>One frame of the wall with the normal map (or none); the colour at the middle of the picture.</summary>
    private static Color Draw(Texture? normalMap)
    {
        using var host = new GameHost(new HostOptions { Seed = 1 });
        host.AddSystem(new SceneRenderer());
        host.GetSystem<QualitySystem>().ShadowCascades = 0;
        host.CodeScenes.Add("wall", (world, _) => Build(world, normalMap));
        host.Scenes.LoadNow("wall");
        Raylib.BeginDrawing();
        host.RunFrame(1f / 60f);
        Image image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        try
        {
            return Raylib.GetImageColor(image, Width / 2, Height / 2);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static void Build(World world, Texture? normalMap)
    {
        world.CreateObject("Camera").AddComponent<EngineCamera>();
        Atmosphere air = world.CreateObject("Air").AddComponent<Atmosphere>();
        air.Ambient = new Vector4(0.1f, 0.1f, 0.1f, 1f);
        SceneObject sun = world.CreateObject("Sun");
        // From the camera's side and the left (−x), shining towards +x and +z.
        sun.Transform.Rotation = MathEx.LookRotation(new Vector3(1f, 0f, 1f));
        sun.AddComponent<Light>().Intensity = 0.8f;
        SceneObject wall = world.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0f, 0f, 10f);
        wall.Transform.LocalScale = new Vector3(8f, 8f, 0.2f);
        MeshRenderer r = wall.AddComponent<MeshRenderer>();
        r.Material = new EngineMaterial();
        r.Material.SetTexture(EngineMaterial.NormalMapSlot, normalMap);
    }
}
