using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using Material = Raylib_cs.Material;

namespace Desktop.Rendering;

/// <summary>
/// Our lighting shader in two variants (one model matrix per draw, or per instance), with the raylib materials that
/// carry it. Lights, ambient and fog are set once per frame; the texture transform per draw, only when it changes.
/// </summary>
internal sealed unsafe class LightingShader : IDisposable
{
    private readonly Variant _plain;
    private readonly Variant _instanced;
    private readonly Variant _terrain;
    private readonly int _terrainTile;

    public LightingShader()
    {
        _plain = new Variant(LightingShaderSource.Vertex, LightingShaderSource.Fragment, instanced: false);
        _instanced = new Variant(Define(LightingShaderSource.Vertex, "INSTANCED"), LightingShaderSource.Fragment, instanced: true);
        _terrain = new Variant(LightingShaderSource.Vertex, Define(LightingShaderSource.Fragment, "TERRAIN"), instanced: false);
        _terrain.BindLayerSamplers();
        _terrainTile = Raylib.GetShaderLocation(_terrain.Shader, "layerTile");
    }

    /// <summary>False when the driver refused to compile the shader (raylib's log says why).</summary>
    public bool IsValid => _plain.IsValid && _instanced.IsValid && _terrain.IsValid;

    /// <summary>The terrain variant: map 0 is the weight map, maps 1 to 4 the layer textures.</summary>
    public Material TerrainMaterial => _terrain.Material;

    /// <summary>Metres per repeat of each of the four terrain layers.</summary>
    public void SetTerrainTiles(Span<System.Numerics.Vector2> tiles) =>
        Raylib.SetShaderValueV(_terrain.Shader, _terrainTile, tiles, ShaderUniformDataType.Vec2, 4);

    private static string Define(string source, string name) =>
        source.Replace("#version 330", "#version 330\n#define " + name, StringComparison.Ordinal);

    public Material PlainMaterial => _plain.Material;

    public Material InstancedMaterial => _instanced.Material;

    /// <summary>Sets lights (the first <see cref="RenderRegistry.MaxLights"/>), ambient and fog for the frame.</summary>
    public void SetFrame(IReadOnlyList<Light> lights, Atmosphere air, Vector3 viewPosition)
    {
        _plain.SetFrame(lights, air, viewPosition);
        _instanced.SetFrame(lights, air, viewPosition);
        _terrain.SetFrame(lights, air, viewPosition);
    }

    /// <summary>The main texture's scale (xy) and offset (zw) for the next draws of the variant.</summary>
    public void SetTextureTransform(bool instanced, Vector4 scaleOffset) => (instanced ? _instanced : _plain).SetTextureTransform(scaleOffset);

    /// <summary>Points a raylib material's main map at a texture and a tint.</summary>
    public static void SetSurface(ref Material material, Texture2D texture, Color colour)
    {
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = colour;
    }

    public void Dispose()
    {
        _plain.Dispose();
        _instanced.Dispose();
        _terrain.Dispose();
    }

    private sealed class Variant : IDisposable
    {
        private readonly Shader _shader;
        private readonly int _texTransform;
        private readonly int _ambient;
        private readonly int _lightCount;
        private readonly int _lightKind;
        private readonly int _lightVector;
        private readonly int _lightColour;
        private readonly int _lightRange;
        private readonly int _viewPos;
        private readonly int _fog;
        private readonly int _fogColour;
        private Vector4 _lastTexTransform = new(float.NaN);
        private Material _material;

