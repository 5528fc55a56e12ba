using System.Numerics;
using Desktop.Rendering.Shadows;
using Engine.Rendering;
using Raylib_cs;
using Material = Raylib_cs.Material;

namespace Desktop.Rendering;

/// <summary>
/// Our lighting shader, compiled per variant: what it draws (<see cref="LightingKind"/>), how many directional and
/// point lights reach the draw, whether fog can touch it, whether it has a main texture, and whether the sun's shadow
/// map reaches it. Each draw asks for
/// the material of its variant with its bounding sphere: point lights whose range ends before the sphere, and fog
/// on a sphere that lies wholly before the fog starts, add exactly nothing to its pixels, so they are left out of
/// its variant and cost nothing per pixel. Variants are compiled on first use; the frame's uniforms go to a
/// variant at its first use in a frame, the point lights only when the draw's set differs from the last one.
/// </summary>
internal sealed unsafe class LightingShader : IDisposable
{
    private const int MaxLights = RenderRegistry.MaxLights;
    private const int Counts = MaxLights + 1;

    /// <summary>The material map slot of the shadow atlas (one raylib binds as a plain 2D texture).</summary>
    public const int ShadowMapSlot = 6;

    private readonly Variant?[] _variants = new Variant?[3 * Counts * Counts * 2 * 2 * 2 * 2];
    private readonly Vector3[] _dirToLight = new Vector3[MaxLights];
    private readonly Vector3[] _dirColour = new Vector3[MaxLights];
    private readonly Vector3[] _pointPosition = new Vector3[MaxLights];
    private readonly Vector3[] _pointColour = new Vector3[MaxLights];
    private readonly float[] _pointRange = new float[MaxLights];
    private readonly float[] _pointGap = new float[MaxLights];
    private readonly Vector2[] _terrainTiles = new Vector2[4];
    private readonly uint _whiteTexture;
    private int _dirCount;
    private int _pointCount;
    private Vector3 _ambient;
    private bool _fog;
    private Vector2 _fogRange;
    private Vector3 _fogColour;
    private Vector3 _viewPosition;
    private int _frame;
    private int _tilesVersion;
    private SunShadows? _shadows;

    public LightingShader()
    {
        _whiteTexture = Rlgl.GetTextureIdDefault();
        // The richest variant of each kind is compiled now, so a driver that refuses the source is known at once.
        IsValid = true;
        foreach (LightingKind kind in Enum.GetValues<LightingKind>())
        {
            IsValid &= Get(Index(kind, 2, 2, fog: true, textured: true, shadowed: false, bumped: kind != LightingKind.Terrain)).IsValid;
        }
    }

    /// <summary>False when the driver refused to compile the shader (raylib's log says why).</summary>
    public bool IsValid { get; }

    /// <summary>
    /// The sun: the first directional light that is not black, the one <see cref="SetFrame"/> makes light 0 and the
    /// shadows belong to; null when there is none.
    /// </summary>
    public static Light? Sun(IReadOnlyList<Light> lights)
    {
        for (int i = 0; i < lights.Count; i++)
        {
            Light l = lights[i];
            if (l.Kind == LightKind.Directional && Colour(l) != Vector3.Zero)
            {
                return l;
            }
        }
        return null;
    }

