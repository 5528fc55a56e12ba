using System.Numerics;
using Raylib_cs;

namespace Desktop.Rendering.Shadows;

/// <summary>
/// The sun's shadow map: a depth atlas of one square tile per cascade, each covering one slice of the view between
/// the camera's near plane and the shadow distance, the nearer slices finer. The cascade count (0 is none) decides
/// the tile size and the distance (<see cref="SettingsFor"/>). Each frame <see cref="Fit"/> places the slices for
/// the camera and sun, the caller adds the casters, and <see cref="Render"/> draws them into the atlas. Slices are
/// spheres around their part of the view, snapped to whole texels in the sun's frame, so the map stays still while
/// the camera turns and its edges do not shimmer while it moves. Allocates nothing per frame.
/// </summary>
internal sealed class SunShadows : IDisposable
{
    /// <summary>How far behind a slice (towards the sun) casters still throw a shadow into it, in metres.</summary>
    public const float CasterReach = 60f;

    /// <summary>Share of the shadow distance over which shadows fade out at its end.</summary>
    public const float FadeShare = 0.15f;

    private const int MaxCascades = 4;

    private readonly ShadowCascade[] _cascades = new ShadowCascade[MaxCascades];
    private ShadowCaster[] _casters = new ShadowCaster[256];
    private uint[] _casterOrder = new uint[256];
    private Matrix4x4[] _instances = new Matrix4x4[64];
    private ShadowCasterShader? _shader;
    private uint _framebuffer;
    private uint _depth;
    private Matrix4x4 _lightRotation;

    /// <summary>Cascades in force (0 to 4); 0 draws no shadows.</summary>
    public int Cascades { get; private set; }

    /// <summary>Pixels along one side of each cascade's tile.</summary>
    public int TileSize { get; private set; }

    /// <summary>View depth in metres beyond which nothing is shadowed.</summary>
    public float Distance { get; private set; }

    /// <summary>True when the last <see cref="Fit"/> placed cascades: there is a sun and shadows are on.</summary>
    public bool Active { get; private set; }

    /// <summary>True when the atlas compares depths and filters the results itself (a shadow sampler).</summary>
    public bool Compares { get; private set; }

    /// <summary>The depth atlas, for the lighting shader to sample.</summary>
    public Texture2D Map => new() { Id = _depth, Width = AtlasWidth, Height = AtlasHeight, Mipmaps = 1 };

    public int AtlasWidth => Cascades == 1 ? TileSize : TileSize * 2;

    public int AtlasHeight => Cascades <= 2 ? TileSize : TileSize * 2;

    /// <summary>The camera's position and forward direction of the last fit.</summary>
    public Vector3 Eye { get; private set; }

    public Vector3 Forward { get; private set; }

    /// <summary>Casters added this frame.</summary>
    public int CasterCount { get; private set; }

    /// <summary>Caster draws of the last <see cref="Render"/>, summed over the cascades.</summary>
    public int DrawCalls { get; private set; }

    public ReadOnlySpan<ShadowCascade> Slices => _cascades.AsSpan(0, Cascades);

    /// <summary>
    /// The tile size and shadow distance of a cascade count: one cascade of 1,024 pixels over 30 m, two of 512
    /// over 50 m, three or more of 1,024 each over 90 m; 0 or less gives no shadows. Under software GL the cost
    /// follows the pixels: every map pixel a floor covers is drawn again each frame.
    /// </summary>
    public static (int TileSize, float Distance) SettingsFor(int cascades) => cascades switch
    {
        <= 0 => (0, 0f),
        1 => (1024, 30f),
        2 => (512, 50f),
        _ => (1024, 90f),
    };

