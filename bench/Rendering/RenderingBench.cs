/*
 * Draws the same scene of boxes in two ways and times a frame of each: a host frame with
 * SceneRenderer, and hand-written raylib calls. Setup opens the window first, since meshes and
 * shaders need its graphics context, then loads the scene that Build fills. The raw side takes its
 * matrices, camera and sun from that loaded scene once, so a change in Build mostly carries over
 * by itself. Sky, fog and lamp values are instead shared through constants and a default
 * Atmosphere, and must be kept equal by hand.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Desktop.Rendering;
using Engine.Core;
using Engine.Hosting;
using Engine.Maths;
using Engine.Rendering;
using Raylib_cs;
using EngineCamera = Engine.Rendering.Camera;
using EngineMaterial = Engine.Rendering.Material;
using RaylibMaterial = Raylib_cs.Material;

namespace Bench.Rendering;

/// <summary>
/// One frame of 500 lit boxes under a sun at 1280 × 720 (run under a screen: xvfb-run -a), and the same with three
/// lamps of 6 m range among the boxes and fog from 40 m: through the engine (a host frame whose renderer draws the
/// sky and the scene's mesh renderers with our lighting shader) and as bare raylib calls that draw the same picture
/// the shortest way: the same sky gradient, the same mesh and matrices, and a shader written for exactly this scene
/// (a flat colour lit by the sun, ambient, and the lamps and fog on every box). Both show the frame. The ratio is
/// what the renderer and its general shader cost over that.
/// </summary>
[MemoryDiagnoser]
// Frames under software GL on a shared machine vary a lot: more iterations than a short job.
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 15)]
public class RenderingBench
{
    /// <summary>
    /// Build creates this many mesh renderers, and Setup reads as many back by index.
    /// </summary>
    private const int Count = 500;
    private const int Width = 1280;
    private const int Height = 720;

    /// <summary>
    /// The names vertexPosition, vertexNormal, mvp, matModel and matNormal are the ones raylib
    /// looks up when it loads a shader and fills in DrawMesh; a renamed one would stay unset.
    /// </summary>
    private const string RawVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = mat3(matNormal) * vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Compiled in two variants, with the lamp and fog code only when LAMPS is defined. Lamp light
    /// falls off as the square of 1 - distance / range: at 3 m of 6 that is 0.5² = 0.25, and it is
    /// zero from 6 m on. Fog blends linearly, so 65 m with limits 40 and 90 gives half fog. The max
    /// with 0.0001 avoids dividing by zero at the lamp itself.
    /// </summary>
    private const string RawFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 ambient;
        uniform vec3 toSun;
        uniform vec3 sunColour;
        #ifdef LAMPS
        uniform vec3 lampPosition[3];
        uniform vec3 lampColour;
        uniform float lampRange;
        uniform vec3 eye;
        uniform vec3 fogColour;
        #endif
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 light = ambient + sunColour * max(dot(n, toSun), 0.0);
        #ifdef LAMPS
            for (int i = 0; i < 3; i++)
            {
                vec3 d = lampPosition[i] - fragPosition;
                float dist = length(d);
                float reach = clamp(1.0 - dist / lampRange, 0.0, 1.0);
                light += lampColour * max(dot(n, d / max(dist, 0.0001)), 0.0) * (reach * reach);
            }
            vec3 colour = colDiffuse.rgb * light;
            float f = clamp((length(eye - fragPosition) - FOG_START) / (FOG_END - FOG_START), 0.0, 1.0);
            finalColor = vec4(mix(colour, fogColour, f), colDiffuse.a);
        #else
            finalColor = vec4(colDiffuse.rgb * light, colDiffuse.a);
        #endif
        }
        """;

    /// <summary>
    /// Used by both Build and the raw shader, as are the two fog distances, so the two pictures
    /// change together.
    /// </summary>
    private const float LampRange = 6f;
    private const float FogStart = 40f;
    private const float FogEnd = 90f;

    private static readonly Vector4 BoxColour = new(1f, 0.63f, 0f, 1f);
    private static readonly Vector4 LampColour = new(1f, 0.85f, 0.6f, 1f);
    /// <summary>
    /// All x and z are odd while the boxes stand on even coordinates, so each lamp sits in a gap
    /// between boxes. The raw shader has the count 3 written into its array and loop; another entry
    /// here needs a change there.
    /// </summary>
    private static readonly Vector3[] LampPositions = [new(-9f, 1.5f, 9f), new(1f, 1.5f, 21f), new(11f, 1.5f, 31f)];

    /// <summary>
    /// Computed once in Setup, since nothing in the scene moves; the raw frame therefore pays
    /// nothing for transforms.
    /// </summary>
    private readonly Matrix4x4[] _matrices = new Matrix4x4[Count];
    private GameHost _host = null!;
    private Mesh _cube;
    private Camera3D _camera;
    private RaylibMaterial _rawMaterial;
    private Color _skyTop;
    private Color _skyHorizon;

    /// <summary>The three lamps and the fog are in the scene.</summary>
    [Params(false, true)]
    public bool Lamps { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(Width, Height, "rendering benchmark");
        // Zero removes raylib's frame cap; with one, EndDrawing would wait and the benchmark would
        // time the waiting.
        Raylib.SetTargetFPS(0);
        _host = new GameHost(new HostOptions { Seed = 1 });
        _host.AddSystem(new SceneRenderer());
        _host.CodeScenes.Add("bench", (world, _) => Build(world, Lamps));
        _host.Scenes.LoadNow("bench");
        // Read only after LoadNow has built the scene. The order of the list does not matter here,
        // because all boxes share one mesh and material.
        IReadOnlyList<MeshRenderer> renderers = _host.GetSystem<RenderRegistry>().Renderers;
        for (int i = 0; i < Count; i++)
        {
            _matrices[i] = RenderBridge.ToRaylib(renderers[i].Transform.LocalToWorld);
        }
        _cube = Raylib.GenMeshCube(1f, 1f, 1f);
        // The bare frame looks from the same place; raylib's own camera has no mirror, which changes no cost.
        EngineCamera cam = _host.GetSystem<CameraRegistry>().Main!;
        // Camera3D wants a point to look at, not a direction, so the target is one forward step
        // from the position.
        _camera = new Camera3D(cam.Transform.Position, cam.Transform.Position + cam.Transform.Forward, Vector3.UnitY, cam.FieldOfView, CameraProjection.Perspective);
        // Has to follow the scene load and the camera: it reads the sun from the registry and
        // _camera.Position for the fog.
        SetUpRawShader();
        // Both paths draw a few frames before measuring, so first-use costs of either are already
        // paid.
        for (int i = 0; i < 10; i++)
        {
            Engine();
            Raw();
        }
    }

    /// <summary>
    /// Mesh, shader and host go before CloseWindow, which destroys the graphics context they were
    /// made in.
    /// </summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        Raylib.UnloadMesh(_cube);
        Raylib.UnloadShader(_rawMaterial.Shader);
        _host.Dispose();
        Raylib.CloseWindow();
    }

    [Benchmark(Baseline = true)]
    public void Raw()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(_skyHorizon);
        // Drawn before BeginMode3D as a flat background; after the boxes it would paint over them.
        Raylib.DrawRectangleGradientV(0, 0, Width, Height, _skyTop, _skyHorizon);
        Raylib.BeginMode3D(_camera);
        for (int i = 0; i < Count; i++)
        {
            // One draw call per box, with no instancing or batching across boxes.
            Raylib.DrawMesh(_cube, _rawMaterial, _matrices[i]);
        }
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    [Benchmark]
    public void Engine()
    {
        Raylib.BeginDrawing();
        // A constant time step keeps the simulated time per frame the same however slowly the
        // frame is drawn. The host call sits between BeginDrawing and EndDrawing, so this figure
        // includes showing the frame, as Raw's does.
        _host.RunFrame(1f / 60f);
        Raylib.EndDrawing();
    }

    private unsafe void SetUpRawShader()
    {
        // A fresh instance supplies the default sky, ambient and fog colours. Build changes only
        // the fog switch and distances, so these still match the scene; a colour set there would
        // have to be set here too.
        var air = new Atmosphere();
        _skyTop = Colours.ToRaylib(air.SkyTop);
        _skyHorizon = Colours.ToRaylib(air.SkyHorizon);
        // GLSL wants #version before anything else, so the defines are inserted right after it.
        // The invariant format writes 40 as 40.0 in every culture; a decimal comma would break the
        // shader.
        string fragment = Lamps
            ? RawFragment.Replace("#version 330", FormattableString.Invariant($"#version 330\n#define LAMPS\n#define FOG_START {FogStart:F1}\n#define FOG_END {FogEnd:F1}"), StringComparison.Ordinal)
            : RawFragment;
        Shader shader = Raylib.LoadShaderFromMemory(RawVertex, fragment);
        // Takes the first registered light as the sun. Build adds the sun before any lamp, and
        // this line depends on the registry keeping that order.
        Light sun = _host.GetSystem<RenderRegistry>().Lights[0];
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "ambient"), new Vector3(air.Ambient.X, air.Ambient.Y, air.Ambient.Z), ShaderUniformDataType.Vec3);
        // Negated because the light's forward points away from the sun, while the shader's dot
        // product needs the direction towards it.
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "toSun"), -Vector3.Normalize(sun.Transform.Forward), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "sunColour"), new Vector3(sun.Colour.X, sun.Colour.Y, sun.Colour.Z) * sun.Intensity, ShaderUniformDataType.Vec3);
        // These uniforms exist only in the LAMPS variant. They are set once, which is enough
        // because a shader keeps its uniform values and neither the lamps nor the camera move.
        if (Lamps)
        {
            Raylib.SetShaderValueV(shader, Raylib.GetShaderLocation(shader, "lampPosition"), LampPositions, ShaderUniformDataType.Vec3, LampPositions.Length);
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lampColour"), new Vector3(LampColour.X, LampColour.Y, LampColour.Z), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lampRange"), LampRange, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "eye"), _camera.Position, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "fogColour"), new Vector3(air.FogColour.X, air.FogColour.Y, air.FogColour.Z), ShaderUniformDataType.Vec3);
        }
        _rawMaterial = Raylib.LoadMaterialDefault();
        _rawMaterial.Shader = shader;
        // DrawMesh sends the albedo map's colour to the shader as colDiffuse, which is how the box
        // colour gets there.
        _rawMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = Colours.ToRaylib(BoxColour);
    }

    private static void Build(World world, bool lamps)
    {
        SceneObject sun = world.CreateObject("Sun");
        sun.Transform.Rotation = MathEx.LookRotation(new Vector3(1f, -1.4f, 0.5f));
        sun.AddComponent<Light>();
        SceneObject cam = world.CreateObject("Camera");
        cam.Transform.Position = new Vector3(0f, 18f, -30f);
        // The direction is target minus position: from (0, 18, -30) to (0, 0, 12) it is (0, -18,
        // 42), forward and down onto the boxes.
        cam.Transform.Rotation = MathEx.LookRotation(new Vector3(0f, 0f, 12f) - cam.Transform.Position);
        cam.AddComponent<EngineCamera>();
        if (lamps)
        {
            foreach (Vector3 p in LampPositions)
            {
                SceneObject lamp = world.CreateObject("Lamp");
                lamp.Transform.Position = p;
                Light l = lamp.AddComponent<Light>();
                l.Kind = LightKind.Point;
                l.Range = LampRange;
                l.Colour = LampColour;
            }
            Atmosphere air = world.CreateObject("Air").AddComponent<Atmosphere>();
            air.Fog = true;
            air.FogStart = FogStart;
            air.FogEnd = FogEnd;
        }
        // One material instance serves all boxes, matching the single material of the raw frame.
        var material = new EngineMaterial { Colour = BoxColour };
        for (int i = 0; i < Count; i++)
        {
            SceneObject o = world.CreateObject($"Box {i}");
            // Rows of 25, two units apart; the integer division picks the row. Box 0 is at (-24,
            // 0.5, 0) and box 499 at (24, 0.5, 38). A height of 0.5 stands a unit cube on y = 0.
            o.Transform.Position = new Vector3((i % 25 - 12) * 2f, 0.5f, (i / 25) * 2f);
            // The turn grows with the index, so neighbouring boxes show their faces to the sun at
            // different angles.
            o.Transform.Rotation = MathEx.AboutUp(i * 7f);
            MeshRenderer r = o.AddComponent<MeshRenderer>();
            r.Material = material;
        }
    }
}
