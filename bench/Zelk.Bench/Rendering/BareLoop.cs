/*
 * Draws an already collected `RenderScene` through raylib's own instanced mesh call, to give the
 * renderer a throughput to be compared with. The constructor compiles one shader and puts it in
 * one material, which every batch then shares. The public `Draw` sets the camera matrices and sun
 * once, then hands each batch to the private `Draw`, which uploads its transforms and adds to the
 * frame's counters. Construction, drawing and disposal all need the window's graphics context
 * open.
 */
using System.Numerics;
using Raylib_cs;
using Zelk.Desktop.Rendering;
using Zelk.Engine.Rendering;
using EngineMesh = Zelk.Engine.Rendering.Mesh;
using Color = Raylib_cs.Color;
using EngineColor = Zelk.Engine.Rendering.Color;
using Material = Raylib_cs.Material;
using Mesh = Raylib_cs.Mesh;
using RenderBatch = Zelk.Engine.Rendering.RenderBatch;

namespace Zelk.Bench.Rendering;

/// <summary>
/// The yardstick: the meshes the showcase's camera sees, drawn the plain Raylib-cs way
/// (<c>DrawMeshInstanced</c> per mesh and colour with a Lambert-lit instancing shader), no
/// shadows, fog, particles or labels, through the same view and projection.
/// </summary>
internal sealed unsafe class BareLoop : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 normal;
        void main()
        {
            normal = mat3(instanceTransform) * vertexNormal;
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Light runs from 0.35 on faces turned away from the sun to 1.0 on faces squarely towards it;
    /// at 60 degrees it is 0.35 + 0.65 * 0.5 = 0.675.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec3 normal;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        out vec4 finalColor;
        void main()
        {
            float sun = max(dot(normalize(normal), sunDirection), 0.0);
            finalColor = vec4(colDiffuse.rgb * (0.35 + 0.65 * sun), colDiffuse.a);
        }
        """;

    // The game's own GPU copies of the meshes: the same vertex data as the renderer draws.
    private readonly GpuMeshes meshes = new();
    private readonly Shader shader;
    private readonly int sunLocation;
    private Material material;
    /// <summary>
    /// Scratch space reused between batches and frames, so drawing allocates only when a batch
    /// outgrows it.
    /// </summary>
    private Matrix4x4[] transposed = new Matrix4x4[256];

    public BareLoop()
    {
        shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(shader, "mvp");
        // The transform is a per-instance vertex attribute, not a uniform, hence the attribute
        // lookup.
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        sunLocation = Raylib.GetShaderLocation(shader, "sunDirection");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
    }

    public int DrawCalls { get; private set; }

    public int Triangles { get; private set; }

    public void Draw(RenderScene scene, int width, int height)
    {
        RenderView view = scene.View;
        Matrix4x4 viewMatrix = ViewProjection.View(view.Position, view.Rotation);
        Matrix4x4 projection = ViewProjection.Perspective(view.FieldOfView, width / (float)height, view.NearClip, view.FarClip);
        Raylib.ClearBackground(new Color(view.SkyColor.R8, view.SkyColor.G8, view.SkyColor.B8, (byte)255));
        // Flushes what raylib has queued, so that it is drawn with the matrices it was queued
        // under.
        Rlgl.DrawRenderBatchActive();
        Matrix4x4 savedProjection = Rlgl.GetMatrixProjection();
        Matrix4x4 savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(viewMatrix));
        Rlgl.EnableDepthTest();
        // Mode 0 culls the faces raylib counts as front; mode 1, set again below, culls back
        // faces.
        Rlgl.SetCullFace(0);
        // The shader wants the direction to the light: a sun shining along (0, -1, 0) becomes (0,
        // 1, 0), lighting upward normals fully.
        Vector3 towardsSun = -Vector3.Normalize(scene.Sun.Direction);
        Raylib.SetShaderValue(shader, sunLocation, towardsSun, ShaderUniformDataType.Vec3);
        DrawCalls = 0;
        Triangles = 0;
        for (int b = 0; b < scene.Opaque.Count; b++)
        {
            Draw(scene.Opaque[b]);
        }

        // Transparent batches come last, to blend over the opaque ones.
        for (int b = 0; b < scene.Transparent.Count; b++)
        {
            Draw(scene.Transparent[b]);
        }

        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
    }

    public void Dispose()
    {
        meshes.Dispose();

        material.Shader = default;
        Raylib.UnloadShader(shader);
    }

    private void Draw(RenderBatch batch)
    {
        ReadOnlySpan<Matrix4x4> models = batch.Visible;
        if (models.IsEmpty)
        {
            return;
        }

        if (transposed.Length < models.Length)
        {
            // At least doubles: from 256, a batch of 300 gives 512 and one of 600 gives 600.
            transposed = new Matrix4x4[Math.Max(models.Length, transposed.Length * 2)];
        }

        // Raylib's matrices are the transpose of System.Numerics' row-vector ones.
        for (int i = 0; i < models.Length; i++)
        {
            transposed[i] = Matrix4x4.Transpose(models[i]);
        }

        EngineColor c = batch.Material.Color;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(c.R8, c.G8, c.B8, c.A8);
        // The array may be longer than the batch, with stale matrices at its end, so the count is
        // passed separately.
        Raylib.DrawMeshInstanced(meshes.Get(batch.Mesh), material, transposed, models.Length);
        DrawCalls++;
        // Counts every instance: 50 copies of a 12-triangle mesh add 600 triangles but one draw
        // call.
        Triangles += batch.Mesh.TriangleCount * models.Length;
    }
}
