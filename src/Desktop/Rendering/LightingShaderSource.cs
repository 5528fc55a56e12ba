namespace Desktop.Rendering;

/// <summary>
/// The GLSL 330 source of our lighting shader: up to four lights (directional or point), ambient light, linear fog
/// by distance, a tinted main texture with scale and offset. The instanced variant takes each model matrix from the
/// per-instance attribute <c>instanceTransform</c>; the terrain variant blends four layer textures by a weight map.
/// </summary>
internal static class LightingShaderSource
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        #ifdef INSTANCED
        in mat4 instanceTransform;
        #endif
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
        #ifdef INSTANCED
            mat4 model = instanceTransform;
            fragNormal = mat3(model) * vertexNormal;
            gl_Position = mvp * model * vec4(vertexPosition, 1.0);
        #else
            mat4 model = matModel;
            fragNormal = mat3(matNormal) * vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            fragPosition = vec3(model * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
        }
        """;

    public const string Fragment = """
        #version 330
        #define MAX_LIGHTS 4
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 texTransform;
        uniform vec3 ambient;
        uniform int lightCount;
        uniform int lightKind[MAX_LIGHTS];
        uniform vec3 lightVector[MAX_LIGHTS];
        uniform vec3 lightColour[MAX_LIGHTS];
        uniform float lightRange[MAX_LIGHTS];
        uniform vec3 viewPos;
        uniform vec4 fog;
        uniform vec3 fogColour;
        #ifdef TERRAIN
        uniform sampler2D layer0;
        uniform sampler2D layer1;
        uniform sampler2D layer2;
        uniform sampler2D layer3;
        uniform vec2 layerTile[4];
        #endif
        out vec4 finalColor;
        void main()
        {
        #ifdef TERRAIN
            // The weight map (texture0) blends up to four layers, each repeating every layerTile metres.
            vec4 w = texture(texture0, fragTexCoord);
            float sum = w.r + w.g + w.b + w.a;
            w = sum > 0.0001 ? w / sum : vec4(1.0, 0.0, 0.0, 0.0);
            vec2 p = fragPosition.xz;
            vec4 texel = texture(layer0, p / layerTile[0]) * w.r + texture(layer1, p / layerTile[1]) * w.g
                + texture(layer2, p / layerTile[2]) * w.b + texture(layer3, p / layerTile[3]) * w.a;
        #else
            vec4 texel = texture(texture0, fragTexCoord * texTransform.xy + texTransform.zw);
        #endif
            vec3 n = normalize(fragNormal);
            vec3 light = ambient;
            for (int i = 0; i < lightCount; i++)
            {
                vec3 toLight;
                float reach = 1.0;
                if (lightKind[i] == 0)
                {
                    toLight = -lightVector[i];
                }
                else
                {
                    vec3 d = lightVector[i] - fragPosition;
                    float dist = length(d);
                    toLight = d / max(dist, 0.0001);
                    reach = clamp(1.0 - dist / lightRange[i], 0.0, 1.0);
                    reach *= reach;
                }
                light += lightColour[i] * max(dot(n, toLight), 0.0) * reach;
            }
            vec3 colour = texel.rgb * colDiffuse.rgb * light;
            if (fog.x > 0.5)
            {
                float f = clamp((length(viewPos - fragPosition) - fog.y) / max(fog.z - fog.y, 0.001), 0.0, 1.0);
                colour = mix(colour, fogColour, f);
            }
            finalColor = vec4(colour, texel.a * colDiffuse.a);
        }
        """;
}
