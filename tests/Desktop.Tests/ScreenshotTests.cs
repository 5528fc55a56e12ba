/*
 * Runs the program with a short script, has it save screenshots and checks their pixels. Each test
 * skips without a display, plays its script through a ProgramRun, insists on exit code 0, then
 * opens the saved file as a Picture. For objects of the sample scene the places to sample are
 * worked out: Project and LitAndShadedFaceCentres build the same scene again in a HeadlessHost and
 * project points through its camera. That holds only while window size, camera and projection
 * match the program's run. The scene written as data is checked against fixed colours and places
 * instead.
 */
using System.Numerics;
using Desktop.Rendering;
using Desktop.Samples;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;

namespace Desktop.Tests;

public sealed class ScreenshotTests
{
    /// <summary>
    /// The size goes to the program as --window and into the projections below, so both must use
    /// these constants. At 800 × 450 the label canvas is scaled by 0.625 on both axes.
    /// </summary>
    private const int Width = 800;
    private const int Height = 450;

    [Fact]
    public void The_sample_scene_shows_sky_lit_and_shaded_faces_terrain_and_its_label()
    {
        Assert.SkipWhen(Screen.Missing, Screen.NoDisplay);
        using var run = new ProgramRun();
        string shot = run.Path("sample.png");
        int code = run.Run($"wait 1\nscreenshot {shot}\nquit\n", "--scene", SampleScene.Name, "--window", $"{Width}x{Height}");
        Assert.True(code == 0, run.Output);
        var picture = new Picture(shot);
        Assert.Equal((Width, Height), (picture.Width, picture.Height));

        Assert.True(picture.DistinctColours() > 200, "the picture is (nearly) one colour");

        // SkyTop runs from 0 to 1 and the picture from 0 to 255, hence the factor; each channel
        // may be off by 6.
        Vector3 top = picture.Mean(new Vector2(Width / 2f, 1f), 1);
        Assert.Equal(SampleScene.SkyTop.X * 255f, top.X, 6f);
        Assert.Equal(SampleScene.SkyTop.Y * 255f, top.Y, 6f);
        Assert.Equal(SampleScene.SkyTop.Z * 255f, top.Z, 6f);

        (Vector2 lit, Vector2 shaded) = LitAndShadedFaceCentres();
        float litLight = Luminance(picture.Mean(lit, 4));
        float shadedLight = Luminance(picture.Mean(shaded, 4));
        // A ratio, not a difference: a shaded face at 50 needs a lit one above 80.
        Assert.True(litLight > shadedLight * 1.6f, $"lit face {litLight:F0} is not clearly brighter than the shaded face {shadedLight:F0}");

        // The pyramid loaded from its OBJ file shows its orange.
        Vector3 pyramid = picture.Mean(Project("Pyramid", new Vector3(0f, 0.35f, 0f)), 2);
        Assert.True(pyramid.X > pyramid.Y && pyramid.Y > pyramid.Z, $"the pyramid is not orange: {pyramid}");
        // The debug shapes are magenta and stay hidden until F3 is pressed, which this script
        // never does.
        Assert.Equal(0, picture.CountNear(0, 0, Width, Height, Magenta, 60f));

        // Post 4 stands behind the see-through pane: it still shows through, unlike what an opaque pane would give.
        Vector3 post = picture.Mean(Project("Post 4", Vector3.Zero), 1);
        // This point lies 2 units along the post's own x axis. An opaque pane would give both
        // samples much the same colour and fail the distance check.
        Vector3 besidePost = picture.Mean(Project("Post 4", new Vector3(-2f, 0f, 0f)), 1);
        Assert.True(Vector3.Distance(post, besidePost) > 25f, $"behind the pane the post {post} and its surroundings {besidePost} look alike");
        Vector3 clearPost = picture.Mean(Project("Post 8", Vector3.Zero), 1);
        // Dividing blue by red takes out brightness: if the clear post gives 1.0, the one behind
        // the pane must give more than 1.1.
        Assert.True(post.Z / post.X > clearPost.Z / clearPost.X + 0.1f, $"the post behind the pane {post} is no bluer than one in the clear {clearPost}");

        // The terrain fills the bottom corners, grass green.
        foreach (float x in (float[])[30f, Width - 30f])
        {
            Vector3 ground = picture.Mean(new Vector2(x, Height - 20f), 6);
            // Green must lead red and blue by a fifth: with both at 100 it has to pass 120.
            Assert.True(ground.Y > ground.X * 1.2f && ground.Y > ground.Z * 1.2f, $"no grass at the bottom: {ground}");
        }

        // The label is drawn in its colour where the 1280 × 720 canvas, scaled to the window, puts it.
        float scale = MathF.Min(Width / 1280f, Height / 720f);
        Vector2 at = SampleScene.LabelPosition * scale;
        Vector2 size = SampleScene.LabelSize * scale;
        Vector3 ink = new Vector3(SampleScene.LabelColour.X, SampleScene.LabelColour.Y, SampleScene.LabelColour.Z) * 255f;
        int inside = picture.CountNear((int)at.X, (int)at.Y, (int)size.X, (int)size.Y, ink, 40f);
        // The second rectangle starts two heights further down, which leaves a gap of one height.
        // Few matches there show that the ink comes from the label and not from the scene behind
        // it.
        int below = picture.CountNear((int)at.X, (int)(at.Y + size.Y * 2f), (int)size.X, (int)size.Y, ink, 40f);
        Assert.True(inside > 150, $"only {inside} pixels of the label's colour in its rectangle");
        Assert.True(below < inside / 10, $"{below} pixels of the label's colour below it");
    }

