using System.Globalization;

namespace MarketBrawl.Desktop;

/// <summary>
/// GLSL of the lit, instanced scene shader. Per instance: the model matrix (locations 8..11), the
/// colour (12) and the emission with an unlit flag in w (13). Normals are brought to world space as
/// rotation × scale⁻¹, which is exact for the rotate-and-scale transforms objects have. The unlit flag is
/// flat: no gradients to set up or interpolate, and it is only compared. The colour, emission and gloss are
/// constant over a triangle too but stay interpolated: the rasteriser's perspective-corrected value of a
/// constant is off in the last bit, and flat would change the rounding of some pixels.
/// </summary>
internal static class SceneShaderSource
{
    public const int MaxPixelLights = 8;
    public const int MaxVertexLights = 4;
    public const int ShadowCascadeTexelKernel = 2;

    private const string VertexTemplate = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 8) in vec4 instanceModel0;
        layout(location = 9) in vec4 instanceModel1;
        layout(location = 10) in vec4 instanceModel2;
        layout(location = 11) in vec4 instanceModel3;
        layout(location = 12) in vec4 instanceColor;
        layout(location = 13) in vec4 instanceEmission;
        layout(location = 14) in vec4 instanceParams;

        uniform mat4 viewProjection;
        uniform mat4 lightViewProjection;
        uniform vec2 texScale;
        uniform float shadowNormalOffset;
        uniform vec4 vertexLightPosRange[4];
        uniform vec3 vertexLightColor[4];

        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragEmission;
        flat out float fragUnlitFlag;
        #if VERTEX_LIGHTS > 0
        out vec3 fragVertexLight;
        #endif
        #if SHADOWS == 1
        out vec4 fragLightSpace;
        #endif
        out float fragGloss;

        void main()
        {
            mat4 model = mat4(instanceModel0, instanceModel1, instanceModel2, instanceModel3);
            vec4 world = model * vec4(vertexPosition, 1.0);
            vec3 s2 = vec3(dot(instanceModel0.xyz, instanceModel0.xyz), dot(instanceModel1.xyz, instanceModel1.xyz), dot(instanceModel2.xyz, instanceModel2.xyz));
            vec3 n = normalize(mat3(model) * (vertexNormal / max(s2, vec3(1e-8))));
            vec3 vl = vec3(0.0);
            for (int i = 0; i < VERTEX_LIGHTS; i++)
            {
                vec3 d = vertexLightPosRange[i].xyz - world.xyz;
                float dist = length(d);
                float att = clamp(1.0 - dist / vertexLightPosRange[i].w, 0.0, 1.0);
                vl += vertexLightColor[i] * max(dot(n, d / max(dist, 1e-4)), 0.0) * att * att;
            }

            fragPosition = world.xyz;
            fragNormal = n;
            fragTexCoord = vertexTexCoord * texScale;
            fragColor = instanceColor;
            fragEmission = instanceEmission.rgb;
            fragUnlitFlag = instanceEmission.w;
            #if VERTEX_LIGHTS > 0
            fragVertexLight = vl;
            #endif
            #if SHADOWS == 1
            // Looking the shadow up a little off the surface keeps lit faces from shadowing themselves.
            fragLightSpace = lightViewProjection * vec4(world.xyz + n * shadowNormalOffset, 1.0);
            #endif
            fragGloss = instanceParams.x;
            gl_Position = viewProjection * world;
        }
        """;

    private const string FragmentTemplate = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragEmission;
        flat in float fragUnlitFlag;
        #if VERTEX_LIGHTS > 0
        in vec3 fragVertexLight;
        #endif
        #if SHADOW_MODE != 0
        in vec4 fragLightSpace;
        #endif
        in float fragGloss;

        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform vec3 cameraPosition;
        uniform vec3 ambientColor;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec4 pixelLightPosRange[8];
        uniform vec3 pixelLightColor[8];
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float alphaCutoff;
        uniform int blendMode;
        uniform float shadowTexel;
        uniform float shadowDistance;
        uniform sampler2D sceneDepth;
        uniform vec2 viewportSize;
        uniform vec2 clipRange;
        uniform float softRange;
        uniform float reflectionStrength;
        uniform sampler2D reflectionStrip;
        uniform vec3 faceForward[4];
        uniform vec3 faceRight[4];
        uniform vec3 skyColor;
        uniform vec3 groundColor;

        out vec4 finalColor;

        float sunShadow(vec3 n)
        {
        #if SHADOW_MODE == 0
            return 1.0;
        #else
            vec3 p = fragLightSpace.xyz / fragLightSpace.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0 || distance(cameraPosition, fragPosition) > shadowDistance)
            {
                return 1.0;
            }

            float bias = max(0.0025 * (1.0 - dot(n, -sunDirection)), 0.0008);
            if (SHADOW_MODE == 1)
            {
                return p.z - bias > texture(shadowMap, p.xy).r ? 0.0 : 1.0;
            }

            float lit = 0.0;
            for (int x = -1; x <= 1; x++)
            {
                for (int y = -1; y <= 1; y++)
                {
                    lit += p.z - bias > texture(shadowMap, p.xy + vec2(x, y) * shadowTexel).r ? 0.0 : 1.0;
                }
            }

            return lit / 9.0;
        #endif
        }

        vec3 environment(vec3 r)
        {
            vec3 fallback = mix(groundColor, skyColor, smoothstep(-0.2, 0.3, r.y));
            if (REFLECTIONS == 0)
            {
                return fallback;
            }

            int best = 0;
            float bestDot = dot(r, faceForward[0]);
            for (int i = 1; i < 4; i++)
            {
                float d = dot(r, faceForward[i]);
                if (d > bestDot)
                {
                    bestDot = d;
                    best = i;
                }
            }

            // Steeper than the views reach: the nearest row, the ground or sky at 45 degrees.
            float v = clamp(r.y / max(bestDot, 1e-4), -1.0, 1.0);

            float u = dot(r, faceRight[best]) / max(bestDot, 1e-4);
            return texture(reflectionStrip, vec2((float(best) + u * 0.5 + 0.5) * 0.25, v * 0.5 + 0.5)).rgb;
        }

        // Eye distance from a window depth; the projection maps depth to 0..1 before the window's halving.
        float eyeDepth(float windowDepth)
        {
            float ndc = windowDepth * 2.0 - 1.0;
            return clipRange.x * clipRange.y / (clipRange.y - ndc * (clipRange.y - clipRange.x));
        }

        void main()
        {
            // An untextured draw would sample the plain white texture, which leaves the colour as it is.
            vec4 albedo = fragColor;
            if (TEXTURED == 1)
            {
                albedo = texture(texture0, fragTexCoord) * fragColor;
            }

            if (SOFT_PARTICLES == 1 && fragUnlitFlag > 1.5)
            {
                float scene = eyeDepth(texture(sceneDepth, gl_FragCoord.xy / viewportSize).r);
                albedo.a *= clamp((scene - eyeDepth(gl_FragCoord.z)) / softRange, 0.0, 1.0);
            }

            if (OPAQUE == 0 && ((blendMode == 1 && albedo.a < alphaCutoff) || (blendMode >= 2 && albedo.a < 0.004)))
            {
                discard;
            }

            vec3 color;
            if (UNLIT == 1 || fragUnlitFlag > 0.5)
            {
                color = albedo.rgb;
            }
            else
            {
                vec3 n = normalize(fragNormal);
                // Our outward faces wind clockwise on screen, which GL calls back faces.
                if (gl_FrontFacing)
                {
                    n = -n;
                }

                vec3 local = vec3(0.0);
                #if VERTEX_LIGHTS > 0
                local = fragVertexLight;
                #endif
                for (int i = 0; i < PIXEL_LIGHTS; i++)
                {
                    vec3 d = pixelLightPosRange[i].xyz - fragPosition;
                    float dist = length(d);
                    float att = clamp(1.0 - dist / pixelLightPosRange[i].w, 0.0, 1.0);
                    local += pixelLightColor[i] * max(dot(n, d / max(dist, 1e-4)), 0.0) * att * att;
                }

                // Lanterns add light that saturates: one alone is nearly linear, several together stay below one sun.
                local = 1.0 - exp(-local);
                vec3 light = ambientColor + local + sunColor * max(dot(n, -sunDirection), 0.0) * sunShadow(n);
                color = albedo.rgb * light + fragEmission.rgb;

                // A soft shoulder above 0.8 instead of a hard clip, so bright lit faces keep their colour.
                vec3 over = max(color - 0.8, 0.0);
                color = min(color, 0.8) + 0.2 * (1.0 - exp(-over / 0.2));
                if (GLOSSY == 1 && fragGloss > 0.0)
                {
                    vec3 view = normalize(fragPosition - cameraPosition);
                    float fresnel = 0.3 + 0.7 * pow(1.0 - max(dot(-view, n), 0.0), 4.0);
                    color = mix(color, environment(reflect(view, n)), clamp(fragGloss * fresnel * reflectionStrength, 0.0, 1.0));
                }
            }

            float fog = clamp((distance(cameraPosition, fragPosition) - fogRange.x) / max(fogRange.y - fogRange.x, 1e-4), 0.0, 1.0);
            color = mix(color, fogColor, fog);
            float alpha = OPAQUE == 0 && blendMode >= 2 ? albedo.a : 1.0;
            if (OPAQUE == 0 && blendMode == 3)
            {
                color *= alpha;
            }

            finalColor = vec4(color, alpha);
        }
        """;

    /// <summary>
    /// The lit vertex shader for one set of switches and this many vertex lights: without shadows it neither
    /// works out nor hands on the light-space position, without vertex lights no light of its own; a fixed
    /// count unrolls the loop, which runs the same sums in the same order without a mask per step.
    /// </summary>
    public static string VertexFor(LitFeatures features, int vertexLights)
    {
        var defines = string.Create(CultureInfo.InvariantCulture, $"#define SHADOWS {On(features, LitFeatures.HardShadows | LitFeatures.SoftShadows)}\n#define VERTEX_LIGHTS {vertexLights}\n");
        return AfterVersion(VertexTemplate, defines);
    }

    /// <summary>
    /// The lit fragment shader for one set of switches and light counts: each is a constant, so the compiler
    /// leaves out the code it turns off and unrolls the pixel lights' loop.
    /// </summary>
    public static string FragmentFor(LitFeatures features, int pixelLights, int vertexLights)
    {
        int shadowMode = (features & LitFeatures.SoftShadows) != 0 ? 2 : (features & LitFeatures.HardShadows) != 0 ? 1 : 0;
        var defines = string.Create(
            CultureInfo.InvariantCulture,
            $"#define SHADOW_MODE {shadowMode}\n#define SOFT_PARTICLES {On(features, LitFeatures.SoftParticles)}\n#define REFLECTIONS {On(features, LitFeatures.RealtimeReflections)}\n#define TEXTURED {On(features, LitFeatures.Textured)}\n#define GLOSSY {On(features, LitFeatures.Glossy)}\n#define UNLIT {On(features, LitFeatures.Unlit)}\n#define OPAQUE {On(features, LitFeatures.Opaque)}\n#define PIXEL_LIGHTS {pixelLights}\n#define VERTEX_LIGHTS {vertexLights}\n");
        return AfterVersion(FragmentTemplate, defines);
    }

    private static string AfterVersion(string template, string defines)
    {
        int afterVersion = template.IndexOf('\n') + 1;
        return template[..afterVersion] + defines + template[afterVersion..];
    }

    private static int On(LitFeatures features, LitFeatures feature) => (features & feature) != 0 ? 1 : 0;

    // What both depth-only passes read: a vertex's position and its instance's model matrix.
    private const string DepthPassInputs = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 8) in vec4 instanceModel0;
        layout(location = 9) in vec4 instanceModel1;
        layout(location = 10) in vec4 instanceModel2;
        layout(location = 11) in vec4 instanceModel3;
        uniform mat4 viewProjection;
        """;

    /// <summary>Depth only, for see-through bodies: the lit shader's own position steps, so both passes give one surface the same depth.</summary>
    public const string DepthOnlyVertex = DepthPassInputs + """

        void main()
        {
            mat4 model = mat4(instanceModel0, instanceModel1, instanceModel2, instanceModel3);
            vec4 world = model * vec4(vertexPosition, 1.0);
            gl_Position = viewProjection * world;
        }
        """;

    /// <summary>Depth only, for the sun's shadow map; its order of products is its own, so the map's depths stay as they were.</summary>
    public const string ShadowVertex = DepthPassInputs + """

        void main()
        {
            mat4 model = mat4(instanceModel0, instanceModel1, instanceModel2, instanceModel3);
            gl_Position = viewProjection * model * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>For both depth-only passes: only the depth counts.</summary>
    public const string ShadowFragment = """
        #version 330
        out vec4 finalColor;

        void main()
        {
            finalColor = vec4(1.0);
        }
        """;
}
