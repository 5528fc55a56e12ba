using System.Numerics;
using Desktop.Rendering.Shadows;
using Desktop.Rendering.Vegetation;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Quality;
using Engine.Rendering;
using Raylib_cs;
using EngineCamera = Engine.Rendering.Camera;
using EngineMaterial = Engine.Rendering.Material;
using Material = Raylib_cs.Material;

namespace Desktop.Rendering;

/// <summary>
/// Draws the frame in the host's render phase, inside the window's BeginDrawing/EndDrawing: the sun's shadow map
/// (with the quality's shadow cascades), the sky, then the 3D
/// scene from the main camera (opaque mesh renderers lit by our shader, instanced groups, terrain, then see-through
/// renderers from far to near), then the UI's draw
/// list, then GUI labels, then the debug lines and spheres when debug drawing is on.
/// Needs an open window; allocates nothing per frame once meshes and textures are uploaded.
/// </summary>
internal sealed class SceneRenderer : EngineSystem, IDisposable
{
    private readonly Atmosphere _defaultAir = new();
    private readonly Dictionary<InstanceKey, int> _groupIndex = [];
    private readonly List<InstanceGroup> _groups = [];
    private readonly List<SeeThrough> _seeThrough = [];
    private const float DebugTextSize = 16f;
    private static readonly Vector4 DebugCaptionColour = new(0.85f, 0.85f, 0.85f, 1f);
    private static readonly Comparison<SeeThrough> FarthestFirst = static (a, b) => b.DistanceSquared.CompareTo(a.DistanceSquared);
    private QueuedDraw[] _queue = new QueuedDraw[256];
    private long[] _queueOrder = new long[256];
    private int _queued;
    private LightingShader _shader = null!;
    private MeshCache _meshes = null!;
    private ModelCache _models = null!;
    private RenderRegistry _registry = null!;
    private QualitySystem _quality = null!;
    private readonly SunShadows _shadows = new();
    private bool _toldShadowsFailed;
    private CameraRegistry _cameras = null!;
    private int _groupsUsed;
    private Frustum _view;
    private FrameProfiler _profiler = null!;
    private ProfilerSection _shadowSection = null!;
    private ProfilerSection _skySection = null!;
    private ProfilerSection _meshSection = null!;
    private ProfilerSection _terrainSection = null!;
    private ProfilerSection _vegetationSection = null!;
    private ProfilerSection _seeThroughSection = null!;
    private ProfilerSection _uiSection = null!;
    private ProfilerSection _debugSection = null!;

    /// <summary>Drawn last in the render phase.</summary>
    public override int Order => 1000;

    public TextureCache Textures { get; private set; } = null!;

    public LightingShader Shader => _shader;

    /// <summary>The view and projection of the last drawn frame (System.Numerics layout), for picking and tests.</summary>
    public Matrix4x4 View { get; private set; } = Matrix4x4.Identity;

    public Matrix4x4 Projection { get; private set; } = Matrix4x4.Identity;

    /// <summary>Number of draw calls of the last frame (one per mesh, one per instanced group).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Mesh renderers of the last frame left undrawn because they lay wholly outside the view.</summary>
    public int RenderersCulled { get; private set; }

    /// <summary>The camera and atmosphere of the frame being drawn.</summary>
    public EngineCamera? CurrentCamera { get; private set; }

    public Atmosphere CurrentAtmosphere { get; private set; } = null!;

    public TerrainDrawer Terrain { get; private set; } = null!;

    /// <summary>Grass and small plants on the terrain, while soft vegetation is on.</summary>
    public VegetationDrawer Vegetation { get; private set; } = null!;

    /// <summary>The scene's lights of the frame being drawn.</summary>
    public IReadOnlyList<Light> CurrentLights => _registry.Lights;

    /// <summary>The sun's shadow map of the last frame.</summary>
    public SunShadows Shadows => _shadows;

    public FontSet Fonts { get; private set; } = null!;

    private UiPainter _ui = null!;
    private TextPainter _debugText = null!;

