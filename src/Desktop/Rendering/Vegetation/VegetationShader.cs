using System.Numerics;
using Raylib_cs;
using Material = Raylib_cs.Material;

namespace Desktop.Rendering.Vegetation;

/// <summary>
/// Draws instanced tufts of grass and small plants: each blade bends with the wind by its height (texture v, 0 at
/// the root, 1 at the tip), shrinks into the ground between the fade's start and end distance, and is lit by the
/// ambient, the sun (as the ground under it is) and the fog. No texture lookups and no shadows: under software GL
/// a tuft must cost little more than its triangles.
/// </summary>
internal sealed unsafe class VegetationShader : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 viewPos;
        uniform vec2 fadeRange;
        uniform vec3 wind;
        out float height;
        out vec3 worldPos;
        void main()
        {
            vec3 root = instanceTransform[3].xyz;
            float fade = 1.0 - clamp((distance(root, viewPos) - fadeRange.x) / (fadeRange.y - fadeRange.x), 0.0, 1.0);
            vec4 p = instanceTransform * vec4(vertexPosition.x, vertexPosition.y * fade, vertexPosition.z, 1.0);
            // wind.xy: direction in the ground plane times the sway in metres; wind.z: the time in seconds.
            float bend = vertexTexCoord.y * vertexTexCoord.y * fade;
            float gust = sin(wind.z * 1.7 + root.x * 0.35 + root.z * 0.23) + 0.4 * sin(wind.z * 3.1 + root.z * 0.9);
            p.xz += wind.xy * gust * bend;
            height = vertexTexCoord.y;
            worldPos = p.xyz;
            gl_Position = mvp * p;
        }
        """;

    private const string Fragment = """
        #version 330
        in float height;
        in vec3 worldPos;
        uniform vec3 baseColour;
        uniform vec3 tipColour;
        uniform vec3 light;
        uniform vec3 viewPos;
        uniform vec2 fogRange;
        uniform vec3 fogColour;
        out vec4 finalColor;
        void main()
        {
            vec3 colour = mix(baseColour, tipColour, height) * light;
            float f = clamp((length(viewPos - worldPos) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(colour, fogColour, f), 1.0);
        }
        """;

    private readonly Shader _shader;
    private readonly int _viewPos;
    private readonly int _fadeRange;
    private readonly int _wind;
    private readonly int _baseColour;
    private readonly int _tipColour;
    private readonly int _light;
    private readonly int _fogRange;
    private readonly int _fogColour;
    private Material _material;

    public VegetationShader()
    {
        _shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        IsValid = Raylib.IsShaderValid(_shader);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        if (!IsValid)
        {
            return;
        }
        // raylib's instanced draw feeds the per-instance matrices to the attribute in the model-matrix slot.
        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_shader, "instanceTransform");
        _viewPos = Raylib.GetShaderLocation(_shader, "viewPos");
        _fadeRange = Raylib.GetShaderLocation(_shader, "fadeRange");
        _wind = Raylib.GetShaderLocation(_shader, "wind");
        _baseColour = Raylib.GetShaderLocation(_shader, "baseColour");
        _tipColour = Raylib.GetShaderLocation(_shader, "tipColour");
        _light = Raylib.GetShaderLocation(_shader, "light");
        _fogRange = Raylib.GetShaderLocation(_shader, "fogRange");
        _fogColour = Raylib.GetShaderLocation(_shader, "fogColour");
    }

    public bool IsValid { get; }

    /// <summary>
    /// The frame's values: the camera, the fade distances, the wind (ground-plane sway in metres) and the time, the
    /// light a horizontal surface gets (ambient plus sun), and the fog (a range beyond any distance when off).
    /// </summary>
    public void SetFrame(Vector3 viewPosition, Vector2 fade, Vector2 sway, float seconds, Vector3 light, Vector2 fogRange, Vector3 fogColour)
    {
        Raylib.SetShaderValue(_shader, _viewPos, viewPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _fadeRange, fade, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shader, _wind, new Vector3(sway, seconds), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _light, light, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _fogRange, fogRange, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shader, _fogColour, fogColour, ShaderUniformDataType.Vec3);
    }

    /// <summary>The material for a kind's draw, with its root and tip colours.</summary>
    public Material For(Vector3 baseColour, Vector3 tipColour)
    {
        Raylib.SetShaderValue(_shader, _baseColour, baseColour, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _tipColour, tipColour, ShaderUniformDataType.Vec3);
        return _material;
    }

    public void Dispose() => Raylib.UnloadMaterial(_material);
}