    [Fact]
    public void The_sample_scene_written_as_data_draws_its_sky_terrain_and_label()
    {
        Assert.SkipWhen(Screen.Missing, Screen.NoDisplay);
        using var run = new ProgramRun();
        string shot = run.Path("data.png");
        int code = run.Run($"wait 0.5\nscreenshot {shot}\nquit\n", "--scene", "sample-data", "--window", $"{Width}x{Height}");
        Assert.True(code == 0, run.Output);
        // The search is case-sensitive and covers the whole output, so a single "Error" fails the
        // test even after exit code 0.
        Assert.DoesNotContain("Error", run.Output, StringComparison.Ordinal);
        var picture = new Picture(shot);
        Assert.True(picture.DistinctColours() > 200, "the picture is (nearly) one colour");
        Vector3 top = picture.Mean(new Vector2(Width / 2f, 1f), 1);
        Assert.True(Vector3.Distance(top, new Vector3(0x2B, 0x57, 0xB0)) < 10f, $"the sky's top is {top}");
        Vector3 ground = picture.Mean(new Vector2(Width / 2f, Height - 15f), 6);
        Assert.True(ground.X > ground.Z * 1.2f, $"no sand or grass at the bottom: {ground}");
        float scale = MathF.Min(Width / 1280f, Height / 720f);
        // At scale 0.625 the canvas rectangle 24, 20, 600, 48 becomes 15, 12, 375, 30 in pixels,
        // the 12.5 being cut to 12.
        Assert.True(picture.CountNear((int)(24 * scale), (int)(20 * scale), (int)(600 * scale), (int)(48 * scale), new Vector3(255, 217, 26), 40f) > 150);
    }

    [Fact]
    public void Debug_shapes_show_only_while_debug_drawing_is_on()
    {
        Assert.SkipWhen(Screen.Missing, Screen.NoDisplay);
        using var run = new ProgramRun();
        string off = run.Path("off.png");
        string on = run.Path("on.png");
        string offAgain = run.Path("off-again.png");
        // F3 toggles, so the order of steps matters: one press between the first two shots turns
        // the shapes on, the next turns them off again.
        int code = run.Run($"wait 0.3\nscreenshot {off}\npress F3\nscreenshot {on}\npress F3\nscreenshot {offAgain}\nquit\n",
            "--scene", SampleScene.Name, "--window", $"{Width}x{Height}");
        Assert.True(code == 0, run.Output);
        Assert.Equal(0, new Picture(off).CountNear(0, 0, Width, Height, Magenta, 60f));
        Assert.True(new Picture(on).CountNear(0, 0, Width, Height, Magenta, 60f) > 500, "no debug shapes while debug drawing is on");
        Assert.Equal(0, new Picture(offAgain).CountNear(0, 0, Width, Height, Magenta, 60f));
    }

