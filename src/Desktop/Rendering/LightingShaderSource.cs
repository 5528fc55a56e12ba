namespace Desktop.Rendering;

/// <summary>
/// The GLSL 330 source of our lighting shader: directional and point lights, ambient light, linear fog by distance,
/// a tinted main texture with scale and offset. The instanced variant takes each model matrix from the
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

    /// <summary>
    /// Compiled once per variant with these defines: <c>DIR_LIGHTS</c> and <c>POINT_LIGHTS</c> (how many of each reach
    /// the draw), <c>FOG</c> (fog can touch the draw), <c>TEXTURED</c> (a main texture other than plain white), and
    /// <c>TERRAIN</c>. Light loops have constant bounds and no branch on a uniform, so a software rasteriser pays only
    /// for what lights the pixel.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 texTransform;
        uniform vec3 ambient;
        #if DIR_LIGHTS > 0
        uniform vec3 dirToLight[DIR_LIGHTS];
        uniform vec3 dirColour[DIR_LIGHTS];
        #endif
        #if POINT_LIGHTS > 0
        uniform vec3 pointPosition[POINT_LIGHTS];
        uniform vec3 pointColour[POINT_LIGHTS];
        uniform float pointRange[POINT_LIGHTS];
        #endif
        #ifdef FOG
        uniform vec3 viewPos;
        uniform vec2 fogRange;
        uniform vec3 fogColour;
        #endif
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
        #elif defined(TEXTURED)
            vec4 texel = texture(texture0, fragTexCoord * texTransform.xy + texTransform.zw);
        #else
            vec4 texel = vec4(1.0);
        #endif
            vec3 light = ambient;
        #if DIR_LIGHTS > 0 || POINT_LIGHTS > 0
            vec3 n = normalize(fragNormal);
        #endif
        #if DIR_LIGHTS > 0
            for (int i = 0; i < DIR_LIGHTS; i++)
            {
                light += dirColour[i] * max(dot(n, dirToLight[i]), 0.0);
            }
        #endif
        #if POINT_LIGHTS > 0
            for (int i = 0; i < POINT_LIGHTS; i++)
            {
                vec3 d = pointPosition[i] - fragPosition;
                float dist = length(d);
                float reach = clamp(1.0 - dist / pointRange[i], 0.0, 1.0);
                light += pointColour[i] * max(dot(n, d / max(dist, 0.0001)), 0.0) * (reach * reach);
            }
        #endif
            vec3 colour = texel.rgb * colDiffuse.rgb * light;
        #ifdef FOG
            float f = clamp((length(viewPos - fragPosition) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            colour = mix(colour, fogColour, f);
        #endif
            finalColor = vec4(colour, texel.a * colDiffuse.a);
        }
        """;
}
