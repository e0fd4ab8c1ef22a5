namespace Zelk.Desktop.Rendering;

/// <summary>
/// The shaders of the world: lit instanced meshes (sun, sky light, filtered shadow maps of the
/// moving casters and of the kept scenery, fog, emissive; a material's picture only when it has one), the depth-only pass that fills the shadow map, and camera-facing particle quads
/// whose colour rides in the unused last column of each instance matrix. The instance matrix
/// has the same attribute slot in the lit and particle shaders: the instanced draw leaves its
/// per-instance set-up on the mesh, and a slot that meant normals in another shader would break
/// the next pass. The depth pass reads positions already placed in the world.
/// Colours are authored as
/// they look on screen; lighting happens in linear light and goes back for display, with a gamma
/// of 2 (a square and a square root) rather than 2.2: the software rasteriser pays dearly for
/// pow() on every pixel and the eye can't tell them apart on flat-shaded low-poly colours.
/// </summary>
internal static class WorldShaders
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        layout(location = 12) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform mat4 lightViewProjection;
        out vec3 worldPosition;
        out vec3 worldNormal;
        out vec2 uv;
        out vec4 tint;
        out vec4 lightSpace;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            worldPosition = world.xyz;
            worldNormal = mat3(instanceTransform) * vertexNormal;
            uv = vertexTexCoord;
            tint = vertexColor;
            lightSpace = lightViewProjection * world;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// The lit fragment shader reading the shadow map <paramref name="shadowTaps"/> times: each read
    /// is a hardware-filtered comparison (the four nearest texels blended), and four reads half a
    /// texel apart spread the edge over a tent three texels wide.
    /// </summary>
    public static string LitFragment(int shadowTaps) => LitFragmentSource.Replace("SHADOW_TAPS_VALUE", shadowTaps >= 4 ? "4" : "1", StringComparison.Ordinal);

    private const string LitFragmentSource = """
        #version 330
        #define SHADOW_TAPS SHADOW_TAPS_VALUE
        in vec3 worldPosition;
        in vec3 worldNormal;
        in vec2 uv;
        in vec4 tint;
        in vec4 lightSpace;
        uniform sampler2D texture0;
        uniform sampler2DShadow shadowMap;
        uniform sampler2DShadow staticShadowMap;
        uniform vec2 shadowTexel;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 cameraPosition;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 emissive;
        uniform int unlit;
        uniform int textured;
        uniform int shadowsOn;
        uniform int staticShadowsOn;
        out vec4 finalColor;

        // How much of the sun reaches q through one map: 1 lit, 0 in shadow.
        float sunThrough(sampler2DShadow map, vec3 q)
        {
        #if SHADOW_TAPS >= 4
            vec2 d = 0.5 * shadowTexel;
            return 0.25 * (texture(map, q + vec3(-d.x, -d.y, 0.0)) + texture(map, q + vec3(d.x, -d.y, 0.0))
                + texture(map, q + vec3(-d.x, d.y, 0.0)) + texture(map, q + vec3(d.x, d.y, 0.0)));
        #else
            return texture(map, q);
        #endif
        }

        void main()
        {
            vec4 base = tint * colDiffuse;
            if (textured == 1)
            {
                base *= texture(texture0, uv);
            }

            vec3 albedo = base.rgb * base.rgb;
            vec3 n = normalize(worldNormal);
            float sun = max(dot(n, sunDirection), 0.0);
            float lit = 1.0;
            if (shadowsOn == 1 && sun > 0.0)
            {
                vec3 p = lightSpace.xyz / lightSpace.w * 0.5 + 0.5;
                if (p.x > 0.0 && p.x < 1.0 && p.y > 0.0 && p.y < 1.0 && p.z < 1.0)
                {
                    vec3 q = vec3(p.xy, p.z - mix(0.0035, 0.0008, sun));
                    lit = sunThrough(shadowMap, q);
                    if (staticShadowsOn == 1 && lit > 0.0)
                    {
                        lit = min(lit, sunThrough(staticShadowMap, q));
                    }
                }
            }

            float sky = mix(0.55, 1.0, 0.5 + 0.5 * n.y);
            vec3 light = ambientColor * sky + sunColor * sun * lit;
            vec3 color = unlit == 1 ? albedo : albedo * light;
            color += emissive;
            color = sqrt(clamp(color, 0.0, 1.0));
            float fog = smoothstep(fogRange.x, fogRange.y, distance(worldPosition, cameraPosition));
            finalColor = vec4(mix(color, fogColor, fog), base.a);
        }
        """;

    // The shadow pass's corners come already placed in the world (ShadowGeometry).
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;

    public const string ParticleVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        layout(location = 12) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 cameraRight;
        uniform vec3 cameraUp;
        out vec2 uv;
        out vec4 color;
        void main()
        {
            color = vec4(instanceTransform[0][3], instanceTransform[1][3], instanceTransform[2][3], instanceTransform[3][3]);
            vec3 centre = instanceTransform[3].xyz;
            float size = instanceTransform[0][0];
            vec3 world = centre + (cameraRight * vertexPosition.x + cameraUp * vertexPosition.y) * size;
            uv = vertexTexCoord;
            gl_Position = mvp * vec4(world, 1.0);
        }
        """;

    public const string ParticleFragment = """
        #version 330
        in vec2 uv;
        in vec4 color;
        uniform int additive;
        out vec4 finalColor;
        void main()
        {
            float edge = 1.0 - smoothstep(0.25, 0.5, length(uv - vec2(0.5)));
            float alpha = color.a * edge;
            if (alpha < 0.01) discard;
            finalColor = additive == 1 ? vec4(color.rgb * alpha, 1.0) : vec4(color.rgb, alpha);
        }
        """;
}
