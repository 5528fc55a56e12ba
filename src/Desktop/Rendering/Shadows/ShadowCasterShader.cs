using Raylib_cs;
using Material = Raylib_cs.Material;

namespace Desktop.Rendering.Shadows;

/// <summary>
/// Writes only depth: what the sun's shadow map is drawn with, one mesh at a time (<see cref="Material"/>) or many
/// copies of one mesh in a call (<see cref="Instanced"/>, each model matrix from the per-instance attribute). The
/// fragment stage writes nothing, since the map's framebuffer has no colour.
/// </summary>
internal sealed class ShadowCasterShader : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        void main()
        {
        }
        """;

    private Material _material;
    private Material _instanced;

    public unsafe ShadowCasterShader()
    {
        Shader shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        Shader instanced = Raylib.LoadShaderFromMemory(InstancedVertex, Fragment);
        IsValid = Raylib.IsShaderValid(shader) && Raylib.IsShaderValid(instanced);
        // raylib's instanced draw feeds the per-instance matrices to the attribute in the model-matrix slot. It leaves
        // those attributes per-instance in the mesh's vertex array afterwards, so they take a fixed place that no
        // other shader reads (see the lighting shader's).
        instanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(instanced, "instanceTransform");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = shader;
        _instanced = Raylib.LoadMaterialDefault();
        _instanced.Shader = instanced;
    }

    public bool IsValid { get; }

    public Material Material => _material;

    public Material Instanced => _instanced;

    public void Dispose()
    {
        Raylib.UnloadMaterial(_material);
        Raylib.UnloadMaterial(_instanced);
    }
}
