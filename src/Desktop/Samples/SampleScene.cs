using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Input;
using Engine.Maths;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Terrain;
using Engine.UI;

namespace Desktop.Samples;

/// <summary>
/// A scene built in code that shows the renderer: lit boxes and other shapes on a terrain under a sun, with sky,
/// fog, a model loaded from an OBJ file and a text label; T plays a tone in the middle, Y from the right, F3 shows
/// debug shapes. The program starts here when the content has no loadable start
/// scene.
/// </summary>
internal static class SampleScene
{
    public const string Name = "sample";

    /// <summary>The big box in the middle, turned so the camera sees one face in the sun and one in shade.</summary>
    public const string LitBoxName = "Lit Box";

    /// <summary>A see-through pane in front of the posts.</summary>
    public const string GlassName = "Glass";

    public static readonly Vector4 SkyTop = new(0.20f, 0.40f, 0.78f, 1f);
    public static readonly Vector4 SkyHorizon = new(0.70f, 0.80f, 0.92f, 1f);

    /// <summary>The direction the sun's light travels: from the upper left, away from the camera.</summary>
    public static readonly Vector3 SunDirection = Vector3.Normalize(new Vector3(1f, -1.4f, 0.5f));

    /// <summary>The label's text, colour and place on its 1280 × 720 canvas (top left corner and size).</summary>
    public const string LabelText = "Renderer sample: lit boxes on a terrain";
    public static readonly Vector4 LabelColour = new(1f, 0.85f, 0.1f, 1f);
    public static readonly Vector2 LabelPosition = new(24f, 20f);
    public static readonly Vector2 LabelSize = new(760f, 48f);
    public const float LabelFontSize = 36f;

    /// <summary>The tone that T plays: a sine of this amplitude and frequency, at this source volume.</summary>
    public const float ToneAmplitude = 0.5f;
    public const float ToneHertz = 440f;
    public const float ToneSeconds = 0.4f;
    public const float SpeakerVolume = 0.8f;
    public const Key SoundKey = Key.T;

    /// <summary>Plays the same tone from a speaker to the camera's right, heard through the positional mix.</summary>
    public const Key RightSoundKey = Key.Y;

    /// <summary>An OBJ file in the content folder, drawn as a loaded model.</summary>
    public const string PyramidModel = "models/pyramid.obj";

    public static void Register(CodeSceneSource scenes) => scenes.Add(Name, Build);

    public static void Build(World world, Scene scene)
    {
        SceneObject air = world.CreateObject("Atmosphere");
        Atmosphere a = air.AddComponent<Atmosphere>();
        a.SkyTop = SkyTop;
        a.SkyHorizon = SkyHorizon;
        a.Ambient = new Vector4(0.22f, 0.24f, 0.28f, 1f);
        a.Fog = true;
        a.FogColour = SkyHorizon;
        a.FogStart = 25f;
        a.FogEnd = 90f;

        world.CreateObject("Input Echo").AddComponent<InputEcho>();

        SceneObject sun = world.CreateObject("Sun");
        sun.Transform.Rotation = MathEx.LookRotation(SunDirection);
        Light light = sun.AddComponent<Light>();
        light.Colour = new Vector4(1f, 0.96f, 0.88f, 1f);
        light.Intensity = 1.1f;

        SceneObject cam = world.CreateObject("Main Camera");
        cam.Transform.Position = new Vector3(0f, 3.2f, -8.5f);
        cam.Transform.Rotation = MathEx.LookRotation(new Vector3(0f, 1f, 0f) - cam.Transform.Position);
        Camera c = cam.AddComponent<Camera>();
        c.FieldOfView = 60f;

        AddTerrain(world);
        AddLabel(world);
        AddSpeaker(world);

        var pad = new Material
        {
            Colour = new Vector4(0.8f, 0.8f, 0.85f, 1f),
            MainTexture = Checker("sample-checker", 64, 8),
            TextureScale = new Vector2(4f, 4f),
        };
        AddShape(world, "Pad", MeshKind.Plane, new Vector3(0f, 0.02f, 0f), new Vector3(7f, 1f, 7f), 0f, pad);

        AddShape(world, LitBoxName, MeshKind.Box, new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f), 45f, Plain(0.85f, 0.3f, 0.25f))
            .AddComponent<SunGizmo>();
        AddShape(world, "Box Left", MeshKind.Box, new Vector3(-3.5f, 0.6f, 1.5f), new Vector3(1.2f, 1.2f, 1.2f), 20f, Plain(0.3f, 0.5f, 0.9f));
        AddShape(world, "Box Right", MeshKind.Box, new Vector3(3.6f, 0.75f, 2f), new Vector3(1.5f, 1.5f, 1.5f), -30f, Plain(0.95f, 0.8f, 0.3f));
        AddShape(world, "Sphere", MeshKind.Sphere, new Vector3(-1.8f, 0.5f, -2.5f), Vector3.One, 0f, Plain(0.9f, 0.9f, 0.9f));
        AddShape(world, "Capsule", MeshKind.Capsule, new Vector3(2f, 1f, -2.2f), Vector3.One, 0f, Plain(0.6f, 0.4f, 0.8f));
        AddShape(world, "Cylinder", MeshKind.Cylinder, new Vector3(-5.5f, 1f, 5f), Vector3.One, 0f, Plain(0.5f, 0.8f, 0.8f));

        // See-through: drawn after the opaque shapes, blended over them.
        AddShape(world, GlassName, MeshKind.Box, new Vector3(-3.4f, 1.2f, 6f), new Vector3(3f, 2.4f, 0.2f), -10f, new Material { Colour = new Vector4(0.4f, 0.8f, 1f, 0.35f) });