    private static readonly Vector3 Magenta = new(255f, 0f, 255f);

    /// <summary>Where a point given in an object's local space appears in the sample scene's screenshot.</summary>
    private static Vector2 Project(string objectName, Vector3 local)
    {
        using var h = new HeadlessHost();
        h.LoadScene(SampleScene.Name, SampleScene.Build);
        Camera camera = h.Host.GetSystem<CameraRegistry>().Main!;
        Matrix4x4 view = RenderBridge.View(camera.Transform.Position, camera.Transform.Rotation);
        // The cast keeps the aspect ratio at about 1.78; whole-number division would make it 1 and
        // shift the projected points.
        Matrix4x4 projection = RenderBridge.Projection(camera.FieldOfView, (float)Width / Height, camera.NearPlane, camera.FarPlane);
        Vector3 world = h.World.FindByName(objectName)!.Transform.TransformPoint(local);
        // A point that cannot be placed on the screen fails the test here, before a meaningless
        // position is sampled.
        Assert.True(RenderBridge.WorldToScreen(world, view, projection, Width, Height, out Vector2 screen));
        return screen;
    }

    /// <summary>Builds the sample scene without a window and projects the centres of the lit box's side faces.</summary>
    private static (Vector2 Lit, Vector2 Shaded) LitAndShadedFaceCentres()
    {
        using var h = new HeadlessHost();
        h.LoadScene(SampleScene.Name, SampleScene.Build);
        Camera camera = h.Host.GetSystem<CameraRegistry>().Main!;
        Transform box = h.World.FindByName(SampleScene.LitBoxName)!.Transform;
        Matrix4x4 view = RenderBridge.View(camera.Transform.Position, camera.Transform.Rotation);
        Matrix4x4 projection = RenderBridge.Projection(camera.FieldOfView, (float)Width / Height, camera.NearPlane, camera.FarPlane);
        Vector2? lit = null;
        Vector2? shaded = null;
        foreach (Vector3 axis in (Vector3[])[Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ])
        {
            // Half a unit along a local axis is the centre of a face of a unit box; the transform
            // then adds the box's size, turn and place.
            Vector3 centre = box.TransformPoint(axis * 0.5f);
            Vector3 normal = box.TransformDirection(axis);
            // A face whose normal does not point towards the camera is hidden by the box itself,
            // so its centre would show another face.
            if (Vector3.Dot(normal, camera.Transform.Position - centre) <= 0f)
            {
                continue;
            }
            // SunDirection is the way the light travels, so its negative points to the sun. Faces
            // between 0 and 0.3 are only grazed by the light and count as neither lit nor shaded;
            // if two faces qualify, the later one is kept.
            float sun = Vector3.Dot(normal, -SampleScene.SunDirection);
            Assert.True(RenderBridge.WorldToScreen(centre, view, projection, Width, Height, out Vector2 screen));
            if (sun > 0.3f)
            {
                lit = screen;
            }
            else if (sun < 0f)
            {
                shaded = screen;
            }
        }
        Assert.True(lit.HasValue && shaded.HasValue, "the camera should see one face in the sun and one in shade");
        return (lit.Value, shaded.Value);
    }

    /// <summary>
    /// The weights add up to 1, so the result stays on the 0 to 255 scale: white gives 255, pure
    /// green about 182.
    /// </summary>
    private static float Luminance(Vector3 c) => 0.2126f * c.X + 0.7152f * c.Y + 0.0722f * c.Z;
}