    protected override void OnAttach()
    {
        _shader = new LightingShader();
        if (!_shader.IsValid)
        {
            Host.Log.Error("The lighting shader did not compile; the scene is drawn with raylib's default shader.");
        }
        _meshes = new MeshCache();
        _models = new ModelCache(Host.Options.ContentRoot, Host.Log);
        Textures = new TextureCache(Host.Log);
        Terrain = new TerrainDrawer(Host, _meshes);
        Vegetation = new VegetationDrawer(Host, _meshes);
        Fonts = new FontSet(Host.Options.ContentRoot, Host.Log);
        _ui = new UiPainter(Host, Textures, new TextPainter(Fonts));
        _debugText = new TextPainter(Fonts);
        _registry = Host.GetSystem<RenderRegistry>();
        _cameras = Host.GetSystem<CameraRegistry>();
        _quality = Host.GetSystem<QualitySystem>();
        _profiler = Host.Profiler;
        ProfilerSection mine = Host.ProfilerSectionOf(this, SystemPhase.Render);
        _shadowSection = _profiler.Add("Shadow map", mine);
        _skySection = _profiler.Add("Sky", mine);
        _meshSection = _profiler.Add("Mesh renderers", mine);
        _terrainSection = _profiler.Add("Terrain", mine);
        _vegetationSection = _profiler.Add("Vegetation", mine);
        _seeThroughSection = _profiler.Add("See-through", mine);
        _uiSection = _profiler.Add("UI and GUI labels", mine);
        _debugSection = _profiler.Add("Debug lines", mine);
    }

    protected override void OnRender() => Draw();

    protected override void OnShutdown() => Dispose();

    public void Draw()
    {
        int w = Math.Max(1, Raylib.GetRenderWidth());
        int h = Math.Max(1, Raylib.GetRenderHeight());
        Atmosphere air = _registry.Atmosphere ?? _defaultAir;
        DrawCalls = 0;
        RenderersCulled = 0;
        long t = _profiler.Start();
        EngineCamera? camera = _cameras.Main;
        DrawShadowMap(camera, w, h);
        t = _profiler.Lap(_shadowSection, t);
        Raylib.ClearBackground(Colours.ToRaylib(air.SkyHorizon));
        Raylib.DrawRectangleGradientV(0, 0, w, h, Colours.ToRaylib(air.SkyTop), Colours.ToRaylib(air.SkyHorizon));
        t = _profiler.Lap(_skySection, t);

        _cameras.Current = camera;
        CurrentCamera = camera;
        CurrentAtmosphere = air;
        if (camera is not null)
        {
            Begin3D(camera, w, h);
            _view = new Frustum(View * Projection);
            _shader.SetFrame(_registry.Lights, air, camera.Transform.Position, _shadows);
            DrawRenderers(camera.Transform.Position);
            t = _profiler.Lap(_meshSection, t);
            Terrain.Draw(this);
            t = _profiler.Lap(_terrainSection, t);
            Vegetation.Draw(this);
            t = _profiler.Lap(_vegetationSection, t);
            DrawSeeThrough();
            End3D();
            t = _profiler.Lap(_seeThroughSection, t);
        }
        _ui.Draw();
        t = _profiler.Lap(_uiSection, t);
        if (Host.Debug.Enabled && camera is not null)
        {
            DrawDebug(camera, w, h);
        }
        _profiler.Stop(_debugSection, t);
    }

    /// <summary>
    /// Draws one mesh with the plain lighting shader; for scene drawers inside the 3D pass. <paramref name="bounds"/>
    /// (world space, <see cref="Sphere.Unknown"/> when not known) decides which lights and whether fog reach it.
    /// </summary>
    public void DrawMesh(Mesh mesh, in Sphere bounds, EngineMaterial? material, in Matrix4x4 raylibModel)
    {
        Material m = _shader.Surface(LightingKind.Plain, bounds, Look(material));
        Raylib.DrawMesh(mesh, m, raylibModel);
        DrawCalls++;
    }

    /// <summary>Counts a draw a scene drawer made itself in <see cref="DrawCalls"/>.</summary>
    public void CountDraw() => DrawCalls++;

    /// <summary>Draws a mesh with a raylib material as it is (counted in <see cref="DrawCalls"/>).</summary>
    public void DrawRaw(Mesh mesh, Material material, in Matrix4x4 raylibModel)
    {
        Raylib.DrawMesh(mesh, material, raylibModel);
        DrawCalls++;
    }

    public void Dispose()
    {
        _shadows.Dispose();
        Vegetation?.Dispose();
        _shader?.Dispose();
        _meshes?.Dispose();
        _models?.Dispose();
        Textures?.Dispose();
        Fonts?.Dispose();
        _shader = null!;
        _meshes = null!;
        _models = null!;
        Textures = null!;
    }

