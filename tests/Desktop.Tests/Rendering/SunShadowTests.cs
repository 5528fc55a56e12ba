using System.Numerics;
using Desktop.Rendering;
using Engine.Core;
using Engine.Hosting;
using Engine.Maths;
using Engine.Quality;
using Engine.Rendering;
using Raylib_cs;
using EngineCamera = Engine.Rendering.Camera;

namespace Desktop.Tests.Rendering;

/// <summary>
/// A 2 m post on a floor under a sun that shines down at 45°: with shadows on, the floor beside the post on the far
/// side from the sun is dark, while the floor on the near side and far from the post is as lit as without shadows
/// (no acne); with shadows off both sides are equally lit. A face of the post turned away from the sun is as dark
/// with shadows as without. Drawn in this process, in a window of its own.
/// </summary>
[Collection(nameof(ExclusiveScreen))]
public sealed class SunShadowTests
{
    private const int Width = 480;
    private const int Height = 270;

    // Floor points 1.5 m either side of the post, one far from it that nothing shades, and the post's face towards
    // the camera.
    private static readonly Vector3 East = new(1.5f, 0f, 0f);
    private static readonly Vector3 West = new(-1.5f, 0f, 0f);
    private static readonly Vector3 Open = new(0f, 0f, 4f);
    private static readonly Vector3 Face = new(0f, 1.2f, -0.31f);

    public static TheoryData<int, float> Cascades => new()
    {
        // Cascades, and the x of the sun's direction: +1 shines east (the shadow falls east), −1 west.
        { 1, 1f },
        { 2, 1f },
        { 2, -1f },
        { 4, 1f },
        { 4, -1f },
    };

    [Theory]
    [MemberData(nameof(Cascades))]
    public void The_post_throws_its_shadow_away_from_the_sun(int cascades, float sunX)
    {
        Assert.SkipWhen(Screen.Missing, Screen.NoDisplay);
        WithWindow(() =>
        {
            Seen on = Draw(cascades, new Vector3(sunX, -1f, 0f));
            Seen off = Draw(0, new Vector3(sunX, -1f, 0f));
            (Color shaded, Color lit) = sunX > 0 ? (on.East, on.West) : (on.West, on.East);
            Assert.True(shaded.G * 2 < lit.G, $"{cascades} cascades: shadow {shaded} against lit {lit}");
            Assert.InRange(lit.G - off.Open.G, -3, 3);
            Assert.InRange(on.Open.G - off.Open.G, -3, 3);
        });
    }

    [Fact]
    public void Without_cascades_no_shadow_is_drawn()
    {
        Assert.SkipWhen(Screen.Missing, Screen.NoDisplay);
        WithWindow(() =>
        {
            Seen off = Draw(0, new Vector3(1f, -1f, 0f));
            Assert.InRange(off.East.G - off.West.G, -3, 3);
        });
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void A_face_turned_from_the_sun_is_lit_by_the_ambient_only(int cascades)
    {
        Assert.SkipWhen(Screen.Missing, Screen.NoDisplay);
        WithWindow(() =>
        {
            // The sun shines from behind the camera's side of the post onto its far face.
            var sun = new Vector3(1f, -1f, 1f);
            Assert.Equal(Draw(0, sun).Face, Draw(cascades, sun).Face);
        });
    }

    private static void WithWindow(Action body)
    {
        TestWindow.Open(Width, Height, "sun shadow test");
        try
        {
            body();
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>One frame of the scene with the cascade count; the colours drawn at the probe points.</summary>
    private static Seen Draw(int cascades, Vector3 sunDirection)
    {
        using var host = new GameHost(new HostOptions { Seed = 1 });
        var renderer = new SceneRenderer();
        host.AddSystem(renderer);
        host.GetSystem<QualitySystem>().ShadowCascades = cascades;
        host.CodeScenes.Add("post", (world, _) => Build(world, sunDirection));
        host.Scenes.LoadNow("post");
        Raylib.BeginDrawing();
        host.RunFrame(1f / 60f);
        Image image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        try
        {
            return new Seen(At(image, renderer, East), At(image, renderer, West), At(image, renderer, Open), At(image, renderer, Face));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static Color At(Image image, SceneRenderer renderer, Vector3 point)
    {
        Assert.True(RenderBridge.WorldToScreen(point, renderer.View, renderer.Projection, Width, Height, out Vector2 at));
        return Raylib.GetImageColor(image, (int)at.X, (int)at.Y);
    }

    private static void Build(World world, Vector3 sunDirection)
    {
        SceneObject eye = world.CreateObject("Camera");
        eye.Transform.Position = new Vector3(0f, 7f, -7f);
        eye.Transform.Rotation = MathEx.LookRotation(new Vector3(0f, -1f, 1f));
        eye.AddComponent<EngineCamera>();
        Atmosphere air = world.CreateObject("Air").AddComponent<Atmosphere>();
        air.Ambient = new Vector4(0.2f, 0.2f, 0.2f, 1f);
        SceneObject sun = world.CreateObject("Sun");
        sun.Transform.Rotation = MathEx.LookRotation(sunDirection, Vector3.UnitZ);
        sun.AddComponent<Light>().Intensity = 0.8f;
        // Floor and post share the box mesh, so the shadow map draws them in one instanced call.
        SceneObject floor = world.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.1f, 0f);
        floor.Transform.LocalScale = new Vector3(20f, 0.2f, 20f);
        floor.AddComponent<MeshRenderer>();
        SceneObject post = world.CreateObject("Post");
        post.Transform.Position = new Vector3(0f, 1f, 0f);
        post.Transform.LocalScale = new Vector3(0.6f, 2f, 0.6f);
        post.AddComponent<MeshRenderer>();
    }

    private readonly record struct Seen(Color East, Color West, Color Open, Color Face);
}