    /// <summary>
    /// Sets lights, ambient, fog and the sun's shadow map (active or not) for the frame. Of the scene's lights, at
    /// most <see cref="RenderRegistry.MaxLights"/> are taken: the directional ones first, in their order (the first
    /// is the sun that casts the shadows), then the point lights whose reach comes nearest the camera (the distance
    /// to the camera less the range), so the lamps around the player light it however many the level holds.
    /// </summary>
    public void SetFrame(IReadOnlyList<Light> lights, Atmosphere air, Vector3 viewPosition, SunShadows shadows)
    {
        _frame++;
        _shadows = shadows;
        _dirCount = 0;
        _pointCount = 0;
        for (int i = 0; i < lights.Count && _dirCount < MaxLights; i++)
        {
            Light l = lights[i];
            Vector3 colour = Colour(l);
            if (l.Kind == LightKind.Directional && colour != Vector3.Zero)
            {
                _dirToLight[_dirCount] = -Vector3.Normalize(l.Transform.Forward);
                _dirColour[_dirCount++] = colour;
            }
        }
        int room = MaxLights - _dirCount;
        for (int i = 0; i < lights.Count && room > 0; i++)
        {
            Light l = lights[i];
            Vector3 colour = Colour(l);
            if (l.Kind == LightKind.Directional || colour == Vector3.Zero)
            {
                // A black light adds nothing anywhere.
                continue;
            }
            Vector3 position = l.Transform.Position;
            float range = MathF.Max(l.Range, 0.001f);
            float gap = Vector3.Distance(position, viewPosition) - range;
            if (_pointCount == room && gap >= _pointGap[_pointCount - 1])
            {
                continue;
            }
            // Kept in order of the gap: the farthest of a full set drops out.
            int at = _pointCount < room ? _pointCount++ : _pointCount - 1;
            while (at > 0 && _pointGap[at - 1] > gap)
            {
                _pointGap[at] = _pointGap[at - 1];
                _pointPosition[at] = _pointPosition[at - 1];
                _pointColour[at] = _pointColour[at - 1];
                _pointRange[at] = _pointRange[at - 1];
                at--;
            }
            _pointGap[at] = gap;
            _pointPosition[at] = position;
            _pointColour[at] = colour;
            _pointRange[at] = range;
        }
        _ambient = new Vector3(air.Ambient.X, air.Ambient.Y, air.Ambient.Z);
        _fog = air.Fog;
        _fogRange = new Vector2(air.FogStart, air.FogEnd);
        _fogColour = new Vector3(air.FogColour.X, air.FogColour.Y, air.FogColour.Z);
        _viewPosition = viewPosition;
    }

    /// <summary>A light's colour times its intensity.</summary>
    public static Vector3 Colour(Light l) => new Vector3(l.Colour.X, l.Colour.Y, l.Colour.Z) * l.Intensity;

    /// <summary>Metres per repeat of each of the four terrain layers, for the terrain draws that follow.</summary>
    public void SetTerrainTiles(ReadOnlySpan<Vector2> tiles)
    {
        if (!tiles.SequenceEqual(_terrainTiles))
        {
            tiles.CopyTo(_terrainTiles);
            _tilesVersion++;
        }
    }

    /// <summary>
    /// The variant and point lights for a draw with these world bounds and main texture. Draws sorted by
    /// <see cref="LightingKey.Order"/> switch shaders and upload point lights least.
    /// </summary>
    public LightingKey Key(LightingKind kind, in Sphere bounds, in SurfaceLook look)
    {
        // The point lights that can reach the sphere, as a bit set over the frame's point lights.
        int reaching = 0;
        int points = 0;
        for (int i = 0; i < _pointCount; i++)
        {
            if (Vector3.Distance(_pointPosition[i], bounds.Centre) - bounds.Radius < _pointRange[i] * 1.001f)
            {
                reaching |= 1 << i;
                points++;
            }
        }
        bool fog = _fog && Vector3.Distance(_viewPosition, bounds.Centre) + bounds.Radius > _fogRange.X - 0.001f;
        bool textured = kind == LightingKind.Terrain || look.Texture.Id != _whiteTexture;
        bool shadowed = _dirCount > 0 && _shadows is { } s && s.Reaches(bounds);
        // A normal map only turns the light that falls on the surface.
        bool bumped = kind != LightingKind.Terrain && look.NormalMap.Id != 0 && _dirCount + points > 0;
        return new LightingKey(Index(kind, _dirCount, points, fog, textured, shadowed, bumped), reaching);
    }

    /// <summary>
    /// The material for one draw of a mesh (plain or instanced) with its world bounds and surface; valid until the
    /// next call.
    /// </summary>
    public Material Surface(LightingKind kind, in Sphere bounds, in SurfaceLook look) => Surface(Key(kind, bounds, look), look);

    /// <summary>The material for a draw of the key (from <see cref="Key"/> in this frame); valid until the next call.</summary>
    public Material Surface(in LightingKey key, in SurfaceLook look)
    {
        Variant v = Use(key);
        v.SetTextureTransform(look.TextureTransform);
        v.SetEmission(look.Emission);
        Material m = v.Material;
        m.Maps[(int)MaterialMapIndex.Albedo].Texture = look.Texture;
        m.Maps[(int)MaterialMapIndex.Albedo].Color = look.Colour;
        if (v.Bumped)
        {
            m.Maps[(int)MaterialMapIndex.Normal].Texture = look.NormalMap;
        }
        return m;
    }