    /// <summary>
    /// Puts a cascade count in force (clamped to 0..4; 3 counts as 4), making the atlas again when its size changes.
    /// False when the driver refused the depth atlas; then shadows stay off.
    /// </summary>
    public bool Configure(int cascades)
    {
        int count = Math.Clamp(cascades, 0, MaxCascades);
        count = count == 3 ? 4 : count;
        if (count == Cascades)
        {
            return true;
        }
        Release();
        (TileSize, Distance) = SettingsFor(count);
        Cascades = count;
        if (count == 0)
        {
            return true;
        }
        _shader ??= new ShadowCasterShader();
        _framebuffer = Rlgl.LoadFramebuffer();
        _depth = Rlgl.LoadTextureDepth(AtlasWidth, AtlasHeight, false);
        Rlgl.FramebufferAttach(_framebuffer, _depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (_shader.IsValid && Rlgl.FramebufferComplete(_framebuffer))
        {
            Compares = DepthCompare.TryEnable(_depth);
            return true;
        }
        Release();
        Cascades = 0;
        (TileSize, Distance) = (0, 0f);
        return false;
    }

    /// <summary>
    /// Places the cascades for a camera (world pose, vertical field of view in degrees, aspect, near plane) and a sun
    /// shining towards <paramref name="sunDirection"/>; clears the caster list. Inactive without shadows or sun.
    /// </summary>
    public void Fit(Vector3 eye, Quaternion rotation, float fovDegrees, float aspect, float near, Vector3 sunDirection, bool hasSun)
    {
        CasterCount = 0;
        Active = Cascades > 0 && hasSun && sunDirection.LengthSquared() > 1e-12f;
        if (!Active)
        {
            return;
        }
        Eye = eye;
        Forward = Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, rotation));
        Vector3 sun = Vector3.Normalize(sunDirection);
        Vector3 up = MathF.Abs(sun.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        _lightRotation = Matrix4x4.CreateLookAt(Vector3.Zero, sun, up);
        float tanY = MathF.Tan(fovDegrees * MathF.PI / 360f);
        float diagonal = tanY * tanY * (1f + aspect * aspect);
        near = MathF.Max(near, 0.01f);
        float start = near;
        for (int i = 0; i < Cascades; i++)
        {
            float end = SplitDepth(i + 1, near);
            FitSlice(ref _cascades[i], i, start, end, diagonal);
            start = end;
        }
    }

    /// <summary>
    /// Adds a mesh that casts a shadow if it lies in one of the cascades' boxes. <paramref name="mirrored"/> is for a
    /// model whose matrix mirrors it (a model file's), so its faces wind the other way.
    /// </summary>
    public void AddCaster(Mesh mesh, in Matrix4x4 raylibModel, in Sphere bounds, bool mirrored = false)
    {
        if (!Active || !InAnyBox(bounds))
        {
            return;
        }
        if (CasterCount == _casters.Length)
        {
            Array.Resize(ref _casters, _casters.Length * 2);
            Array.Resize(ref _casterOrder, _casters.Length);
        }
        _casterOrder[CasterCount] = mesh.VaoId << 1 | (mirrored ? 1u : 0u);
        _casters[CasterCount++] = new ShadowCaster { Mesh = mesh, Model = raylibModel, Bounds = bounds };
    }

