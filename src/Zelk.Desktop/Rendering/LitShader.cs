namespace Zelk.Desktop.Rendering;

/// <summary>
/// The sunlit shader for primitives: Lambert diffuse from one sun, sky light that is brighter on
/// faces turned up than on faces turned down, and distance fog into the sky colour. Colours are
/// authored as they look on screen; lighting happens in linear light and goes back for display.
/// </summary>
internal static class LitShader
{
    // Raylib binds mvp, matModel, matNormal and colDiffuse by these names on its own.
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 worldPosition;
        out vec3 worldNormal;
        void main()
        {
            worldPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            worldNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 worldPosition;
        in vec3 worldNormal;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 cameraPosition;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(worldNormal);
            vec3 albedo = pow(colDiffuse.rgb, vec3(2.2));
            float sun = max(dot(n, sunDirection), 0.0);
            float sky = mix(0.55, 1.0, 0.5 + 0.5 * n.y);
            vec3 light = ambientColor * sky + sunColor * sun;
            vec3 color = pow(clamp(albedo * light, 0.0, 1.0), vec3(1.0 / 2.2));
            float fog = smoothstep(fogRange.x, fogRange.y, distance(worldPosition, cameraPosition));
            finalColor = vec4(mix(color, fogColor, fog), colDiffuse.a);
        }
        """;
}