    /// <summary>The terrain material for a chunk with these world bounds: map 0 is the weight map, maps 1 to 4 the layers.</summary>
    public Material Terrain(in Sphere bounds)
    {
        Variant v = Use(Key(LightingKind.Terrain, bounds, default));
        v.SetEmission(Vector3.Zero);
        return v.Material;
    }

    public void Dispose()
    {
        foreach (Variant? v in _variants)
        {
            v?.Dispose();
        }
        Array.Clear(_variants);
    }

    private Variant Use(in LightingKey key)
    {
        Variant v = Get(key.Variant);
        if (v.Cascades > 0 && v.Cascades != _shadows!.Cascades)
        {
            // Compiled for another cascade count.
            v.Dispose();
            _variants[key.Variant] = null;
            v = Get(key.Variant);
        }
        int reaching = key.Reaching;
        int points = v.Points;
        if (v.Frame != _frame)
        {
            v.Frame = _frame;
            v.Reaching = -1;
            v.SetLights(_ambient, _dirToLight.AsSpan(0, _dirCount), _dirColour.AsSpan(0, _dirCount));
            if (v.Fog)
            {
                v.SetFog(_viewPosition, _fogRange, _fogColour);
            }
            if (v.Cascades > 0)
            {
                v.SetShadows(_shadows!);
            }
        }
        if (points > 0 && v.Reaching != reaching)
        {
            v.Reaching = reaching;
            Span<Vector3> positions = stackalloc Vector3[points];
            Span<Vector3> colours = stackalloc Vector3[points];
            Span<float> ranges = stackalloc float[points];
            int n = 0;
            for (int i = 0; i < _pointCount; i++)
            {
                if ((reaching & (1 << i)) != 0)
                {
                    positions[n] = _pointPosition[i];
                    colours[n] = _pointColour[i];
                    ranges[n++] = _pointRange[i];
                }
            }
            v.SetPoints(positions, colours, ranges);
        }
        if (v.Kind == LightingKind.Terrain && v.TilesVersion != _tilesVersion)
        {
            v.TilesVersion = _tilesVersion;
            v.SetTerrainTiles(_terrainTiles);
        }
        return v;
    }

    private static int Index(LightingKind kind, int directional, int points, bool fog, bool textured, bool shadowed, bool bumped) =>
        ((((((int)kind * Counts + directional) * Counts + points) * 2 + (fog ? 1 : 0)) * 2 + (textured ? 1 : 0)) * 2 + (shadowed ? 1 : 0)) * 2 + (bumped ? 1 : 0);

    private Variant Get(int index)
    {
        if (_variants[index] is Variant known)
        {
            return known;
        }
        int bumped = index % 2;
        int shadowed = index / 2 % 2;
        int textured = index / 4 % 2;
        int fog = index / 8 % 2;
        int points = index / 16 % Counts;
        int directional = index / (16 * Counts) % Counts;
        var kind = (LightingKind)(index / (16 * Counts * Counts));
        int cascades = shadowed == 1 ? _shadows!.Cascades : 0;
        bool compare = shadowed == 1 && _shadows!.Compares;
        return _variants[index] = new Variant(kind, directional, points, fog == 1, textured == 1, cascades, compare, bumped == 1);
    }

    private sealed class Variant : IDisposable
    {
        private readonly Shader _shader;
        private readonly int _texTransform;
        private readonly int _ambient;
        private readonly int _dirToLight;
        private readonly int _dirColour;
        private readonly int _pointPosition;
        private readonly int _pointColour;
        private readonly int _pointRange;
        private readonly int _viewPos;
        private readonly int _fogRange;
        private readonly int _fogColour;
        private readonly int _layerTile;
        private readonly int[] _shadowMatrix;
        private readonly int _cascadeEnd;
        private readonly int _cascadeOffset;
        private readonly int _cascadeBias;
        private readonly int _shadowEye;
        private readonly int _shadowForward;
        private readonly int _shadowTexel;
        private readonly int _shadowFade;
        private readonly int _emission;
        private Vector4 _lastTexTransform = new(float.NaN);
        private Vector3 _lastEmission = new(float.NaN);
        private Material _material;