    /// <summary>
    /// Draws the casters into the atlas, each cascade into its tile. Call outside any 3D pass; raylib's matrices,
    /// viewport, culling and depth test are as before afterwards (2D drawing state).
    /// </summary>
    public void Render(int screenWidth, int screenHeight)
    {
        DrawCalls = 0;
        if (!Active || _shader is null)
        {
            return;
        }
        // Casters of one mesh next to each other, so each cascade draws them in one instanced call.
        _casterOrder.AsSpan(0, CasterCount).Sort(_casters.AsSpan(0, CasterCount));
        Rlgl.DrawRenderBatchActive();
        Matrix4x4 projection = Rlgl.GetMatrixProjection();
        Matrix4x4 modelView = Rlgl.GetMatrixModelview();
        Rlgl.EnableFramebuffer(_framebuffer);
        Rlgl.Viewport(0, 0, AtlasWidth, AtlasHeight);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        // Only faces turned away from the sun cast: a lit face is never in the map, so it cannot shadow itself, and
        // a closed shape's shadow starts at its far side, which meets the floor at its foot. Half the triangles of a
        // terrain (its sunny slopes) are skipped too. Without a mirror in the sun's view, faces towards the sun are
        // the front ones.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixModelView(RenderBridge.ToRaylib(_lightRotation));
        for (int c = 0; c < Cascades; c++)
        {
            ref ShadowCascade s = ref _cascades[c];
            Rlgl.Viewport(s.X, s.Y, TileSize, TileSize);
            Rlgl.SetMatrixProjection(RenderBridge.ToRaylib(Orthographic(s)));
            DrawCascade(s);
        }
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, screenWidth, screenHeight);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
    }

    /// <summary>Each run of casters of one mesh that lie in the cascade's box as one draw.</summary>
    private void DrawCascade(in ShadowCascade s)
    {
        int i = 0;
        while (i < CasterCount)
        {
            // The sort key: the mesh, and whether it is mirrored.
            uint key = _casterOrder[i];
            int count = 0;
            int last = i;
            for (; i < CasterCount && _casterOrder[i] == key; i++)
            {
                if (!InBox(s, _casters[i].Bounds))
                {
                    continue;
                }
                if (count == _instances.Length)
                {
                    Array.Resize(ref _instances, _instances.Length * 2);
                }
                _instances[count++] = _casters[i].Model;
                last = i;
            }
            // GL's front faces (0) are the ones towards the sun, a mirrored model's back faces (1).
            Rlgl.SetCullFace((int)(key & 1));
            if (count == 1)
            {
                Raylib.DrawMesh(_casters[last].Mesh, _shader!.Material, _instances[0]);
                DrawCalls++;
            }
            else if (count > 1)
            {
                Raylib.DrawMeshInstanced(_casters[last].Mesh, _shader!.Instanced, _instances, count);
                DrawCalls++;
            }
        }
    }

    /// <summary>True when a draw with these world bounds can lie within the shadow distance.</summary>
    public bool Reaches(in Sphere bounds) =>
        Active && (!float.IsFinite(bounds.Radius) || Vector3.Distance(Eye, bounds.Centre) - bounds.Radius < Distance);

    public void Dispose()
    {
        Release();
        _shader?.Dispose();
        _shader = null;
        Cascades = 0;
    }

    private void Release()
    {
        if (_framebuffer != 0)
        {
            // Unloading the framebuffer deletes its depth texture too.
            Rlgl.UnloadFramebuffer(_framebuffer);
        }
        _framebuffer = 0;
        _depth = 0;
        Active = false;
    }

    /// <summary>
    /// Where slice <paramref name="index"/> of the view ends: between even steps and steps growing by a constant
    /// ratio, so the nearest slice is short and sharp.
    /// </summary>
    private float SplitDepth(int index, float near)
    {
        if (index == Cascades)
        {
            return Distance;
        }
        float share = (float)index / Cascades;
        float even = near + (Distance - near) * share;
        float ratio = near * MathF.Pow(Distance / near, share);
        return 0.3f * even + 0.7f * ratio;
    }

    private void FitSlice(ref ShadowCascade s, int index, float start, float end, float diagonal)
    {
        // The smallest sphere around the slice's two end rectangles, centred on the view axis.
        float ka = start * start * diagonal;
        float kb = end * end * diagonal;
        float z = MathF.Min(end, (start + end) * 0.5f + (kb - ka) / (2f * (end - start)));
        float radius = MathF.Sqrt((z - start) * (z - start) + ka);
        Vector3 centre = Vector3.Transform(Eye + Forward * z, _lightRotation);
        float texel = 2f * radius / TileSize;
        s.Texel = texel;
        s.HalfSize = radius;
        s.Centre = new Vector2(MathF.Floor(centre.X / texel) * texel, MathF.Floor(centre.Y / texel) * texel);
        // The light looks along −z of its frame: depth along the sun is −z.
        s.Near = -centre.Z - radius - CasterReach;
        s.Far = -centre.Z + radius;
        s.End = end;
        s.X = index % 2 * TileSize;
        s.Y = index / 2 * TileSize;
        s.ViewProjection = _lightRotation * Orthographic(s);
        float su = (float)TileSize / AtlasWidth;
        float sv = (float)TileSize / AtlasHeight;
        Matrix4x4 toAtlas = Matrix4x4.CreateScale(0.5f * su, 0.5f * sv, 0.5f)
            * Matrix4x4.CreateTranslation(0.5f * su + (float)s.X / AtlasWidth, 0.5f * sv + (float)s.Y / AtlasHeight, 0.5f);
        s.Lookup = s.ViewProjection * toAtlas;
    }

    /// <summary>OpenGL's orthographic projection of the slice's box in the light's frame (depth −1..1).</summary>
    private static Matrix4x4 Orthographic(in ShadowCascade s)
    {
        float r = s.HalfSize;
        float depth = s.Far - s.Near;
        return new Matrix4x4(
            1f / r, 0f, 0f, 0f,
            0f, 1f / r, 0f, 0f,
            0f, 0f, -2f / depth, 0f,
            -s.Centre.X / r, -s.Centre.Y / r, -(s.Near + s.Far) / depth, 1f);
    }

    private bool InAnyBox(in Sphere bounds)
    {
        for (int c = 0; c < Cascades; c++)
        {
            if (InBox(_cascades[c], bounds))
            {
                return true;
            }
        }
        return false;
    }

    private bool InBox(in ShadowCascade s, in Sphere bounds)
    {
        if (!float.IsFinite(bounds.Radius))
        {
            return true;
        }
        Vector3 p = Vector3.Transform(bounds.Centre, _lightRotation);
        float r = bounds.Radius;
        return MathF.Abs(p.X - s.Centre.X) < s.HalfSize + r && MathF.Abs(p.Y - s.Centre.Y) < s.HalfSize + r
            && -p.Z + r > s.Near && -p.Z - r < s.Far;
    }
}
