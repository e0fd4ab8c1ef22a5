using System.Numerics;
using Raylib_cs;
using Zelk.Engine.Core;
using Zelk.Engine.Diagnostics;
using Zelk.Engine.Mathematics;
using Zelk.Engine.Rendering;
using Zelk.Engine.Scenes;
using EngineColor = Zelk.Engine.Rendering.Color;
using RaylibColor = Raylib_cs.Color;
using Material = Raylib_cs.Material;
using Mesh = Raylib_cs.Mesh;

namespace Zelk.Desktop.Rendering;

/// <summary>
/// Draws the world as the main camera sees it: every live primitive renderer, lit by the first
/// enabled sun, over the camera's clear colour with distance fog. Lists are kept between frames
/// so a steady scene draws without garbage.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    // Without a camera the world is still shown, from a spot where the middle of a level is in view.
    private static readonly Vector3 FallbackCameraPosition = new(0f, 5f, -12f);

    // Without a sun, one from over the viewer's right shoulder, so shapes still read as solid.
    private static readonly Vector3 FallbackSunForward = Vector3.Normalize(new Vector3(-0.35f, -0.8f, 0.5f));

    private static readonly Camera CameraDefaults = new();
    private static readonly DirectionalLight LightDefaults = new();

    private readonly List<PrimitiveRenderer> renderers = new(512);
    private readonly PrimitiveMeshes meshes;
    private readonly Shader shader;
    private readonly int sunDirectionLocation;
    private readonly int sunColorLocation;
    private readonly int ambientColorLocation;
    private readonly int cameraPositionLocation;
    private readonly int fogColorLocation;
    private readonly int fogRangeLocation;
    private Material material;
    private bool disposed;

    public SceneRenderer(GameLog log)
    {
        meshes = new PrimitiveMeshes();
        shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            log.Error("The lit shader did not compile; shapes are drawn unlit");
        }

        sunDirectionLocation = Raylib.GetShaderLocation(shader, "sunDirection");
        sunColorLocation = Raylib.GetShaderLocation(shader, "sunColor");
        ambientColorLocation = Raylib.GetShaderLocation(shader, "ambientColor");
        cameraPositionLocation = Raylib.GetShaderLocation(shader, "cameraPosition");
        fogColorLocation = Raylib.GetShaderLocation(shader, "fogColor");
        fogRangeLocation = Raylib.GetShaderLocation(shader, "fogRange");

        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
    }

    /// <summary>Draw calls in the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles sent in the last frame.</summary>
    public int Triangles { get; private set; }

    /// <summary>Clears to the sky and draws the 3D world into the current frame (between BeginDrawing and EndDrawing).</summary>
    public void Draw(Runtime runtime, int width, int height)
    {
        Gather(runtime, out Camera? camera, out DirectionalLight? sun);

        Vector3 eye;
        Quaternion look;
        Camera lens = camera ?? CameraDefaults;
        if (camera is not null)
        {
            eye = camera.Transform.Position;
            look = camera.Transform.Rotation;
        }
        else
        {
            eye = FallbackCameraPosition;
            look = MathEx.LookRotation(-FallbackCameraPosition);
        }

        Raylib.ClearBackground(ToRaylib(lens.ClearColor));
        DrawCalls = 0;
        Triangles = 0;

        Matrix4x4 view = ViewProjection.View(eye, look);
        Matrix4x4 projection = ViewProjection.Perspective(lens.FieldOfView, width / (float)Math.Max(1, height), lens.NearClip, lens.FarClip);
        SetFrameUniforms(sun, eye, lens);

        // Flush Raylib's 2D batch before swapping its matrices for ours; Raylib's matrices are the transpose of ours.
        Rlgl.DrawRenderBatchActive();
        Matrix4x4 savedProjection = Rlgl.GetMatrixProjection();
        Matrix4x4 savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(CullFront);

        foreach (PrimitiveRenderer renderer in renderers)
        {
            DrawPrimitive(renderer);
        }

        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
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

        // Unloading the material unloads its shader too.
        Raylib.UnloadMaterial(material);
    }

    private void Gather(Runtime runtime, out Camera? camera, out DirectionalLight? sun)
    {
        camera = null;
        sun = null;
        renderers.Clear();

        // The same objects as Runtime.CollectLiveObjects, walked by index so a frame makes no garbage.
        foreach (Scene scene in runtime.Scenes.LiveScenes)
        {
            IReadOnlyList<GameObject> roots = scene.Roots;
            for (int i = 0; i < roots.Count; i++)
            {
                Visit(roots[i], ref camera, ref sun);
            }
        }
    }

    private void Visit(GameObject gameObject, ref Camera? camera, ref DirectionalLight? sun)
    {
        if (!gameObject.ActiveInHierarchy || !gameObject.IsAlive)
        {
            return;
        }

        IReadOnlyList<Component> components = gameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case PrimitiveRenderer renderer when renderer.IsActiveAndEnabled:
                    renderers.Add(renderer);
                    break;

                // The same pick as Camera.Main: highest depth, the first found on a tie.
                case Camera candidate when candidate.IsActiveAndEnabled && (camera is null || candidate.Depth > camera.Depth):
                    camera = candidate;
                    break;
                case DirectionalLight light when light.IsActiveAndEnabled && sun is null:
                    sun = light;
                    break;
            }
        }

        Zelk.Engine.Core.Transform transform = gameObject.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            Visit(transform.GetChild(i).GameObject, ref camera, ref sun);
        }
    }

    private void SetFrameUniforms(DirectionalLight? sun, Vector3 eye, Camera lens)
    {
        Vector3 towardsSun = -(sun is null ? FallbackSunForward : MathEx.Normalized(sun.Transform.Forward));
        DirectionalLight light = sun ?? LightDefaults;
        Vector3 sunColor = new Vector3(light.Color.R, light.Color.G, light.Color.B) * MathF.Max(0f, light.Intensity);
        Vector3 ambient = new(light.Ambient.R, light.Ambient.G, light.Ambient.B);
        Vector3 fogColor = new(lens.ClearColor.R, lens.ClearColor.G, lens.ClearColor.B);

        // Fog only in the far part of the view, so it hides the clip plane without greying the fight.
        float far = MathF.Max(lens.FarClip, 1f);
        Vector2 fogRange = new(far * 0.3f, far);

        Raylib.SetShaderValue(shader, sunDirectionLocation, towardsSun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, sunColorLocation, sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, ambientColorLocation, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, cameraPositionLocation, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, fogColorLocation, fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, fogRangeLocation, fogRange, ShaderUniformDataType.Vec2);
    }

    private void DrawPrimitive(PrimitiveRenderer renderer)
    {
        Vector3 size = renderer.Size;
        Matrix4x4 world = Matrix4x4.CreateTranslation(renderer.Offset) * renderer.Transform.LocalToWorld;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(renderer.Color);

        switch (renderer.Shape)
        {
            case PrimitiveShape.Box:
                DrawMesh(meshes.Cube, Matrix4x4.CreateScale(size) * world);
                break;
            case PrimitiveShape.Sphere:
                DrawMesh(meshes.Sphere, Matrix4x4.CreateScale(size.X, size.Y, size.X) * world);
                break;
            case PrimitiveShape.Cylinder:
                DrawMesh(meshes.Cylinder, Matrix4x4.CreateScale(size.X, size.Y, size.X) * world);
                break;
            case PrimitiveShape.Plane:
                DrawMesh(meshes.Plane, Matrix4x4.CreateScale(size.X, 1f, size.Z) * world);
                break;
            case PrimitiveShape.Capsule:
                DrawCapsule(size.X, size.Y, world);
                break;
        }
    }

    // Capsule meshes are made per proportion, so the round ends stay round however tall it is.
    private void DrawCapsule(float diameter, float height, Matrix4x4 world)
    {
        if (diameter <= 0f)
        {
            return;
        }

        height = MathF.Max(height, diameter);
        DrawMesh(meshes.Capsule(height / diameter), Matrix4x4.CreateScale(diameter) * world);
    }

    private void DrawMesh(Mesh mesh, Matrix4x4 model)
    {
        Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(model));
        DrawCalls++;
        Triangles += mesh.TriangleCount;
    }

    private static RaylibColor ToRaylib(EngineColor color) => new(color.R8, color.G8, color.B8, color.A8);
}
