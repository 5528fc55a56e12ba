namespace Desktop.Rendering;

/// <summary>
/// The GLSL 330 source of our lighting shader: directional and point lights, ambient light, linear fog by distance,
/// a tinted main texture with scale and offset, and a surface's own light (emission) added after lighting. The instanced variant takes each model matrix from the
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
        // Locations 8 to 11, in every instanced shader: raylib leaves the per-instance attributes it fed set so in
        // the mesh's vertex array, where a shader that took its normals from one of them would read them wrongly.
        layout(location = 8) in mat4 instanceTransform;
        #endif
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        #ifdef SHADOW_CASCADES
        uniform mat4 shadowMatrix[SHADOW_CASCADES];
        uniform vec4 cascadeOffset;
        out vec3 shadowCoord0;
        #if SHADOW_CASCADES > 1
        out vec3 shadowCoord1;
        #endif
        #if SHADOW_CASCADES > 2
        out vec3 shadowCoord2;
        out vec3 shadowCoord3;
        #endif
        #endif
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
        #ifdef SHADOW_CASCADES
            // Where the vertex lies in each cascade's map, pushed off the surface along its normal by about a texel
            // of that cascade, so that a lit surface never shadows itself. Done per vertex: it is affine, so the
            // interpolated value is exact, and per pixel it would cost a matrix product each.
            vec3 lifted = normalize(fragNormal);
            shadowCoord0 = (shadowMatrix[0] * vec4(fragPosition + lifted * cascadeOffset.x, 1.0)).xyz;
        #if SHADOW_CASCADES > 1
            shadowCoord1 = (shadowMatrix[1] * vec4(fragPosition + lifted * cascadeOffset.y, 1.0)).xyz;
        #endif
        #if SHADOW_CASCADES > 2
            shadowCoord2 = (shadowMatrix[2] * vec4(fragPosition + lifted * cascadeOffset.z, 1.0)).xyz;
            shadowCoord3 = (shadowMatrix[3] * vec4(fragPosition + lifted * cascadeOffset.w, 1.0)).xyz;
        #endif
        #endif
        }
        """;

    /// <summary>
    /// Compiled once per variant with these defines: <c>DIR_LIGHTS</c> and <c>POINT_LIGHTS</c> (how many of each reach
    /// the draw), <c>FOG</c> (fog can touch the draw), <c>TEXTURED</c> (a main texture other than plain white),
    /// <c>SHADOW_CASCADES</c> (the sun's shadow map reaches the draw, with that many cascades; <c>SHADOW_COMPARE</c>
    /// when the map compares and filters by itself), <c>NORMAL_MAP</c> (the surface's normal map turns its normals)
    /// and <c>TERRAIN</c>. Light loops have constant bounds and no branch on a uniform, so a software rasteriser pays only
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
        uniform vec3 emission;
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
        #ifdef SHADOW_CASCADES
        in vec3 shadowCoord0;
        #if SHADOW_CASCADES > 1
        in vec3 shadowCoord1;
        #endif
        #if SHADOW_CASCADES > 2
        in vec3 shadowCoord2;
        in vec3 shadowCoord3;
        #endif
        #ifdef SHADOW_COMPARE
        uniform sampler2DShadow shadowMap;
        #else
        uniform sampler2D shadowMap;
        #endif
        uniform vec4 cascadeEnd;
        uniform vec4 cascadeBias;
        uniform vec3 shadowEye;
        uniform vec3 shadowForward;
        uniform vec2 shadowTexel;
        uniform vec2 shadowFade;
        // How much of the sun reaches the pixel: 1 lit, 0 in shadow. The cascade is the first whose end lies beyond
        // the pixel's view depth (picked by blends, not by indexing, which a software rasteriser does lane by lane),
        // and the four nearest map texels are weighed bilinearly for soft edges.
        float sunLight()
        {
            float depth = dot(fragPosition - shadowEye, shadowForward);
            vec4 past = step(cascadeEnd, vec4(depth));
            vec3 s = shadowCoord0;
            float bias = cascadeBias.x;
        #if SHADOW_CASCADES > 1
            s = mix(s, shadowCoord1, past.x);
            bias = mix(bias, cascadeBias.y, past.x);
        #endif
        #if SHADOW_CASCADES > 2
            s = mix(s, shadowCoord2, past.y);
            s = mix(s, shadowCoord3, past.z);
            bias = mix(mix(bias, cascadeBias.z, past.y), cascadeBias.w, past.z);
        #endif
            float z = s.z - bias;
        #ifdef SHADOW_COMPARE
            // The sampler compares the four nearest texels with z and blends the results bilinearly.
            float lit = texture(shadowMap, vec3(s.xy, z));
        #else
            vec2 t = s.xy / shadowTexel - 0.5;
            vec2 f = fract(t);
            vec2 base = (floor(t) + 0.5) * shadowTexel;
            float a = step(z, texture(shadowMap, base).r);
            float b = step(z, texture(shadowMap, base + vec2(shadowTexel.x, 0.0)).r);
            float d = step(z, texture(shadowMap, base + vec2(0.0, shadowTexel.y)).r);
            float e = step(z, texture(shadowMap, base + shadowTexel).r);
            float lit = mix(mix(a, b, f.x), mix(d, e, f.x), f.y);
        #endif
            return mix(lit, 1.0, clamp((depth - shadowFade.x) / (shadowFade.y - shadowFade.x), 0.0, 1.0));
        }
        #endif
        #ifdef NORMAL_MAP
        uniform sampler2D normalMap;
        // The normal map's normal (tangent space, +z out of the surface) turned into the world: the frame is built
        // from how position and texture coordinates change across the pixel, so meshes need no tangents.
        vec3 mappedNormal(vec3 n, vec2 uv)
        {
            vec3 dpx = dFdx(fragPosition);
            vec3 dpy = dFdy(fragPosition);
            vec2 dtx = dFdx(uv);
            vec2 dty = dFdy(uv);
            vec3 px = cross(dpy, n);
            vec3 py = cross(n, dpx);
            vec3 t = px * dtx.x + py * dty.x;
            vec3 b = px * dtx.y + py * dty.y;
            // The screen's axes are mirrored against the world's (the view flips z), which flips the frame's sign.
            float scale = inversesqrt(max(max(dot(t, t), dot(b, b)), 1e-20)) * (dot(n, cross(dpx, dpy)) < 0.0 ? -1.0 : 1.0);
            vec3 m = texture(normalMap, uv).xyz * 2.0 - 1.0;
            return normalize(t * (m.x * scale) + b * (m.y * scale) + n * m.z);
        }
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
        #ifdef NORMAL_MAP
            n = mappedNormal(n, fragTexCoord * texTransform.xy + texTransform.zw);
        #endif
        #endif
        #if DIR_LIGHTS > 0
        #ifdef SHADOW_CASCADES
            // The first directional light is the sun, the one that casts shadows.
            light += dirColour[0] * max(dot(n, dirToLight[0]), 0.0) * sunLight();
            for (int i = 1; i < DIR_LIGHTS; i++)
        #else
            for (int i = 0; i < DIR_LIGHTS; i++)
        #endif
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
            vec3 colour = texel.rgb * colDiffuse.rgb * light + emission;
        #ifdef FOG
            float f = clamp((length(viewPos - fragPosition) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            colour = mix(colour, fogColour, f);
        #endif
            finalColor = vec4(colour, texel.a * colDiffuse.a);
        }
        """;
}
