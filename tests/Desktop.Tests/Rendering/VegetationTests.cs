using System.Numerics;
using Desktop.Rendering;
using Engine.Core;
using Engine.Hosting;
using Engine.Maths;
using Engine.Quality;
using Engine.Rendering;
using Engine.Terrain;
using Raylib_cs;
using EngineCamera = Engine.Rendering.Camera;

namespace Desktop.Tests.Rendering;

/// <summary>
/// A flat terrain seen from eye height across it: with soft vegetation on, tufts stand on the half whose layer is
/// grass and change its pixels, and none stand on the half whose layer is rock; with it off the picture is the bare
/// terrain's. Drawn in this process, in a window of its own.
/// </summary>
[Collection(nameof(ExclusiveScreen))]
public sealed class VegetationTests
{
    private const int Width = 480;
    private const int Height = 270;

    [Fact]
    public void Tufts_grow_on_the_grass_layer_only_and_only_while_soft_vegetation_is_on()
    {
        Assert.SkipWhen(Screen.Missing, Screen.NoDisplay);
        TestWindow.Open(Width, Height, "vegetation test");
        try
        {
            (Color[] off, int offTufts) = Draw(vegetation: false);
            (Color[] on, int onTufts) = Draw(vegetation: true);
            Assert.Equal(0, offTufts);
            Assert.True(onTufts > 100, $"{onTufts} tufts drawn");
            // The lower half of the picture is the near ground: grass on the left, rock on the right.
            int changedOnGrass = Changed(off, on, 0, Width / 2 - 20);
            int changedOnRock = Changed(off, on, Width / 2 + 20, Width);
            Assert.True(changedOnGrass > Width * Height / 40, $"{changedOnGrass} pixels changed on the grass");
            Assert.Equal(0, changedOnRock);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_grass_patch_on_a_floor_grows_while_soft_vegetation_is_on(bool vegetation)
    {
        Assert.SkipWhen(Screen.Missing, Screen.NoDisplay);
        TestWindow.Open(Width, Height, "grass patch test");
        try
        {
            (Color[] _, int tufts) = Draw(vegetation, world =>
            {
                SceneObject eye = world.CreateObject("Camera");
                eye.Transform.Position = new Vector3(0f, 1.6f, -6f);
                eye.Transform.Rotation = MathEx.LookRotation(new Vector3(0f, -0.35f, 1f));
                eye.AddComponent<EngineCamera>();
                SceneObject lawn = world.CreateObject("Lawn");
                lawn.Transform.Position = new Vector3(0f, 0f, 4f);
                lawn.AddComponent<GrassPatch>().Size = new Vector2(10f, 10f);
            });
            if (vegetation)
            {
                // About 1.1 tufts a square metre over the part of the 100 m² in view.
                Assert.InRange(tufts, 40, 130);
            }
            else
            {
                Assert.Equal(0, tufts);
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>Pixels of the lower half, between the columns, that differ by more than a little.</summary>
    private static int Changed(Color[] a, Color[] b, int fromX, int toX)
    {
        int n = 0;
        for (int y = Height / 2; y < Height; y++)
        {
            for (int x = fromX; x < toX; x++)
            {
                Color p = a[y * Width + x];
                Color q = b[y * Width + x];
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 12)
                {
                    n++;
                }
            }
        }
        return n;
    }

    private static (Color[] Pixels, int Tufts) Draw(bool vegetation, Action<World>? build = null)
    {
        using var host = new GameHost(new HostOptions { Seed = 1 });
        var renderer = new SceneRenderer();
        host.AddSystem(renderer);
        QualitySystem quality = host.GetSystem<QualitySystem>();
        quality.ShadowCascades = 0;
        quality.SoftVegetation = vegetation;
        host.CodeScenes.Add("field", (world, _) => (build ?? Build)(world));
        host.Scenes.LoadNow("field");
        Raylib.BeginDrawing();
        host.RunFrame(1f / 60f);
        Image image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        try
        {
            var pixels = new Color[Width * Height];
            for (int y = 0; y < Height; y++)
            {
                for (int x = 0; x < Width; x++)
                {
                    pixels[y * Width + x] = Raylib.GetImageColor(image, x, y);
                }
            }
            return (pixels, renderer.Vegetation.TuftsDrawn);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static void Build(World world)
    {
        SceneObject eye = world.CreateObject("Camera");
        eye.Transform.Position = new Vector3(32f, 1.6f, 20f);
        eye.Transform.Rotation = MathEx.LookRotation(new Vector3(0f, -0.35f, 1f));
        eye.AddComponent<EngineCamera>();
        world.CreateObject("Sun").AddComponent<Light>().Transform.Rotation = MathEx.LookRotation(new Vector3(0.3f, -1f, 0.2f));
        // 64 m square, flat; the west half (x < 32 m) grass, the east half rock.
        var map = new TerrainMap(65, new Vector3(64f, 10f, 64f));
        map.SetHeights((_, _) => 0f);
        map.Layers.Add(new TerrainLayer("terrain/grass", new Vector2(4f, 4f)));
        map.Layers.Add(new TerrainLayer("terrain/rock", new Vector2(4f, 4f)));
        float[] weights = new float[64 * 64 * 2];
        for (int z = 0; z < 64; z++)
        {
            for (int x = 0; x < 64; x++)
            {
                weights[(z * 64 + x) * 2 + (x < 32 ? 0 : 1)] = 1f;
            }
        }
        map.SetWeightMap(64, 64, weights);
        world.CreateObject("Ground").AddComponent<TerrainTile>().Map = map;
    }
}