        SceneObject pyramid = AddShape(world, "Pyramid", MeshKind.Model, new Vector3(-4.3f, 0f, -1.2f), new Vector3(1.4f, 1.6f, 1.4f), 30f, Plain(0.95f, 0.55f, 0.2f));
        pyramid.GetComponent<MeshRenderer>()!.ModelPath = PyramidModel;

        // A row of repeated posts drawn in one instanced call.
        var post = Plain(0.75f, 0.7f, 0.6f);
        for (int i = 0; i < 12; i++)
        {
            SceneObject o = AddShape(world, $"Post {i}", MeshKind.Box, new Vector3(-11f + i * 2f, 0.75f, 9f), new Vector3(0.4f, 1.5f, 0.4f), 0f, post);
            o.GetComponent<MeshRenderer>()!.Instanced = true;
        }
    }

    /// <summary>Flat ground around the shapes rising to hills farther out, grass low, sand and rock higher up.</summary>
    private static void AddTerrain(World world)
    {
        const float extent = 160f;
        var map = new TerrainMap(129, new Vector3(extent, 14f, extent));
        map.Layers.Add(new TerrainLayer("terrain/grass", new Vector2(6f, 6f)));
        map.Layers.Add(new TerrainLayer("terrain/sand", new Vector2(8f, 8f)));
        map.Layers.Add(new TerrainLayer("terrain/rock", new Vector2(10f, 10f)));
        map.SetHeights(static (x, z) =>
        {
            float dx = x - extent * 0.5f;
            float dz = z - extent * 0.5f;
            float away = MathF.Max(0f, MathF.Sqrt(dx * dx + dz * dz) - 18f);
            float hills = 0.5f + 0.5f * MathF.Sin(x * 0.11f) * MathF.Cos(z * 0.09f);
            return MathF.Min(14f, away * away * 0.004f * (0.6f + hills));
        });
        TerrainNoise.PaintByHeight(map, 64, 64);
        SceneObject t = world.CreateObject("Terrain");
        t.Transform.Position = new Vector3(-extent * 0.5f, 0f, -extent * 0.5f);
        t.AddComponent<TerrainTile>().Map = map;
        t.AddComponent<ColliderTerrain>();
    }

    private static void AddLabel(World world)
    {
        SceneObject ui = world.CreateObject("UI");
        ui.AddComponent<UiCanvas>();
        SceneObject title = world.CreateObject("Title", ui.Transform);
        UiRect rect = title.AddComponent<UiRect>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.Position = LabelPosition;
        rect.Size = LabelSize;
        UiText text = title.AddComponent<UiText>();
        text.Text = LabelText;
        text.Colour = LabelColour;
        text.FontSize = LabelFontSize;
        text.Wrap = false;
    }

    private static void AddSpeaker(World world)
    {
        SceneObject speaker = world.CreateObject("Speaker");
        AudioSource source = speaker.AddComponent<AudioSource>();
        source.Clip = Tone();
        source.PlayOnCreation = false;
        source.SpatialBlend = 0f;
        source.Volume = SpeakerVolume;
        speaker.AddComponent<SoundOnKey>().Key = SoundKey;

        SceneObject right = world.CreateObject("Right Speaker");
        right.Transform.Position = new Vector3(6f, 3.2f, -8.5f);
        AudioSource positional = right.AddComponent<AudioSource>();
        positional.Clip = source.Clip;
        positional.PlayOnCreation = false;
        positional.SpatialBlend = 1f;
        positional.RollOff = AudioRollOff.Linear;
        positional.MinDistance = 1f;
        positional.MaxDistance = 50f;
        positional.Volume = SpeakerVolume;
        right.AddComponent<SoundOnKey>().Key = RightSoundKey;
    }

    /// <summary>A sine tone with 5 ms fades, so it starts and ends without a click.</summary>
    private static AudioClip Tone()
    {
        const int rate = 44100;
        int n = (int)(rate * ToneSeconds);
        float[] samples = new float[n];
        int fade = rate / 200;
        for (int i = 0; i < n; i++)
        {
            float edge = MathF.Min(1f, MathF.Min(i, n - 1 - i) / (float)fade);
            samples[i] = ToneAmplitude * edge * MathF.Sin(2f * MathF.PI * ToneHertz * i / rate);
        }
        return new AudioClip("sample tone", rate, 1, samples);
    }

    private static Material Plain(float r, float g, float b) => new() { Colour = new Vector4(r, g, b, 1f) };

    private static SceneObject AddShape(World world, string name, MeshKind kind, Vector3 position, Vector3 scale, float yaw, Material material)
    {
        SceneObject o = world.CreateObject(name);
        o.Transform.Position = position;
        o.Transform.LocalScale = scale;
        o.Transform.Rotation = MathEx.AboutUp(yaw);
        MeshRenderer r = o.AddComponent<MeshRenderer>();
        r.Mesh = kind;
        r.Material = material;
        return o;
    }

    /// <summary>A grey checker board made in code, so the sample needs no files.</summary>
    private static Texture Checker(string name, int size, int cells)
    {
        byte[] px = new byte[size * size * 4];
        int cell = size / cells;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                byte v = ((x / cell) + (y / cell)) % 2 == 0 ? (byte)255 : (byte)200;
                int i = (y * size + x) * 4;
                px[i] = v;
                px[i + 1] = v;
                px[i + 2] = v;
                px[i + 3] = 255;
            }
        }
        return Texture.FromPixels(name, size, size, px);
    }
}
