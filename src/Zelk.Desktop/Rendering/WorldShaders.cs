namespace Zelk.Desktop.Rendering;

/// <summary>
/// The shaders of the world: lit instanced meshes (sun, sky light, filtered shadow maps of the
/// moving casters and of the kept scenery, fog, emissive; a material's picture only in the
/// textured variant), the depth-only pass that fills the shadow map, and camera-facing particle quads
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
    /// <summary>
    /// The lit vertex shader. The world's models are low-poly and flat-shaded, so a face's light
    /// is the same at its corners as inside it: each corner works out its colour twice, in the
    /// sun and in shadow, with the sky light, glow and gamma already in, and its place on the
    /// shadow map (the sun's box is orthographic, so that place is linear across the face too).
    /// A pixel then reads the maps, picks between the two colours and adds the fog of its own
    /// distance, found from its depth and its place in the picture, as a value passed from the
    /// corners would fog a ground of one big square by its far corners: the software rasteriser
    /// shades every pixel on the CPU and sets up every value passed per triangle, so that work
    /// shrinks to what has to be per pixel. A textured material
    /// (<paramref name="textured"/>) keeps its picture and glow per pixel.
    /// </summary>
    public static string LitVertex(bool textured) => Variant(LitVertexSource, textured);

    /// <summary>
    /// The lit fragment shader reading the shadow map <paramref name="shadowTaps"/> times: each read
    /// is a hardware-filtered comparison (the four nearest texels blended), and four reads half a
    /// texel apart spread the edge over a tent three texels wide.
    /// </summary>
    public static string LitFragment(int shadowTaps, bool textured) =>
        Variant(LitFragmentSource, textured).Replace("SHADOW_TAPS_VALUE", shadowTaps >= 4 ? "4" : "1", StringComparison.Ordinal);

    private static string Variant(string source, bool textured) => source.Replace("TEXTURED_VALUE", textured ? "1" : "0", StringComparison.Ordinal);

    private const string LitVertexSource = """
        #version 330
        #define TEXTURED TEXTURED_VALUE
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        layout(location = 12) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform mat4 lightViewProjection;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform int unlit;
        // In shadow (rgb) and the material's opacity (a); in the sun.
        out vec4 shaded;
        out vec3 sunlit;
        out vec3 shadowCoord;
        #if TEXTURED
        out vec2 uv;
        #else
        uniform vec3 emissive;
        #endif
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            vec3 n = normalize(mat3(instanceTransform) * vertexNormal);
            vec4 base = vertexColor * colDiffuse;
            vec3 albedo = base.rgb * base.rgb;
            float sun = max(dot(n, sunDirection), 0.0);
            float sky = mix(0.55, 1.0, 0.5 + 0.5 * n.y);
            vec3 dark = unlit == 1 ? albedo : albedo * ambientColor * sky;
            vec3 bright = unlit == 1 ? albedo : dark + (albedo * sunColor * sun);
        #if TEXTURED
            // Not clamped yet: a bright face under a darker picture is clamped after the picture.
            shaded = vec4(sqrt(dark), base.a);
            sunlit = sqrt(bright);
            uv = vertexTexCoord;
        #else
            shaded = vec4(sqrt(clamp(dark + emissive, 0.0, 1.0)), base.a);
            sunlit = sqrt(clamp(bright + emissive, 0.0, 1.0));
        #endif
            vec3 p = (lightViewProjection * world).xyz * 0.5 + 0.5;
            shadowCoord = vec3(p.xy, p.z - mix(0.0035, 0.0008, sun));
            gl_Position = mvp * world;
        }
        """;

    private const string LitFragmentSource = """
        #version 330
        #define SHADOW_TAPS SHADOW_TAPS_VALUE
        #define TEXTURED TEXTURED_VALUE
        in vec4 shaded;
        in vec3 sunlit;
        in vec3 shadowCoord;
        #if TEXTURED
        in vec2 uv;
        uniform sampler2D texture0;
        uniform vec3 emissive;
        #endif
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        // From a pixel's place in the picture to its ray out of the eye, one unit deep (xy: per pixel, zw: at the corner).
        uniform vec4 eyeRays;
        uniform sampler2DShadow shadowMap;
        uniform sampler2DShadow staticShadowMap;
        uniform vec2 shadowTexel;
        uniform int shadowsOn;
        uniform int staticShadowsOn;
        // Where the frame's map holds any caster (map coordinates: min xy, max xy); beyond it the map is empty.
        uniform vec4 castersBox;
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
            // Where the sun adds nothing (faces turned away, unlit materials) the maps can't change the colour.
            vec3 color = sunlit;
            vec3 q = shadowCoord;
            if (shadowsOn == 1 && sunlit != shaded.rgb && q.x > 0.0 && q.x < 1.0 && q.y > 0.0 && q.y < 1.0 && q.z < 1.0)
            {
                float lit = 1.0;
                if (q.x > castersBox.x && q.y > castersBox.y && q.x < castersBox.z && q.y < castersBox.w)
                {
                    lit = sunThrough(shadowMap, q);
                }

                if (staticShadowsOn == 1 && lit > 0.0)
                {
                    lit = min(lit, sunThrough(staticShadowMap, q));
                }

                color = mix(shaded.rgb, sunlit, lit);
            }

            float alpha = shaded.a;
        #if TEXTURED
            vec4 picture = texture(texture0, uv);
            color *= picture.rgb;
            color = sqrt(clamp(color * color + emissive, 0.0, 1.0));
            alpha *= picture.a;
        #endif
            // The pixel's distance from the eye: its depth (1 / w) along its own ray.
            float fog = smoothstep(fogRange.x, fogRange.y, length(vec3(gl_FragCoord.xy * eyeRays.xy + eyeRays.zw, 1.0)) / gl_FragCoord.w);
            finalColor = vec4(mix(color, fogColor, fog), alpha);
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
