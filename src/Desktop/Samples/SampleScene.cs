using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.Rendering;
using Engine.Scenes;

namespace Desktop.Samples;

/// <summary>
/// A scene built in code that shows the renderer: lit boxes and other shapes on textured ground under a sun, with
/// sky and fog. The program starts here when the content has no loadable start scene.
/// </summary>
internal static class SampleScene
{
    public const string Name = "sample";

    /// <summary>The big box in the middle, turned so the camera sees one face in the sun and one in shade.</summary>
    public const string LitBoxName = "Lit Box";

    public static readonly Vector4 SkyTop = new(0.20f, 0.40f, 0.78f, 1f);
    public static readonly Vector4 SkyHorizon = new(0.70f, 0.80f, 0.92f, 1f);

    /// <summary>The direction the sun's light travels: from the upper left, away from the camera.</summary>
    public static readonly Vector3 SunDirection = Vector3.Normalize(new Vector3(1f, -1.4f, 0.5f));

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

        var ground = new Material
        {
            Colour = new Vector4(0.55f, 0.75f, 0.45f, 1f),
            MainTexture = Checker("sample-checker", 64, 8),
            TextureScale = new Vector2(16f, 16f),
        };
        AddShape(world, "Ground", MeshKind.Plane, new Vector3(0f, 0f, 10f), new Vector3(80f, 1f, 80f), 0f, ground);

        AddShape(world, LitBoxName, MeshKind.Box, new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f), 45f, Plain(0.85f, 0.3f, 0.25f));
        AddShape(world, "Box Left", MeshKind.Box, new Vector3(-3.5f, 0.6f, 1.5f), new Vector3(1.2f, 1.2f, 1.2f), 20f, Plain(0.3f, 0.5f, 0.9f));
        AddShape(world, "Box Right", MeshKind.Box, new Vector3(3.6f, 0.75f, 2f), new Vector3(1.5f, 1.5f, 1.5f), -30f, Plain(0.95f, 0.8f, 0.3f));
        AddShape(world, "Sphere", MeshKind.Sphere, new Vector3(-1.8f, 0.5f, -2.5f), Vector3.One, 0f, Plain(0.9f, 0.9f, 0.9f));
        AddShape(world, "Capsule", MeshKind.Capsule, new Vector3(2f, 1f, -2.2f), Vector3.One, 0f, Plain(0.6f, 0.4f, 0.8f));
        AddShape(world, "Cylinder", MeshKind.Cylinder, new Vector3(-5.5f, 1f, 5f), Vector3.One, 0f, Plain(0.5f, 0.8f, 0.8f));

        // A row of repeated posts drawn in one instanced call.
        var post = Plain(0.75f, 0.7f, 0.6f);
        for (int i = 0; i < 12; i++)
        {
            SceneObject o = AddShape(world, $"Post {i}", MeshKind.Box, new Vector3(-11f + i * 2f, 0.75f, 9f), new Vector3(0.4f, 1.5f, 0.4f), 0f, post);
            o.GetComponent<MeshRenderer>()!.Instanced = true;
        }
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