        public Variant(string vertex, string fragment, bool instanced)
        {
            _shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            IsValid = Raylib.IsShaderValid(_shader);
            if (instanced)
            {
                // raylib's instanced draw feeds the per-instance matrices to the attribute in the model-matrix slot.
                _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_shader, "instanceTransform");
            }
            _texTransform = Raylib.GetShaderLocation(_shader, "texTransform");
            _ambient = Raylib.GetShaderLocation(_shader, "ambient");
            _lightCount = Raylib.GetShaderLocation(_shader, "lightCount");
            _lightKind = Raylib.GetShaderLocation(_shader, "lightKind");
            _lightVector = Raylib.GetShaderLocation(_shader, "lightVector");
            _lightColour = Raylib.GetShaderLocation(_shader, "lightColour");
            _lightRange = Raylib.GetShaderLocation(_shader, "lightRange");
            _viewPos = Raylib.GetShaderLocation(_shader, "viewPos");
            _fog = Raylib.GetShaderLocation(_shader, "fog");
            _fogColour = Raylib.GetShaderLocation(_shader, "fogColour");
            _material = Raylib.LoadMaterialDefault();
            _material.Shader = _shader;
            SetTextureTransform(new Vector4(1f, 1f, 0f, 0f));
        }

        public bool IsValid { get; }

        public Material Material => _material;

        public Shader Shader => _shader;

        /// <summary>raylib binds material map i to texture unit i and the uniform in map slot i: the layers take maps 1 to 4.</summary>
        public void BindLayerSamplers()
        {
            for (int i = 0; i < 4; i++)
            {
                _shader.Locs[(int)ShaderLocationIndex.MapDiffuse + 1 + i] = Raylib.GetShaderLocation(_shader, "layer" + i);
            }
        }

        public void SetFrame(IReadOnlyList<Light> lights, Atmosphere air, Vector3 viewPosition)
        {
            int count = Math.Min(lights.Count, RenderRegistry.MaxLights);
            Span<int> kinds = stackalloc int[RenderRegistry.MaxLights];
            Span<Vector3> vectors = stackalloc Vector3[RenderRegistry.MaxLights];
            Span<Vector3> colours = stackalloc Vector3[RenderRegistry.MaxLights];
            Span<float> ranges = stackalloc float[RenderRegistry.MaxLights];
            for (int i = 0; i < count; i++)
            {
                Light l = lights[i];
                kinds[i] = (int)l.Kind;
                vectors[i] = l.Kind == LightKind.Directional ? Vector3.Normalize(l.Transform.Forward) : l.Transform.Position;
                colours[i] = new Vector3(l.Colour.X, l.Colour.Y, l.Colour.Z) * l.Intensity;
                ranges[i] = MathF.Max(l.Range, 0.001f);
            }
            Raylib.SetShaderValue(_shader, _lightCount, count, ShaderUniformDataType.Int);
            Raylib.SetShaderValueV(_shader, _lightKind, kinds, ShaderUniformDataType.Int, RenderRegistry.MaxLights);
            Raylib.SetShaderValueV(_shader, _lightVector, vectors, ShaderUniformDataType.Vec3, RenderRegistry.MaxLights);
            Raylib.SetShaderValueV(_shader, _lightColour, colours, ShaderUniformDataType.Vec3, RenderRegistry.MaxLights);
            Raylib.SetShaderValueV(_shader, _lightRange, ranges, ShaderUniformDataType.Float, RenderRegistry.MaxLights);
            Raylib.SetShaderValue(_shader, _ambient, new Vector3(air.Ambient.X, air.Ambient.Y, air.Ambient.Z), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _viewPos, viewPosition, ShaderUniformDataType.Vec3);
            var fog = new Vector4(air.Fog ? 1f : 0f, air.FogStart, air.FogEnd, 0f);
            Raylib.SetShaderValue(_shader, _fog, fog, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(_shader, _fogColour, new Vector3(air.FogColour.X, air.FogColour.Y, air.FogColour.Z), ShaderUniformDataType.Vec3);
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
            for (int i = 0; i < 5; i++)
            {
                _material.Maps[i].Texture = new Texture2D { Id = i == 0 ? Rlgl.GetTextureIdDefault() : 0 };
            }
            Raylib.UnloadMaterial(_material);
        }
    }
}