    /// <summary>
    /// Fits the shadow cascades to the camera and the sun and draws every opaque renderer and terrain chunk that
    /// can throw a shadow into them; nothing when shadows are off, there is no sun or no camera.
    /// </summary>
    private void DrawShadowMap(EngineCamera? camera, int w, int h)
    {
        if (!_shadows.Configure(_quality.ShadowCascades) && !_toldShadowsFailed)
        {
            _toldShadowsFailed = true;
            Host.Log.Error("The shadow map could not be made (raylib's log says why); shadows are off.");
        }
        Light? sunLight = LightingShader.Sun(_registry.Lights);
        bool hasSun = sunLight is not null;
        Vector3 sun = sunLight?.Transform.Forward ?? Vector3.Zero;
        if (camera is null)
        {
            _shadows.Fit(Vector3.Zero, Quaternion.Identity, 60f, 1f, 0.1f, sun, hasSun: false);
            return;
        }
        var pose = camera.Transform;
        _shadows.Fit(pose.Position, pose.Rotation, camera.FieldOfView, (float)w / h, camera.NearPlane, sun, hasSun);
        if (!_shadows.Active)
        {
            return;
        }
        IReadOnlyList<MeshRenderer> renderers = _registry.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer r = renderers[i];
            // See-through things and things that give off light (flashes, sparks) cast no shadow.
            if (r.DrawnMaterial is { Colour.W: < 1f } or { Emission: { X: > 0f } or { Y: > 0f } or { Z: > 0f } })
            {
                continue;
            }
            AddCaster(r);
        }
        Terrain.CastShadows(_shadows);
        _shadows.Render(w, h);
    }

    private unsafe void AddCaster(MeshRenderer r)
    {
        Matrix4x4 world = r.Transform.LocalToWorld;
        if (r.Mesh == MeshKind.Model)
        {
            if (_models.Get(r.ModelPath, out Sphere local) is Model m)
            {
                Matrix4x4 full = ModelMatrix(m, RenderBridge.ToRaylib(world));
                Sphere bounds = local.Transformed(Matrix4x4.Transpose(full));
                for (int i = 0; i < m.MeshCount; i++)
                {
                    _shadows.AddCaster(m.Meshes[i], full, bounds, mirrored: true);
                }
            }
            return;
        }
        MeshData? data = r.Mesh == MeshKind.Generated ? r.GeneratedMesh : PrimitiveMeshes.For(r.Mesh);
        if (data is not null)
        {
            Mesh mesh = _meshes.Get(data, out Sphere local);
            _shadows.AddCaster(mesh, RenderBridge.ToRaylib(world), local.Transformed(world));
        }
    }

    private void Begin3D(EngineCamera camera, int w, int h)
    {
        var transform = camera.Transform;
        View = RenderBridge.View(transform.Position, transform.Rotation);
        Projection = RenderBridge.Projection(camera.FieldOfView, (float)w / h, camera.NearPlane, camera.FarPlane);
        // BeginMode3D saves raylib's matrices and turns on depth testing; ours then replace its view and projection.
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, camera.FieldOfView, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(RenderBridge.ToRaylib(Projection));
        Rlgl.SetMatrixModelView(RenderBridge.ToRaylib(View));
        // The mirrored view turns outward faces clockwise on screen.
        Rlgl.SetCullFace(0);
    }

    private static void End3D()
    {
        Raylib.EndMode3D();
        Rlgl.SetCullFace(1);
    }

    /// <summary>
    /// Opaque renderers (instanced groups after them); see-through ones (colour alpha below 1) are kept for
    /// <see cref="DrawSeeThrough"/>.
    /// </summary>
    private void DrawRenderers(Vector3 eye)
    {
        _seeThrough.Clear();
        IReadOnlyList<MeshRenderer> renderers = _registry.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer r = renderers[i];
            EngineMaterial? material = r.DrawnMaterial;
            if (material is { Colour.W: < 1f })
            {
                _seeThrough.Add(new SeeThrough(r, Vector3.DistanceSquared(eye, r.Transform.Position)));
                continue;
            }
            DrawRenderer(r, material, opaque: true);
        }
        DrawQueue();
        DrawInstanceGroups();
    }

    /// <summary>
    /// The opaque draws grouped by lighting variant and point lights: under software GL every change of shader
    /// between two draws costs about as much as drawing a small mesh. Depth testing makes their order free.
    /// </summary>
    private void DrawQueue()
    {
        // Each entry is the draw's key order in the high half and its place in the queue in the low half.
        Span<long> order = _queueOrder.AsSpan(0, _queued);
        order.Sort();
        foreach (long o in order)
        {
            ref QueuedDraw d = ref _queue[(int)(uint)o];
            Material m = _shader.Surface(d.Key, d.Look);
            Raylib.DrawMesh(d.Mesh, m, d.Model);
            DrawCalls++;
        }
        _queued = 0;
    }

    private void Queue(Mesh mesh, in Sphere bounds, EngineMaterial? material, in Matrix4x4 model)
    {
        if (_queued == _queue.Length)
        {
            Array.Resize(ref _queue, _queue.Length * 2);
            Array.Resize(ref _queueOrder, _queue.Length);
        }
        SurfaceLook look = Look(material);
        LightingKey key = _shader.Key(LightingKind.Plain, bounds, look);
        _queueOrder[_queued] = ((long)key.Order << 32) | (uint)_queued;
        _queue[_queued] = new QueuedDraw
        {
            Key = key,
            Mesh = mesh,
            Look = look,
            Model = model,
        };
        _queued++;
    }

    /// <summary>
    /// See-through renderers after everything opaque (the terrain too), from the farthest to the nearest, without
    /// writing depth, so each blends over all that lies behind it.
    /// </summary>
    private void DrawSeeThrough()
    {
        if (_seeThrough.Count == 0)
        {
            return;
        }
        _seeThrough.Sort(FarthestFirst);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (SeeThrough s in _seeThrough)
        {
            DrawRenderer(s.Renderer, s.Renderer.DrawnMaterial, opaque: false);
        }
        Rlgl.EnableDepthMask();
        _seeThrough.Clear();
    }

    /// <summary>Opaque renderers are queued or instanced; see-through ones are drawn at once, in the caller's order.</summary>
    private void DrawRenderer(MeshRenderer r, EngineMaterial? material, bool opaque)
    {
        Matrix4x4 world = r.Transform.LocalToWorld;
        Matrix4x4 model = RenderBridge.ToRaylib(world);
        if (r.Mesh == MeshKind.Model)
        {
            DrawModel(r.ModelPath, material, model);
            return;
        }
        MeshData? data = r.Mesh == MeshKind.Generated ? r.GeneratedMesh : PrimitiveMeshes.For(r.Mesh);
        if (data is null)
        {
            return;
        }
        Mesh mesh = _meshes.Get(data, out Sphere local);
        Sphere bounds = local.Transformed(world);
        if (OutOfView(bounds))
        {
            return;
        }
        if (!opaque)
        {
            DrawMesh(mesh, bounds, material, model);
        }
        else if (r.Instanced)
        {
            AddInstance(data, material, model, bounds);
        }
        else
        {
            Queue(mesh, bounds, material, model);
        }
    }

    /// <summary>
    /// Model files come from right-handed tools (glTF's and OBJ's convention): their x is negated, so a model keeps
    /// the look it was made with (its right side stays on its right). The mirror turns its faces over, so they are
    /// culled the other way while it is drawn.
    /// </summary>
    private unsafe void DrawModel(string path, EngineMaterial? material, Matrix4x4 model)
    {
        if (_models.Get(path, out Sphere local) is not Model m)
        {
            return;
        }
        Matrix4x4 full = ModelMatrix(m, model);
        if (OutOfView(local.Transformed(Matrix4x4.Transpose(full))))
        {
            return;
        }
        Rlgl.SetCullFace(1);
        for (int i = 0; i < m.MeshCount; i++)
        {
            // Every light and the fog are taken to reach each mesh of a model.
            if (material is not null)
            {
                DrawMesh(m.Meshes[i], Sphere.Unknown, material, full);
                continue;
            }
            // Without a material of ours the file's own base texture and colour are used.
            MaterialMap own = m.Materials[m.MeshMaterial[i]].Maps[(int)MaterialMapIndex.Albedo];
            Material lit = _shader.Surface(LightingKind.Plain, Sphere.Unknown, new SurfaceLook(own.Texture, own.Color, new Vector4(1f, 1f, 0f, 0f), Vector3.Zero));
            Raylib.DrawMesh(m.Meshes[i], lit, full);
            DrawCalls++;
        }
        Rlgl.SetCullFace(0);
    }

    /// <summary>A model file's matrix in raylib layout: its root transform, its x mirrored, then the renderer's.</summary>
    private static Matrix4x4 ModelMatrix(in Model m, in Matrix4x4 raylibModel) =>
        Raymath.MatrixMultiply(Raymath.MatrixMultiply(Raymath.MatrixScale(-1f, 1f, 1f), m.Transform), raylibModel);

    /// <summary>
    /// True for bounds wholly outside the view (behind the camera, beside it or past the far plane): under software
    /// GL every vertex is shaded on this thread even when no pixel comes of it, so such renderers are not drawn.
    /// </summary>
    private bool OutOfView(in Sphere bounds)
    {
        if (float.IsFinite(bounds.Radius) && !_view.Intersects(bounds.Centre, bounds.Radius))
        {
            RenderersCulled++;
            return true;
        }
        return false;
    }

    private void AddInstance(MeshData data, EngineMaterial? material, in Matrix4x4 model, in Sphere bounds)
    {
        SurfaceLook look = Look(material);
        var key = new InstanceKey(data, look.Texture.Id, Colours.Pack(look.Colour), look.TextureTransform, look.Emission, look.NormalMap.Id);
        if (!_groupIndex.TryGetValue(key, out int index))
        {
            index = _groupsUsed++;
            if (index == _groups.Count)
            {
                _groups.Add(new InstanceGroup());
            }
            InstanceGroup g = _groups[index];
            g.Mesh = data;
            g.Look = look;
            g.Count = 0;
            _groupIndex[key] = index;
        }
        _groups[index].Add(model, bounds);
    }

    private void DrawInstanceGroups()
    {
        for (int i = 0; i < _groupsUsed; i++)
        {
            InstanceGroup g = _groups[i];
            Material m = _shader.Surface(LightingKind.Instanced, g.Bounds, g.Look);
            Raylib.DrawMeshInstanced(_meshes.Get(g.Mesh), m, g.Matrices, g.Count);
            DrawCalls++;
            g.Count = 0;
            g.Mesh = null!;
        }
        _groupsUsed = 0;
        _groupIndex.Clear();
    }

    private void DrawDebug(EngineCamera camera, int w, int h)
    {
        Begin3D(camera, w, h);
        Rlgl.DisableDepthTest();
        var lines = Host.Debug.Lines;
        for (int i = 0; i < lines.Count; i++)
        {
            Raylib.DrawLine3D(lines[i].From, lines[i].To, Colours.ToRaylib(lines[i].Colour));
        }
        var spheres = Host.Debug.Spheres;
        for (int i = 0; i < spheres.Count; i++)
        {
            Raylib.DrawSphereWires(spheres[i].Centre, spheres[i].Radius, 8, 12, Colours.ToRaylib(spheres[i].Colour));
        }
        End3D();
        DrawDebugLabels(w, h);
    }

    // Each label centred above its anchor's screen point, row 0 lowest; anchors behind the camera are skipped.
    private void DrawDebugLabels(int w, int h)
    {
        var labels = Host.Debug.Labels;
        for (int i = 0; i < labels.Count; i++)
        {
            DebugLabel label = labels[i];
            if (!RenderBridge.WorldToScreen(label.Anchor, View, Projection, w, h, out Vector2 at))
            {
                continue;
            }
            float captionWidth = _debugText.MeasureLine(label.Caption, DebugTextSize);
            float width = captionWidth + _debugText.MeasureLine(label.Text, DebugTextSize);
            float x = at.X - width * 0.5f;
            float y = at.Y - (label.Row + 1) * DebugTextSize * 1.2f;
            _debugText.DrawLine(label.Caption, x, y, DebugTextSize, DebugCaptionColour);
            _debugText.DrawLine(label.Text, x + captionWidth, y, DebugTextSize, label.Colour);
        }
    }

    private SurfaceLook Look(EngineMaterial? m) => m is null
        ? new SurfaceLook(Textures.White, Color.White, new Vector4(1f, 1f, 0f, 0f), Vector3.Zero)
        : new SurfaceLook(Textures.Get(m.MainTexture), Colours.ToRaylib(m.Colour), new Vector4(m.TextureScale, m.TextureOffset.X, m.TextureOffset.Y),
            Vector3.Max(m.Emission, Vector3.Zero), NormalMap(m));

    /// <summary>The material's normal map on the card, or id 0 when it has none (or it could not be read).</summary>
    private Texture2D NormalMap(EngineMaterial m)
    {
        if (m.Textures.Count == 0 || m.GetTexture(EngineMaterial.NormalMapSlot) is not { } normals)
        {
            return default;
        }
        Texture2D t = Textures.Get(normals);
        return t.Id == Textures.White.Id ? default : t;
    }
}