        public Variant(LightingKind kind, int directional, int points, bool fog, bool textured, int cascades, bool compare, bool bumped)
        {
            Kind = kind;
            Bumped = bumped;
            Points = points;
            Fog = fog;
            Cascades = cascades;
            string defines = $"#version 330\n#define DIR_LIGHTS {directional}\n#define POINT_LIGHTS {points}\n"
                + (fog ? "#define FOG\n" : "") + (textured ? "#define TEXTURED\n" : "")
                + (cascades > 0 ? $"#define SHADOW_CASCADES {cascades}\n" : "") + (compare ? "#define SHADOW_COMPARE\n" : "")
                + (bumped ? "#define NORMAL_MAP\n" : "")
                + (kind == LightingKind.Terrain ? "#define TERRAIN\n" : "") + (kind == LightingKind.Instanced ? "#define INSTANCED\n" : "");
            _shader = Raylib.LoadShaderFromMemory(Define(LightingShaderSource.Vertex, defines), Define(LightingShaderSource.Fragment, defines));
            IsValid = Raylib.IsShaderValid(_shader);
            // A shader the driver refused has no location table.
            if (IsValid && kind == LightingKind.Instanced)
            {
                // raylib's instanced draw feeds the per-instance matrices to the attribute in the model-matrix slot.
                _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_shader, "instanceTransform");
            }
            if (IsValid && kind == LightingKind.Terrain)
            {
                // raylib binds material map i to texture unit i and the uniform in map slot i: the layers take maps 1 to 4.
                for (int i = 0; i < 4; i++)
                {
                    _shader.Locs[(int)ShaderLocationIndex.MapDiffuse + 1 + i] = Raylib.GetShaderLocation(_shader, "layer" + i);
                }
            }
            _texTransform = Raylib.GetShaderLocation(_shader, "texTransform");
            _ambient = Raylib.GetShaderLocation(_shader, "ambient");
            _dirToLight = Raylib.GetShaderLocation(_shader, "dirToLight");
            _dirColour = Raylib.GetShaderLocation(_shader, "dirColour");
            _pointPosition = Raylib.GetShaderLocation(_shader, "pointPosition");
            _pointColour = Raylib.GetShaderLocation(_shader, "pointColour");
            _pointRange = Raylib.GetShaderLocation(_shader, "pointRange");
            _viewPos = Raylib.GetShaderLocation(_shader, "viewPos");
            _fogRange = Raylib.GetShaderLocation(_shader, "fogRange");
            _fogColour = Raylib.GetShaderLocation(_shader, "fogColour");
            _layerTile = Raylib.GetShaderLocation(_shader, "layerTile");
            _emission = Raylib.GetShaderLocation(_shader, "emission");
            _shadowMatrix = new int[cascades];
            for (int i = 0; i < cascades; i++)
            {
                _shadowMatrix[i] = Raylib.GetShaderLocation(_shader, $"shadowMatrix[{i}]");
            }
            _cascadeEnd = Raylib.GetShaderLocation(_shader, "cascadeEnd");
            _cascadeOffset = Raylib.GetShaderLocation(_shader, "cascadeOffset");
            _cascadeBias = Raylib.GetShaderLocation(_shader, "cascadeBias");
            _shadowEye = Raylib.GetShaderLocation(_shader, "shadowEye");
            _shadowForward = Raylib.GetShaderLocation(_shader, "shadowForward");
            _shadowTexel = Raylib.GetShaderLocation(_shader, "shadowTexel");
            _shadowFade = Raylib.GetShaderLocation(_shader, "shadowFade");
            if (IsValid && bumped)
            {
                _shader.Locs[(int)ShaderLocationIndex.MapNormal] = Raylib.GetShaderLocation(_shader, "normalMap");
            }
            if (IsValid && cascades > 0)
            {
                _shader.Locs[(int)ShaderLocationIndex.MapDiffuse + ShadowMapSlot] = Raylib.GetShaderLocation(_shader, "shadowMap");
            }
            _material = Raylib.LoadMaterialDefault();
            _material.Shader = _shader;
        }

        public bool IsValid { get; }

        public LightingKind Kind { get; }

        /// <summary>How many point lights the variant takes.</summary>
        public int Points { get; }

        public bool Fog { get; }

        /// <summary>True when the variant turns its normals by the surface's normal map (material map 2).</summary>
        public bool Bumped { get; }

        /// <summary>Shadow cascades the variant was compiled for; 0 when it takes no shadows.</summary>
        public int Cascades { get; }

        public Material Material => _material;

        /// <summary>The frame whose lights, ambient and fog the variant holds.</summary>
        public int Frame { get; set; }

        /// <summary>The bit set of the frame's point lights the variant holds; −1 for none yet.</summary>
        public int Reaching { get; set; } = -1;

