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
/// One frame of 500 lit boxes at 960 × 540 (run under a screen: xvfb-run -a): through the engine (a host frame
/// whose renderer draws the scene's mesh renderers with our lighting shader) and through bare raylib calls that
/// draw the same mesh with the same shader and matrices. Both show the frame.
/// </summary>
[MemoryDiagnoser]
// Frames under software GL on a shared machine vary a lot: more iterations than a short job.
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 15)]
public class RenderingBench
{
    private const int Count = 500;

    private readonly Matrix4x4[] _matrices = new Matrix4x4[Count];
    private GameHost _host = null!;
    private SceneRenderer _renderer = null!;
    private Mesh _cube;
    private Camera3D _camera;

    [GlobalSetup]
    public void Setup()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(960, 540, "rendering benchmark");
        Raylib.SetTargetFPS(0);
        _host = new GameHost(new HostOptions { Seed = 1 });
        _renderer = new SceneRenderer();
        _host.AddSystem(_renderer);
        _host.CodeScenes.Add("bench", Build);
        _host.Scenes.LoadNow("bench");
        IReadOnlyList<MeshRenderer> renderers = _host.GetSystem<RenderRegistry>().Renderers;
        for (int i = 0; i < Count; i++)
        {
            _matrices[i] = RenderBridge.ToRaylib(renderers[i].Transform.LocalToWorld);
        }
        _cube = Raylib.GenMeshCube(1f, 1f, 1f);
        // The bare frame looks from the same place; raylib's own camera has no mirror, which changes no cost.
        EngineCamera cam = _host.GetSystem<CameraRegistry>().Main!;
        _camera = new Camera3D(cam.Transform.Position, cam.Transform.Position + cam.Transform.Forward, Vector3.UnitY, cam.FieldOfView, CameraProjection.Perspective);
        for (int i = 0; i < 10; i++)
        {
            Engine();
            Direct();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Raylib.UnloadMesh(_cube);
        _host.Dispose();
        Raylib.CloseWindow();
    }

    [Benchmark(Baseline = true)]
    public void Direct()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.BeginMode3D(_camera);
        RaylibMaterial m = _renderer.Shader.PlainMaterial;
        LightingShader.SetSurface(ref m, _renderer.Textures.White, Color.Orange);
        for (int i = 0; i < Count; i++)
        {
            Raylib.DrawMesh(_cube, m, _matrices[i]);
        }
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    [Benchmark]
    public void Engine()
    {
        Raylib.BeginDrawing();
        _host.RunFrame(1f / 60f);
        Raylib.EndDrawing();
    }

    private static void Build(World world, Engine.Scenes.Scene scene)
    {
        SceneObject sun = world.CreateObject("Sun");
        sun.Transform.Rotation = MathEx.LookRotation(new Vector3(1f, -1.4f, 0.5f));
        sun.AddComponent<Light>();
        SceneObject cam = world.CreateObject("Camera");
        cam.Transform.Position = new Vector3(0f, 18f, -30f);
        cam.Transform.Rotation = MathEx.LookRotation(new Vector3(0f, 0f, 12f) - cam.Transform.Position);
        cam.AddComponent<EngineCamera>();
        var material = new EngineMaterial { Colour = new Vector4(1f, 0.63f, 0f, 1f) };
        for (int i = 0; i < Count; i++)
        {
            SceneObject o = world.CreateObject($"Box {i}");
            o.Transform.Position = new Vector3((i % 25 - 12) * 2f, 0.5f, (i / 25) * 2f);
            o.Transform.Rotation = MathEx.AboutUp(i * 7f);
            MeshRenderer r = o.AddComponent<MeshRenderer>();
            r.Material = material;
        }
    }
}
