using System.Numerics;
using Raylib_cs;
using Zelk.Engine.Mathematics;
using Zelk.Engine.Rendering;
using Zelk.Engine.UI;
using EngineColor = Zelk.Engine.Rendering.Color;
using EngineMaterial = Zelk.Engine.Rendering.Material;
using Material = Raylib_cs.Material;

namespace Zelk.Desktop.Rendering;

/// <summary>
/// Draws a <see cref="ModelView"/> inside the interface pass: the 2D batch is flushed, the
/// viewport and a scissor are set to the element's rectangle, which is cleared to its
/// background, and the model's parts are drawn with a plain sun-lit shader; then the 2D state
/// is put back for the graphics after it. It keeps its own GPU copies of the meshes.
/// </summary>
internal sealed unsafe class ModelViewRenderer : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 normal;
        out vec4 tint;
        void main()
        {
            normal = mat3(matModel) * vertexNormal;
            tint = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Lit in linear light with the world's cheap gamma of 2, so the hero looks as he does in battle.
    private const string Fragment = """
        #version 330
        in vec3 normal;
        in vec4 tint;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        out vec4 finalColor;
        void main()
        {
            vec3 base = (tint * colDiffuse).rgb;
            base *= base;
            float sun = max(dot(normalize(normal), -lightDirection), 0.0);
            vec3 lit = base * (0.38 + 0.9 * sun);
            finalColor = vec4(sqrt(lit), 1.0);
        }
        """;

    private readonly GpuMeshes meshes = new();
    private readonly Shader shader;
    private readonly int lightLocation;
    private Material material;
    private bool disposed;

    public ModelViewRenderer()
    {
        shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        lightLocation = Raylib.GetShaderLocation(shader, "lightDirection");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
    }

    /// <summary>Draws the view over <paramref name="screen"/> (window pixels, y down).</summary>
    public void Draw(ModelView view, UiRect screen, int screenWidth, int screenHeight)
    {
        int x = (int)MathF.Floor(screen.X);
        int y = (int)MathF.Floor(screen.Y);
        int w = (int)MathF.Ceiling(screen.XMax) - x;
        int h = (int)MathF.Ceiling(screen.YMax) - y;
        if (w <= 0 || h <= 0 || view.Model is null || !Raylib.IsShaderValid(shader))
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Matrix4x4 savedProjection = Rlgl.GetMatrixProjection();
        Matrix4x4 savedModelView = Rlgl.GetMatrixModelview();

        // The rectangle only: its background, then a fresh depth for the model.
        Raylib.BeginScissorMode(x, y, w, h);
        EngineColor back = view.DrawColor;
        Rlgl.ClearColor(back.R8, back.G8, back.B8, back.A8);
        Rlgl.ClearScreenBuffers();
        Rlgl.Viewport(x, screenHeight - (y + h), w, h);

        (Vector3 eye, Vector3 target) = view.Camera();
        Vector3 forward = target - eye;
        Quaternion rotation = forward.LengthSquared() > 1e-8f ? MathEx.LookRotation(Vector3.Normalize(forward)) : Quaternion.Identity;
        Matrix4x4 viewMatrix = ViewProjection.View(eye, rotation);
        Matrix4x4 projection = ViewProjection.Perspective(view.FieldOfView, w / (float)h, 0.05f, 50f);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(viewMatrix));
        Rlgl.EnableDepthTest();

        // The mirrored projection turns the winding round; the few parts need no culling.
        Rlgl.DisableBackfaceCulling();
        Vector3 light = view.LightDirection;
        Rlgl.EnableShader(shader.Id);
        Raylib.SetShaderValue(shader, lightLocation, light, ShaderUniformDataType.Vec3);
        IReadOnlyList<MeshRenderer> parts = view.Parts;
        for (int i = 0; i < parts.Count; i++)
        {
            MeshRenderer part = parts[i];
            if (!part.IsAlive || !part.IsActiveAndEnabled || part.Mesh is not { } mesh || part.Material is not EngineMaterial look)
            {
                continue;
            }

            EngineColor c = look.Color;
            material.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(c.R8, c.G8, c.B8, (byte)255);
            Raylib.DrawMesh(meshes.Get(mesh), material, Matrix4x4.Transpose(part.Transform.LocalToWorld));
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Raylib.EndScissorMode();
        Rlgl.Viewport(0, 0, screenWidth, screenHeight);
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        meshes.Dispose();

        // The material owns the shader.
        Raylib.UnloadMaterial(material);
    }
}