        public int TilesVersion { get; set; } = -1;

        public void SetLights(Vector3 ambient, Span<Vector3> toLight, Span<Vector3> colours)
        {
            Raylib.SetShaderValue(_shader, _ambient, ambient, ShaderUniformDataType.Vec3);
            if (toLight.Length > 0)
            {
                Raylib.SetShaderValueV(_shader, _dirToLight, toLight, ShaderUniformDataType.Vec3, toLight.Length);
                Raylib.SetShaderValueV(_shader, _dirColour, colours, ShaderUniformDataType.Vec3, colours.Length);
            }
        }

        public void SetPoints(Span<Vector3> positions, Span<Vector3> colours, Span<float> ranges)
        {
            Raylib.SetShaderValueV(_shader, _pointPosition, positions, ShaderUniformDataType.Vec3, positions.Length);
            Raylib.SetShaderValueV(_shader, _pointColour, colours, ShaderUniformDataType.Vec3, colours.Length);
            Raylib.SetShaderValueV(_shader, _pointRange, ranges, ShaderUniformDataType.Float, ranges.Length);
        }

        public void SetFog(Vector3 viewPosition, Vector2 range, Vector3 colour)
        {
            Raylib.SetShaderValue(_shader, _viewPos, viewPosition, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _fogRange, range, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(_shader, _fogColour, colour, ShaderUniformDataType.Vec3);
        }

        /// <summary>The frame's cascades, and the atlas in the shadow map slot.</summary>
        public void SetShadows(SunShadows shadows)
        {
            ReadOnlySpan<ShadowCascade> slices = shadows.Slices;
            Vector4 ends = new(float.MaxValue);
            Vector4 offsets = Vector4.Zero;
            Vector4 biases = Vector4.Zero;
            for (int i = 0; i < slices.Length && i < _shadowMatrix.Length; i++)
            {
                ShadowCascade s = slices[i];
                Raylib.SetShaderValueMatrix(_shader, _shadowMatrix[i], RenderBridge.ToRaylib(s.Lookup));
                float depthRange = s.Far - s.Near;
                // About a texel and a half off the surface, and one texel of depth: no acne on lit faces, and too
                // little to lift a shadow visibly off the foot of what casts it.
                offsets[i] = 1.5f * s.Texel;
                biases[i] = s.Texel / depthRange;
                if (i < slices.Length - 1)
                {
                    ends[i] = s.End;
                }
            }
            Raylib.SetShaderValue(_shader, _cascadeEnd, ends, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(_shader, _cascadeOffset, offsets, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(_shader, _cascadeBias, biases, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(_shader, _shadowEye, shadows.Eye, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _shadowForward, shadows.Forward, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _shadowTexel, new Vector2(1f / shadows.AtlasWidth, 1f / shadows.AtlasHeight), ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(_shader, _shadowFade, new Vector2(shadows.Distance * (1f - SunShadows.FadeShare), shadows.Distance), ShaderUniformDataType.Vec2);
            _material.Maps[ShadowMapSlot].Texture = shadows.Map;
        }

        public void SetTerrainTiles(Span<Vector2> tiles) =>
            Raylib.SetShaderValueV(_shader, _layerTile, tiles, ShaderUniformDataType.Vec2, tiles.Length);

        public void SetEmission(Vector3 emission)
        {
            if (emission == _lastEmission)
            {
                return;
            }
            _lastEmission = emission;
            Raylib.SetShaderValue(_shader, _emission, emission, ShaderUniformDataType.Vec3);
        }

        public void SetTextureTransform(Vector4 scaleOffset)
        {
            if (scaleOffset == _lastTexTransform)
            {
                return;
            }
            _lastTexTransform = scaleOffset;
            Raylib.SetShaderValue(_shader, _texTransform, scaleOffset, ShaderUniformDataType.Vec4);
        }

        public void Dispose()
        {
            // Unloading a material frees its shader and every map texture that is not raylib's default one; the
            // textures belong to the texture cache, so point the map back at the default first.
            for (int i = 0; i <= ShadowMapSlot; i++)
            {
                _material.Maps[i].Texture = new Texture2D { Id = i == 0 ? Rlgl.GetTextureIdDefault() : 0 };
            }
            Raylib.UnloadMaterial(_material);
        }

        private static string Define(string source, string defines) =>
            source.Replace("#version 330\n", defines, StringComparison.Ordinal);
    }
}
