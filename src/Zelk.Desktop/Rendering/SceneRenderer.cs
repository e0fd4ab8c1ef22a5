using System.Numerics;
using Raylib_cs;
using Zelk.Desktop.Ui;
using Zelk.Engine.Core;
using Zelk.Engine.Diagnostics;
using Zelk.Engine.Mathematics;
using Zelk.Engine.Particles;
using Zelk.Engine.Rendering;
using Zelk.Engine.UI;
using EngineColor = Zelk.Engine.Rendering.Color;
using EngineMaterial = Zelk.Engine.Rendering.Material;
using EngineMesh = Zelk.Engine.Rendering.Mesh;
using Mesh = Raylib_cs.Mesh;
using RaylibColor = Raylib_cs.Color;
using RenderBatch = Zelk.Engine.Rendering.RenderBatch;

namespace Zelk.Desktop.Rendering;

/// <summary>
/// Draws the world as the main camera sees it from the engine's <see cref="RenderScene"/>: one
/// instanced draw per mesh and material, a shadow pass when the sun casts shadows (the scenery and
/// whatever is at rest kept in one map, the moving casters drawn each frame into another, both read
/// by the world's pass), sky and distance fog, particles as camera-facing quads, tracers, then the bars and
/// labels hung over the world. Buffers are kept between frames so a steady scene draws without
/// garbage; the scene's lists are walked by index, as a foreach over a read-only list boxes its
/// enumerator on every pass.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;
    private const int ShadowSlot = 5;
    private const int StaticShadowSlot = 6;

    // The sun's box snaps to this many texels of the map (about 2.5 m at the default reach), edges and centre.
    private const float ShadowBoxStepTexels = 32f;
    private const float ReferenceHeight = 720f;

    // Parts smaller than this (bounding radius, m) cast the shadow of their box: a few texels of
    // the map either way, and a box's shadow is four triangles (ShadowGeometry.AddBox).
    private const float ShadowProxyRadius = 0.4f;

    // Triangles of the world sent between flushes, so the rasteriser's threads start shading
    // while the rest is still being sent (about a fifth of the showcase's picture).
    private const int FlushTriangles = 10000;

    private readonly RenderScene scene = new();
    private readonly GpuMeshes meshes = new();
    private readonly TextureCache textures = new();
    private readonly InstanceBuffer instanceBuffer = new();
    private readonly ShadowGeometry shadowGeometry = new();
    private readonly GameLog log;
    private Shader depth;
    private Shader particles;
    private bool worldReady;
    private ShadowMap shadowMap = null!;

    // The static scenery's shadow, kept between frames and read beside the frame's map of the moving casters.
    private ShadowMap staticShadows = null!;
    private bool staticShadowsValid;
    private bool staticShadowsUsed;
    private Matrix4x4 staticLightViewProjection;
    private long staticShadowVersion;
    private Matrix4x4 previousLightViewProjection;

    // Frames drawn, and the last one with a shadow pass: a box is "held" from one pass to the next.
    private long framesDrawn;
    private long lastShadowPassFrame = -1;

    // The lit shader of materials without a picture, and the one of those with (made for the first such material).
    private LitProgram plain = null!;
    private LitProgram? textured;
    private LitProgram? current;
    private GraphicsOptions options;
    private int particleRightLocation;
    private int particleUpLocation;
    private int particleAdditiveLocation;
    private int depthMvpLocation;
    private int particleMvpLocation;
    private Matrix4x4[] instances = new Matrix4x4[256];
    private Matrix4x4 shadowLightViewProjection;
    private Vector3 shadowLight;
    private Vector2 shadowBoxMin;
    private Vector2 shadowBoxMax;

    // What the casters drawn into the frame's map cover of it, seen from the sun (light view, m).
    private Vector2 castersMin;
    private Vector2 castersMax;
    private Matrix4x4 viewProjection;
    private int width;
    private int height;
    private bool disposed;

    /// <summary>Labels over units are never drawn smaller than this (a name too small to read is noise).</summary>
    private const float LabelMinimumPixels = 12f;

    /// <summary>The interface's fonts, which the labels over units use too.</summary>
    public UiFonts? LabelFonts { get; set; }

    public SceneRenderer(GameLog log, GraphicsOptions options)
    {
        this.log = log;
        this.options = options;
    }

    /// <summary>
    /// Compiles the world's shaders and makes its shadow maps, if not yet done: the first frame with
    /// a world to draw does it, and a screen without one (the start-up screen is flat) need not wait
    /// for it; the host calls this once that screen is up, so the first world does not wait either.
    /// </summary>
    public void PrepareWorld()
    {
        if (worldReady)
        {
            return;
        }

        worldReady = true;
        shadowMap = MakeShadowMap(options, log);
        staticShadows = new ShadowMap(shadowMap.Size, Filtered(options));
        plain = new LitProgram(options.ShadowFilterTaps, textured: false, log);
        depth = Load(WorldShaders.DepthVertex, WorldShaders.DepthFragment, "shadow depth", log);
        particles = Load(WorldShaders.ParticleVertex, WorldShaders.ParticleFragment, "particle", log);
        particleRightLocation = Raylib.GetShaderLocation(particles, "cameraRight");
        particleUpLocation = Raylib.GetShaderLocation(particles, "cameraUp");
        particleAdditiveLocation = Raylib.GetShaderLocation(particles, "additive");
        depthMvpLocation = Raylib.GetShaderLocation(depth, "mvp");
        particleMvpLocation = Raylib.GetShaderLocation(particles, "mvp");
    }

    /// <summary>
    /// What the player's quality level draws: shadows, their map's size and filtering, and how
    /// far the world reaches; applied from the next frame (multisampling belongs to the window).
    /// </summary>
    public GraphicsOptions Options
    {
        get => options;
        set
        {
            if (value == options)
            {
                return;
            }

            if (worldReady && (value.ShadowMapSize != options.ShadowMapSize || Filtered(value) != Filtered(options)))
            {
                shadowMap.Dispose();
                staticShadows.Dispose();
                shadowMap = MakeShadowMap(value, log);
                staticShadows = new ShadowMap(shadowMap.Size, Filtered(value));
                staticShadowsValid = false;
            }

            if (worldReady && (value.ShadowFilterTaps >= 4) != (options.ShadowFilterTaps >= 4))
            {
                // Made again here, not at the next frame: a steady frame after the change makes nothing.
                var next = new LitProgram(value.ShadowFilterTaps, textured: false, log);
                plain.Dispose();
                plain = next;
                if (textured is not null)
                {
                    var nextTextured = new LitProgram(value.ShadowFilterTaps, textured: true, log);
                    textured.Dispose();
                    textured = nextTextured;
                }
            }

            options = value;
        }
    }

    /// <summary>Whether the static scenery's shadow is kept between frames (on; the benchmark switches it off to compare).</summary>
    internal bool KeepStaticShadows { get; set; } = true;

    /// <summary>Whether the world's pass waits for the frame's shadow map to be drawn (on; the benchmark switches it off to compare).</summary>
    internal bool WaitForShadowMap { get; set; } = true;

    /// <summary>Whether pixels beyond every caster of the frame's map skip reading it (on; the benchmark switches it off to compare).</summary>
    internal bool SkipEmptyShadowMap { get; set; } = true;

    /// <summary>Whether the last frame read the kept map of the scenery's shadow (else every caster went into the frame's map).</summary>
    internal bool StaticShadowsKept => staticShadowsUsed;

    /// <summary>How many times the kept map of the scenery's shadow has been drawn.</summary>
    internal int StaticShadowDraws { get; private set; }

    /// <summary>Whether the world's shaders and shadow maps are made (see <see cref="PrepareWorld"/>).</summary>
    internal bool WorldReady => worldReady;

    /// <summary>Draw calls in the last frame, shadow pass included.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles sent in the last frame, shadow pass included.</summary>
    public int Triangles { get; private set; }

    /// <summary>Clears to the sky and draws the world into the current frame (between BeginDrawing and EndDrawing).</summary>
    public void Draw(Runtime runtime, int screenWidth, int screenHeight)
    {
        width = Math.Max(1, screenWidth);
        height = Math.Max(1, screenHeight);
        scene.ShadowsEnabled = worldReady && shadowMap.Valid && options.Shadows;
        scene.DrawDistance = options.DrawDistance;
        scene.Collect(runtime, width / (float)height);
        if (!worldReady && (scene.Opaque.Count > 0 || scene.Transparent.Count > 0 || scene.Emitters.Count > 0))
        {
            // The first world: gathered again now that it can have its shadows. Making the shadow
            // maps leaves the window's framebuffer bound; a picture drawn elsewhere goes on there.
            uint? drawingInto = SystemGl.BoundFramebuffer();
            PrepareWorld();
            if (drawingInto is { } framebuffer and not 0)
            {
                Rlgl.EnableFramebuffer(framebuffer);
            }

            scene.ShadowsEnabled = shadowMap.Valid && options.Shadows;
            scene.Collect(runtime, width / (float)height);
        }

        DrawCalls = 0;
        Triangles = 0;
        framesDrawn++;

        RenderView view = scene.View;
        Matrix4x4 viewMatrix = ViewProjection.View(view.Position, view.Rotation);
        Matrix4x4 projection = ViewProjection.Perspective(view.FieldOfView, width / (float)height, view.NearClip, view.FarClip);
        viewProjection = viewMatrix * projection;

        // Flush Raylib's 2D batch before swapping its matrices for ours; Raylib's matrices are the transpose of ours.
        Rlgl.DrawRenderBatchActive();
        Matrix4x4 savedProjection = Rlgl.GetMatrixProjection();
        Matrix4x4 savedModelView = Rlgl.GetMatrixModelview();

        // Without the world's shaders there is no world in the frame: sky, tracers and overlays only.
        bool world = worldReady;
        bool shadows = world && scene.Sun.CastShadows && scene.ShadowsEnabled;
        instanceBuffer.Begin(CountInstances());
        Matrix4x4 lightViewProjection = shadows ? DrawShadowPass() : Matrix4x4.Identity;

        Raylib.ClearBackground(ToRaylib(view.SkyColor));
        if (world)
        {
            if (textured is null && AnyTextured())
            {
                textured = new LitProgram(options.ShadowFilterTaps, textured: true, log);
            }

            SetFrameUniforms(plain, view, lightViewProjection, shadows);
            if (textured is not null)
            {
                SetFrameUniforms(textured, view, lightViewProjection, shadows);
            }

            BindShadowMaps();
        }

        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(viewMatrix));
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(CullFront);
        current = null;
        int sent = 0;
        for (int b = 0; b < scene.Opaque.Count; b++)
        {
            RenderBatch batch = scene.Opaque[b];
            DrawLit(batch);
            sent += batch.Visible.Length * batch.Mesh.TriangleCount;
            if (sent >= FlushTriangles)
            {
                SystemGl.Flush();
                sent = 0;
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        current = null;
        for (int b = 0; b < scene.Transparent.Count; b++)
        {
            RenderBatch batch = scene.Transparent[b];
            DrawLit(batch);
        }

        Rlgl.DisableShader();
        current = null;

        DrawTracers();
        DrawParticles(view);

        DrawOverlays(view);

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
        textures.Dispose();
        instanceBuffer.Dispose();
        shadowGeometry.Dispose();
        if (worldReady)
        {
            shadowMap.Dispose();
            staticShadows.Dispose();
            plain.Dispose();
            textured?.Dispose();
            Raylib.UnloadShader(depth);
            Raylib.UnloadShader(particles);
        }
    }

    // The sun's view of the shadowed area, drawn depth only; returns the matrix that finds a point in it.
    private Matrix4x4 DrawShadowPass()
    {
        Vector3 direction = MathEx.Normalized(scene.Sun.Direction);
        float radius = scene.ShadowDistance;
        // The sun's box moves in steps of a few metres, not with every step of the camera, so the
        // kept static shadows last while the camera follows a walking hero.
        float step = ShadowBoxStepTexels * (2f * radius) / shadowMap.Size;
        Vector3 centre = scene.ShadowCenter;
        centre = new Vector3(MathF.Round(centre.X / step), MathF.Round(centre.Y / step), MathF.Round(centre.Z / step)) * step;
        Vector3 eye = centre - (direction * radius * 2f);
        Matrix4x4 lightView = ViewProjection.View(eye, MathEx.LookRotation(direction, MathF.Abs(direction.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY));
        Matrix4x4 lightProjection = FittedOrthographic(lightView, radius);
        Matrix4x4 lightViewProjection = lightView * lightProjection;

        // Scenery that never moves (and whatever has come to rest) is drawn into its own map only
        // when the sun's box or that scenery changes (a still camera: never again); each frame's
        // map holds only the moving casters, and the world reads both. A box that moved since the
        // last frame is likely to move again (a turning camera): those frames draw every caster
        // into the frame's map, and the kept map waits for a still box. A box with none the frame
        // before (a world's first frame, or shadows just switched on) has not moved: its kept map
        // is drawn at once, inside the frame that already waits for the world to load, and not in
        // the first frame of play.
        bool boxHeld = lightViewProjection == previousLightViewProjection || lastShadowPassFrame != framesDrawn - 1;
        previousLightViewProjection = lightViewProjection;
        lastShadowPassFrame = framesDrawn;
        bool keepStatic = KeepStaticShadows && staticShadows.Valid && boxHeld;
        if (keepStatic && (!staticShadowsValid || lightViewProjection != staticLightViewProjection || scene.StaticShadowVersion != staticShadowVersion))
        {
            BeginShadowTarget(staticShadows, lightView, lightProjection, clear: true);
            for (int b = 0; b < scene.Opaque.Count; b++)
            {
                AddShadowCasters(scene.Opaque[b].StaticShadowCasters, scene.Opaque[b].Mesh, lightView);
            }

            EndShadowTarget();
            staticShadowsValid = true;
            StaticShadowDraws++;
            staticLightViewProjection = lightViewProjection;
            staticShadowVersion = scene.StaticShadowVersion;
        }

        staticShadowsUsed = keepStatic;
        castersMin = new Vector2(float.MaxValue);
        castersMax = new Vector2(float.MinValue);
        BeginShadowTarget(shadowMap, lightView, lightProjection, clear: true);
        for (int b = 0; b < scene.Opaque.Count; b++)
        {
            RenderBatch batch = scene.Opaque[b];
            AddShadowCasters(batch.ShadowCasters, batch.Mesh, lightView);
            if (!keepStatic)
            {
                AddShadowCasters(batch.StaticShadowCasters, batch.Mesh, lightView);
            }
        }

        EndShadowTarget();

        // The world's pass reads the maps at once. On the software rasteriser a pass that binds a
        // map still being drawn runs slower by more than this wait for it costs (showcase, under
        // load: about 2.7 ms slower against a wait of 1-1.5 ms).
        if (WaitForShadowMap)
        {
            SystemGl.Finish();
        }

        return lightViewProjection;
    }

    private void BeginShadowTarget(ShadowMap map, in Matrix4x4 lightView, in Matrix4x4 lightProjection, bool clear)
    {
        Raylib.BeginTextureMode(map.Target);
        if (clear)
        {
            Raylib.ClearBackground(RaylibColor.White);
        }

        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(lightProjection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(lightView));
        Rlgl.EnableDepthTest();

        // Back faces (towards the sun's far side) go into the map, which keeps lit faces free of acne.
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableShader(depth.Id);
        shadowLightViewProjection = lightView * lightProjection;
        shadowLight = MathEx.Normalized(scene.Sun.Direction);
        Rlgl.SetUniformMatrix(depthMvpLocation, Matrix4x4.Transpose(shadowLightViewProjection));
    }

    private void EndShadowTarget()
    {
        shadowGeometry.Flush();
        (int draws, int triangles) = shadowGeometry.TakeCounts();
        DrawCalls += draws;
        Triangles += triangles;
        Rlgl.DisableShader();
        Raylib.EndTextureMode();
        Rlgl.SetCullFace(CullFront);
    }

    /// <summary>
    /// The batch's casters whose shadow can land in the sun's box (seen from the sun, a caster
    /// beside the box shadows nothing in it) go into the pass's geometry: small detailed parts as
    /// their box, the rest as they are.
    /// </summary>
    private void AddShadowCasters(ReadOnlySpan<Matrix4x4> casters, EngineMesh mesh, in Matrix4x4 lightView)
    {
        if (casters.IsEmpty)
        {
            return;
        }

        bool box = shadowGeometry.IsBox(mesh);
        Matrix4x4 bounds = Matrix4x4.CreateScale(Vector3.Max(mesh.BoundsMax - mesh.BoundsMin, new Vector3(0.01f))) * Matrix4x4.CreateTranslation(mesh.BoundsCenter);
        for (int i = 0; i < casters.Length; i++)
        {
            ref readonly Matrix4x4 model = ref casters[i];
            float radius = mesh.BoundsRadius * MathF.Sqrt(MathF.Max(
                new Vector3(model.M11, model.M12, model.M13).LengthSquared(),
                MathF.Max(new Vector3(model.M21, model.M22, model.M23).LengthSquared(), new Vector3(model.M31, model.M32, model.M33).LengthSquared())));
            Vector3 seen = Vector3.Transform(Vector3.Transform(mesh.BoundsCenter, model), lightView);
            if (seen.X + radius < shadowBoxMin.X || seen.X - radius > shadowBoxMax.X || seen.Y + radius < shadowBoxMin.Y || seen.Y - radius > shadowBoxMax.Y)
            {
                continue;
            }

            // Seen from the sun a caster's shadow lies behind it, inside its own outline.
            castersMin = Vector2.Min(castersMin, new Vector2(seen.X - radius, seen.Y - radius));
            castersMax = Vector2.Max(castersMax, new Vector2(seen.X + radius, seen.Y + radius));
            if (box || radius < ShadowProxyRadius)
            {
                shadowGeometry.AddBox(bounds * model, shadowLight, shadowLightViewProjection);
            }
            else
            {
                shadowGeometry.Add(mesh, model);
            }
        }
    }

    private int CountInstances()
    {
        int total = 0;
        for (int b = 0; b < scene.Opaque.Count; b++)
        {
            RenderBatch batch = scene.Opaque[b];
            total += batch.Visible.Length;
        }

        for (int b = 0; b < scene.Transparent.Count; b++)
        {
            RenderBatch batch = scene.Transparent[b];
            total += batch.Visible.Length;
        }

        for (int e = 0; e < scene.Emitters.Count; e++)
        {
            ParticleEmitter emitter = scene.Emitters[e];
            total += emitter.Particles.Length;
        }

        return total;
    }

    // The material's program goes into use, and its colour, picture and glow go up before its instances.
    private void DrawLit(RenderBatch batch)
    {
        ReadOnlySpan<Matrix4x4> models = batch.Visible;
        if (models.IsEmpty)
        {
            return;
        }

        EngineMaterial look = batch.Material;
        LitProgram program = look.Texture is not null && textured is not null ? textured : plain;
        if (program != current)
        {
            Rlgl.EnableShader(program.Shader.Id);
            current = program;
        }

        Locations at = program.At;
        RaylibColor color = ToRaylib(look.Color);
        Vector4 diffuse = new(color.R / 255f, color.G / 255f, color.B / 255f, color.A / 255f);
        Vector3 emissive = new(look.Emissive.R * look.Emissive.R, look.Emissive.G * look.Emissive.G, look.Emissive.B * look.Emissive.B);
        int unlit = look.Unlit ? 1 : 0;
        Rlgl.SetUniform(at.Color, &diffuse, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.SetUniform(at.Emissive, &emissive, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(at.Unlit, &unlit, (int)ShaderUniformDataType.Int, 1);
        if (look.Texture is { } picture)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(textures.Get(picture).Id);
        }

        DrawInstances(meshes.Get(batch.Mesh), models);
    }

    private bool AnyTextured()
    {
        for (int b = 0; b < scene.Opaque.Count; b++)
        {
            if (scene.Opaque[b].Material.Texture is not null)
            {
                return true;
            }
        }

        for (int b = 0; b < scene.Transparent.Count; b++)
        {
            if (scene.Transparent[b].Material.Texture is not null)
            {
                return true;
            }
        }

        return false;
    }

    private void DrawInstances(Mesh mesh, ReadOnlySpan<Matrix4x4> models)
    {
        if (models.IsEmpty)
        {
            return;
        }

        instanceBuffer.Draw(mesh, models);
        DrawCalls++;
        Triangles += mesh.TriangleCount * models.Length;
    }

    // The maps stay on their own slots for the whole pass.
    private void BindShadowMaps()
    {
        Rlgl.ActiveTextureSlot(ShadowSlot);
        Rlgl.EnableTexture(shadowMap.DepthTextureId);
        Rlgl.ActiveTextureSlot(StaticShadowSlot);
        Rlgl.EnableTexture(staticShadows.DepthTextureId);
        Rlgl.ActiveTextureSlot(0);
    }

    private void DrawTracers()
    {
        if (scene.Tracers.Count == 0)
        {
            return;
        }

        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Additive);
        for (int t = 0; t < scene.Tracers.Count; t++)
        {
            TracerLine tracer = scene.Tracers[t];
            EngineColor color = tracer.Color.WithAlpha(tracer.Color.A * tracer.Opacity);
            Raylib.DrawCylinderEx(tracer.From, tracer.To, tracer.Width * 0.5f, tracer.Width * 0.5f, 4, ToRaylib(color));
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawParticles(RenderView view)
    {
        if (scene.Emitters.Count == 0)
        {
            return;
        }

        Vector3 right = MathEx.Right(view.Rotation);
        Vector3 up = MathEx.Up(view.Rotation);
        Rlgl.EnableShader(particles.Id);
        Rlgl.SetUniformMatrix(particleMvpLocation, Matrix4x4.Transpose(viewProjection));
        Rlgl.SetUniform(particleRightLocation, &right, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(particleUpLocation, &up, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        for (int e = 0; e < scene.Emitters.Count; e++)
        {
            ParticleEmitter emitter = scene.Emitters[e];
            ReadOnlySpan<Particle> live = emitter.Particles;
            if (instances.Length < live.Length)
            {
                instances = new Matrix4x4[Math.Max(live.Length, instances.Length * 2)];
            }

            // A row here is a column in the shader: position in the last one, colour across the fourth components, size first.
            for (int i = 0; i < live.Length; i++)
            {
                ref readonly Particle p = ref live[i];
                instances[i] = new Matrix4x4(
                    p.Size, 0f, 0f, p.Color.R,
                    0f, 1f, 0f, p.Color.G,
                    0f, 0f, 1f, p.Color.B,
                    p.Position.X, p.Position.Y, p.Position.Z, p.Color.A);
            }

            int additive = emitter.Additive ? 1 : 0;
            Rlgl.SetBlendMode(emitter.Additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.EnableShader(particles.Id);
            Rlgl.SetUniform(particleAdditiveLocation, &additive, (int)ShaderUniformDataType.Int, 1);
            DrawInstances(meshes.Quad, instances.AsSpan(0, live.Length));
        }

        Rlgl.DisableShader();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Bars and labels hang in the world at a fixed size on screen. They are drawn flat in window
    /// pixels, each at the depth of the point it hangs from, against the world's depth buffer: a
    /// wall, a rock or a tank between the eye and a soldier hides his bar as it hides him, and in the
    /// open nothing changes. Each is tested a little nearer the eye than where it hangs, so the
    /// soldier's own head, his raised blade and the fighters at his shoulder never cut it.
    /// </summary>
    private void DrawOverlays(in RenderView view)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(OverlayProjection(width, height)));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();

        float scale = height / ReferenceHeight;
        for (int b = 0; b < scene.Bars.Count; b++)
        {
            WorldBar bar = scene.Bars[b];
            Vector3 hang = bar.HangPoint;
            if (!ToScreen(hang, out Vector2 at2))
            {
                continue;
            }

            float z = OverlayDepth(hang, view.Position);
            float w = bar.PixelSize.X * scale;
            float h = MathF.Max(2f, bar.PixelSize.Y * scale);
            float x = at2.X - (w * 0.5f);
            float y = at2.Y - (h * 0.5f);
            float border = MathF.Max(1f, scale);
            float fill = Math.Clamp(bar.Fill, 0f, 1f);
            float trail = Math.Clamp(MathF.Max(bar.Trail, fill), 0f, 1f);
            Rlgl.CheckRenderBatchLimit(28);
            Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
            Rlgl.Begin(DrawMode.Quads);
            float opacity = Math.Clamp(bar.Opacity, 0f, 1f);
            Quad(x - border, y - border, w + (2f * border), h + (2f * border), z, ToRaylib(bar.BackColor, opacity));
            Quad(x, y, w * trail, h, z, ToRaylib(bar.TrailColor, opacity));
            Quad(x, y, w * fill, h, z, ToRaylib(bar.FillColor, opacity));
            if (bar.Marker != BarMarker.None)
            {
                Marker(bar.Marker, new Vector2(at2.X, y - border - (7f * scale)), 5f * scale, z, ToRaylib(bar.FillColor, opacity), opacity);
            }

            Rlgl.End();
        }

        for (int l = 0; l < scene.Labels.Count; l++)
        {
            WorldLabel label = scene.Labels[l];
            Vector3 hang = label.Transform.Position + label.Offset;
            if (string.IsNullOrEmpty(label.Text) || label.Scale <= 0f || !ToScreen(hang, out Vector2 at2))
            {
                continue;
            }

            // The interface's own face, bold, with an outline of four offset copies.
            float z = OverlayDepth(hang, view.Position);
            float size = MathF.Max(LabelMinimumPixels, label.PixelHeight * label.Scale * scale);
            Font font = LabelFonts is null ? Raylib.GetFontDefault() : LabelFonts.AtlasFor(UiFont.Bold, size);
            Vector2 extent = Raylib.MeasureTextEx(font, label.Text, size, 0f);
            var at = new Vector2(MathF.Round(at2.X - (extent.X * 0.5f)), MathF.Round(at2.Y - (size * 0.5f)));
            float outline = MathF.Max(1f, MathF.Round(size / 12f));
            RaylibColor dark = ToRaylib(label.OutlineColor);
            Glyphs(font, label.Text, at - new Vector2(outline, 0f), size, z, dark);
            Glyphs(font, label.Text, at + new Vector2(outline, 0f), size, z, dark);
            Glyphs(font, label.Text, at - new Vector2(0f, outline), size, z, dark);
            Glyphs(font, label.Text, at + new Vector2(0f, outline), size, z, dark);
            Glyphs(font, label.Text, at, size, z, ToRaylib(label.Color));
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>How much nearer the eye than its hanging point a bar or label is depth-tested, metres.</summary>
    internal const float OverlayDepthAllowance = 0.6f;

    /// <summary>Window pixels (y down) across, and the vertex's own z taken as the clip-space depth.</summary>
    internal static Matrix4x4 OverlayProjection(int width, int height) => new(
        2f / width, 0f, 0f, 0f,
        0f, -2f / height, 0f, 0f,
        0f, 0f, 1f, 0f,
        -1f, 1f, 0f, 1f);

    // Clip-space depth of the point just in front of the hanging point, towards the eye.
    private float OverlayDepth(Vector3 hang, Vector3 eye)
    {
        Vector3 towardsEye = eye - hang;
        float distance = towardsEye.Length();
        Vector3 tested = distance > OverlayDepthAllowance * 2f ? hang + (towardsEye * (OverlayDepthAllowance / distance)) : hang;
        Vector4 clip = Vector4.Transform(new Vector4(tested, 1f), viewProjection);
        return clip.W <= 1e-4f ? -1f : Math.Clamp(clip.Z / clip.W, -1f, 1f);
    }

    private static void Quad(float x, float y, float w, float h, float z, RaylibColor color)
    {
        if (w <= 0f || h <= 0f)
        {
            return;
        }

        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Vertex3f(x, y, z);
        Rlgl.Vertex3f(x, y + h, z);
        Rlgl.Vertex3f(x + w, y + h, z);
        Rlgl.Vertex3f(x + w, y, z);
    }

    /// <summary>A line of text at a depth: the font atlas's glyphs as quads, laid out as Raylib lays out its own text (no spacing).</summary>
    private static void Glyphs(Font font, string text, Vector2 at, float size, float z, RaylibColor color)
    {
        float scale = size / Math.Max(1, font.BaseSize);
        float pad = font.GlyphPadding;
        float tw = Math.Max(1, font.Texture.Width);
        float th = Math.Max(1, font.Texture.Height);
        Rlgl.CheckRenderBatchLimit(4 * text.Length);
        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        float x = at.X;
        for (int i = 0; i < text.Length; i++)
        {
            int codepoint = text[i];
            int index = Raylib.GetGlyphIndex(font, codepoint);
            Rectangle rec = font.Recs[index];
            GlyphInfo glyph = font.Glyphs[index];
            if (codepoint != ' ' && codepoint != '\t')
            {
                float gx = x + ((glyph.OffsetX - pad) * scale);
                float gy = at.Y + ((glyph.OffsetY - pad) * scale);
                float gw = (rec.Width + (2f * pad)) * scale;
                float gh = (rec.Height + (2f * pad)) * scale;
                float u0 = (rec.X - pad) / tw;
                float v0 = (rec.Y - pad) / th;
                float u1 = (rec.X + rec.Width + pad) / tw;
                float v1 = (rec.Y + rec.Height + pad) / th;
                Rlgl.TexCoord2f(u0, v0);
                Rlgl.Vertex3f(gx, gy, z);
                Rlgl.TexCoord2f(u0, v1);
                Rlgl.Vertex3f(gx, gy + gh, z);
                Rlgl.TexCoord2f(u1, v1);
                Rlgl.Vertex3f(gx + gw, gy + gh, z);
                Rlgl.TexCoord2f(u1, v0);
                Rlgl.Vertex3f(gx + gw, gy, z);
            }

            x += (glyph.AdvanceX == 0 ? rec.Width : glyph.AdvanceX) * scale;
        }

        Rlgl.End();
    }

    // Friend and foe by shape as well as colour: a chevron pointing down at an ally, a diamond over a
    // foe, each over a dark copy a little bigger (as quads at the bar's depth, inside its batch).
    private static void Marker(BarMarker marker, Vector2 centre, float size, float z, RaylibColor color, float opacity)
    {
        var dark = new RaylibColor(0, 0, 0, (int)(200 * opacity));
        float outline = MathF.Max(1f, size * 0.3f);
        if (marker == BarMarker.Diamond)
        {
            Diamond(centre, size + outline, z, dark);
            Diamond(centre, size, z, color);
            return;
        }

        Chevron(centre, size + outline, MathF.Max(2f, size * 0.55f) + (2f * outline), z, dark);
        Chevron(centre, size, MathF.Max(2f, size * 0.55f), z, color);
    }

    private static void Diamond(Vector2 c, float r, float z, RaylibColor color)
    {
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Vertex3f(c.X, c.Y - r, z);
        Rlgl.Vertex3f(c.X - r, c.Y, z);
        Rlgl.Vertex3f(c.X, c.Y + r, z);
        Rlgl.Vertex3f(c.X + r, c.Y, z);
    }

    private static void Chevron(Vector2 c, float s, float thick, float z, RaylibColor color)
    {
        float top = c.Y - (s * 0.6f);
        float tip = c.Y + (s * 0.6f);
        float half = thick * 0.5f;
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Rlgl.Vertex3f(c.X + (side * s), top - half, z);
            Rlgl.Vertex3f(c.X + (side * s), top + half, z);
            Rlgl.Vertex3f(c.X, tip + half, z);
            Rlgl.Vertex3f(c.X, tip - half, z);
        }
    }

    private bool ToScreen(Vector3 world, out Vector2 screen)
    {
        Vector4 clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        screen = default;
        if (clip.W <= 0.05f)
        {
            return false;
        }

        float x = clip.X / clip.W;
        float y = clip.Y / clip.W;
        screen = new Vector2((x * 0.5f + 0.5f) * width, (0.5f - (y * 0.5f)) * height);
        return x > -1.2f && x < 1.2f && y > -1.2f && y < 1.2f;
    }

    private void SetFrameUniforms(LitProgram program, RenderView view, Matrix4x4 lightViewProjection, bool shadows)
    {
        Shader lit = program.Shader;
        Locations at = program.At;
        RenderSun sun = scene.Sun;
        Vector3 towardsSun = -MathEx.Normalized(sun.Direction);
        Vector3 sunColor = new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * MathF.Max(0f, sun.Intensity);
        Vector3 ambient = new(sun.Ambient.R, sun.Ambient.G, sun.Ambient.B);
        Vector3 fog = new(view.FogColor.R, view.FogColor.G, view.FogColor.B);
        Raylib.SetShaderValue(lit, at.SunDirection, towardsSun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, at.SunColor, sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, at.Ambient, ambient, ShaderUniformDataType.Vec3);
        float tanY = MathF.Tan(Math.Clamp(view.FieldOfView, 1f, 179f) * (MathF.PI / 360f));
        float tanX = tanY * width / height;
        Raylib.SetShaderValue(lit, at.EyeRays, new Vector4(2f * tanX / width, 2f * tanY / height, -tanX, -tanY), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(lit, at.FogColor, fog, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, at.FogRange, new Vector2(view.FogStart, MathF.Max(view.FogEnd, view.FogStart + 1f)), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(lit, at.ShadowsOn, shadows ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(lit, at.StaticShadowsOn, shadows && staticShadowsUsed ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(lit, at.CastersBox, CastersOnMap(), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(lit, at.ShadowTexel, new Vector2(1f / shadowMap.Size), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValueMatrix(lit, at.LightViewProjection, Matrix4x4.Transpose(lightViewProjection));
        Raylib.SetShaderValueMatrix(lit, at.Mvp, Matrix4x4.Transpose(viewProjection));
        Raylib.SetShaderValue(lit, at.ShadowMap, ShadowSlot, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(lit, at.StaticShadowMap, StaticShadowSlot, ShaderUniformDataType.Int);
    }

    // Where the frame's map holds casters, in map coordinates (0 to 1 across the sun's box), two
    // texels wider each way for the filtered reads; min above max when it holds none.
    private Vector4 CastersOnMap()
    {
        if (!SkipEmptyShadowMap)
        {
            return new Vector4(-1f, -1f, 2f, 2f);
        }

        Vector2 size = Vector2.Max(shadowBoxMax - shadowBoxMin, new Vector2(1e-3f));
        Vector2 margin = new(2f / shadowMap.Size);
        Vector2 min = ((castersMin - shadowBoxMin) / size) - margin;
        Vector2 max = ((castersMax - shadowBoxMin) / size) + margin;
        return new Vector4(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>
    /// The sun's box cut down to what the eye sees of the shadowed area: the corners of the view
    /// out to the far side of that area, seen from the sun, bound it on the map's two axes (within
    /// the area's own square). The map's texels then all land on visible ground, so a smaller map
    /// looks as sharp. Edges snap outwards in steps of whole texels, so shadows don't crawl as the
    /// camera moves and the box holds still between steps.
    /// </summary>
    private Matrix4x4 FittedOrthographic(Matrix4x4 lightView, float radius)
    {
        RenderView view = scene.View;
        float reach = MathF.Min(view.FarClip, Vector3.Distance(view.Position, scene.ShadowCenter) + radius);
        float tan = MathF.Tan(Math.Clamp(view.FieldOfView, 1f, 179f) * (MathF.PI / 360f));
        float aspect = width / (float)height;
        Vector3 forward = MathEx.Forward(view.Rotation);
        Vector3 right = MathEx.Right(view.Rotation);
        Vector3 up = MathEx.Up(view.Rotation);
        Vector2 min = new(float.MaxValue);
        Vector2 max = new(float.MinValue);
        foreach (float depth in (ReadOnlySpan<float>)[view.NearClip, reach])
        {
            float h = depth * tan;
            float w = h * aspect;
            foreach ((float sx, float sy) in (ReadOnlySpan<(float, float)>)[(-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f)])
            {
                Vector3 corner = view.Position + (forward * depth) + (right * (sx * w)) + (up * (sy * h));
                Vector3 seen = Vector3.Transform(corner, lightView);
                min = Vector2.Min(min, new Vector2(seen.X, seen.Y));
                max = Vector2.Max(max, new Vector2(seen.X, seen.Y));
            }
        }

        min = Vector2.Max(min, new Vector2(-radius));
        max = Vector2.Min(max, new Vector2(radius));
        if (max.X - min.X < 1f || max.Y - min.Y < 1f)
        {
            min = new Vector2(-radius);
            max = new Vector2(radius);
        }

        float step = ShadowBoxStepTexels * (2f * radius) / shadowMap.Size;
        min = new Vector2(MathF.Floor(min.X / step), MathF.Floor(min.Y / step)) * step;
        max = new Vector2(MathF.Ceiling(max.X / step), MathF.Ceiling(max.Y / step)) * step;
        shadowBoxMin = min;
        shadowBoxMax = max;
        return Orthographic(min, max, 0.1f, radius * 4f);
    }

    // Orthographic box looking along +Z, to OpenGL clip space, as ViewProjection.Perspective does for the eye.
    internal static Matrix4x4 Orthographic(Vector2 min, Vector2 max, float near, float far)
    {
        float depth = far - near;
        Vector2 size = max - min;
        return new Matrix4x4(
            2f / size.X, 0f, 0f, 0f,
            0f, 2f / size.Y, 0f, 0f,
            0f, 0f, 2f / depth, 0f,
            -(max.X + min.X) / size.X, -(max.Y + min.Y) / size.Y, -(far + near) / depth, 1f);
    }

    // Taps 0 keep the hard, unfiltered edge (the benchmark's yardstick); quality levels filter.
    private static bool Filtered(GraphicsOptions options) => options.ShadowFilterTaps > 0;

    private static ShadowMap MakeShadowMap(GraphicsOptions options, GameLog log)
    {
        var map = new ShadowMap(Math.Clamp(options.ShadowMapSize, 256, 4096), Filtered(options));
        if (!map.Valid)
        {
            log.Warning("The graphics driver refused the shadow map; the world is drawn without shadows");
        }

        return map;
    }

    private static Shader Load(string vertex, string fragment, string name, GameLog log)
    {
        Shader shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            log.Error($"The {name} shader did not compile; that part of the world is drawn plain");
        }

        return shader;
    }

    private static RaylibColor ToRaylib(EngineColor color) => new(color.R8, color.G8, color.B8, color.A8);

    private static RaylibColor ToRaylib(EngineColor color, float opacity) =>
        opacity >= 1f ? ToRaylib(color) : new(color.R8, color.G8, color.B8, (byte)MathF.Round(color.A8 * opacity));

    /// <summary>One variant of the lit shader and where its uniforms are.</summary>
    private sealed class LitProgram : IDisposable
    {
        public LitProgram(int shadowTaps, bool textured, GameLog log)
        {
            Shader = Load(WorldShaders.LitVertex(textured), WorldShaders.LitFragment(shadowTaps, textured), textured ? "textured lit" : "lit", log);
            At = new Locations(Shader);
        }

        public Shader Shader { get; }

        public Locations At { get; }

        public void Dispose() => Raylib.UnloadShader(Shader);
    }

    private readonly struct Locations(Shader shader)
    {
        public readonly int SunDirection = Raylib.GetShaderLocation(shader, "sunDirection");
        public readonly int SunColor = Raylib.GetShaderLocation(shader, "sunColor");
        public readonly int Ambient = Raylib.GetShaderLocation(shader, "ambientColor");
        public readonly int EyeRays = Raylib.GetShaderLocation(shader, "eyeRays");
        public readonly int FogColor = Raylib.GetShaderLocation(shader, "fogColor");
        public readonly int FogRange = Raylib.GetShaderLocation(shader, "fogRange");
        public readonly int Emissive = Raylib.GetShaderLocation(shader, "emissive");
        public readonly int Unlit = Raylib.GetShaderLocation(shader, "unlit");
        public readonly int ShadowsOn = Raylib.GetShaderLocation(shader, "shadowsOn");
        public readonly int ShadowMap = Raylib.GetShaderLocation(shader, "shadowMap");
        public readonly int StaticShadowMap = Raylib.GetShaderLocation(shader, "staticShadowMap");
        public readonly int StaticShadowsOn = Raylib.GetShaderLocation(shader, "staticShadowsOn");
        public readonly int CastersBox = Raylib.GetShaderLocation(shader, "castersBox");
        public readonly int ShadowTexel = Raylib.GetShaderLocation(shader, "shadowTexel");
        public readonly int Mvp = Raylib.GetShaderLocation(shader, "mvp");
        public readonly int Color = Raylib.GetShaderLocation(shader, "colDiffuse");
        public readonly int LightViewProjection = Raylib.GetShaderLocation(shader, "lightViewProjection");
    }
}
