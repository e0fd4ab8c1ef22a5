using System.Numerics;
using System.Runtime.CompilerServices;
using Zelk.Engine.Core;
using Zelk.Engine.Mathematics;
using Zelk.Engine.Particles;

namespace Zelk.Engine.Rendering;

/// <summary>Where the picture is taken from, and the air it is seen through.</summary>
public readonly record struct RenderView(
    bool HasCamera,
    Vector3 Position,
    Quaternion Rotation,
    float FieldOfView,
    float NearClip,
    float FarClip,
    Color SkyColor,
    Color FogColor,
    float FogStart,
    float FogEnd)
{
    public Vector3 Forward => MathEx.Forward(Rotation);
}

/// <summary>The sun of the picture: <see cref="Direction"/> is the way its light travels.</summary>
public readonly record struct RenderSun(Vector3 Direction, Color Color, float Intensity, Color Ambient, bool CastShadows);

/// <summary>
/// What the desktop draws this frame, gathered from the enabled renderers: instanced batches by
/// mesh and material (opaque and see-through), the camera, the sun, fog, particle emitters,
/// tracers, and the bars and labels hung over the world. One instance is reused frame after
/// frame, so a steady scene gathers without garbage. A headless run can gather too (tests,
/// draw-call counts).
/// </summary>
public sealed class RenderScene
{
    // Without a camera the world is still shown, from a spot where the middle of a level is in view.
    private static readonly Vector3 FallbackEye = new(0f, 5f, -12f);
    private static readonly Vector3 FallbackSun = Vector3.Normalize(new Vector3(-0.35f, -0.8f, 0.5f));

    private readonly Dictionary<(int Mesh, int Material), RenderBatch> batches = new();
    private readonly Dictionary<Color, Material> primitiveMaterials = new();
    private readonly List<RenderBatch> opaque = new();
    private readonly List<RenderBatch> transparent = new();
    private readonly List<ParticleEmitter> emitters = new();
    private readonly List<WorldBar> bars = new();
    private readonly List<WorldLabel> labels = new();
    private readonly List<TracerLine> tracers = new();
    private Frustum frustum;

    public RenderView View { get; private set; }

    public RenderSun Sun { get; private set; }

    /// <summary>The player's shadow switch; when off no shadow casters are gathered.</summary>
    public bool ShadowsEnabled { get; set; } = true;

    /// <summary>
    /// Parts smaller than this (bounding radius, m) cast no shadow: a hand's or a neck's shadow is a
    /// few texels nobody sees, and the shadow pass is paid per triangle.
    /// </summary>
    public float MinShadowCasterRadius { get; set; } = 0.1f;

    /// <summary>
    /// How far the world is drawn (the graphics quality's reach), metres: the camera's far clip is
    /// cut to it and the fog thickens to its end there, so nothing pops out of clear air.
    /// </summary>
    public float DrawDistance { get; set; } = float.PositiveInfinity;

    /// <summary>
    /// Frames a moving renderer must hold still before its shadow joins the kept map of the static
    /// scenery (a prop at rest, a parked vehicle, a dropped weapon); it leaves at its first move.
    /// </summary>
    public int RestingFrames { get; set; } = 30;

    /// <summary>Radius round <see cref="ShadowCenter"/> inside which things cast shadows.</summary>
    public float ShadowDistance { get; set; } = 40f;

    /// <summary>The middle of the shadowed area: ahead of the camera on the ground, where the fight is.</summary>
    public Vector3 ShadowCenter { get; private set; }

    public IReadOnlyList<RenderBatch> Opaque => opaque;

    public IReadOnlyList<RenderBatch> Transparent => transparent;

    public IReadOnlyList<ParticleEmitter> Emitters => emitters;

    public IReadOnlyList<WorldBar> Bars => bars;

    public IReadOnlyList<WorldLabel> Labels => labels;

    public IReadOnlyList<TracerLine> Tracers => tracers;

    /// <summary>
    /// Stands for the static shadow casters gathered this frame (which renderers, where): it only
    /// changes when one of them moves, switches on or off, or enters or leaves the shadow area.
    /// </summary>
    public long StaticShadowVersion { get; private set; }

    /// <summary>Instances in view this frame.</summary>
    public int VisibleInstances { get; private set; }

    /// <summary>Triangles of the instances in view this frame (shadow pass not counted).</summary>
    public int VisibleTriangles { get; private set; }

    /// <summary>Gathers the runtime's drawables for a picture <paramref name="aspect"/> wide per unit of height.</summary>
    public void Collect(Runtime runtime, float aspect)
    {
        RenderWorld world = RenderWorld.Of(runtime);
        GatherViewAndSun(runtime, aspect);

        foreach (RenderBatch batch in opaque)
        {
            batch.Clear();
        }

        foreach (RenderBatch batch in transparent)
        {
            batch.Clear();
        }

        opaque.Clear();
        transparent.Clear();
        VisibleInstances = 0;
        VisibleTriangles = 0;
        StaticShadowVersion = 17;

        long frame = runtime.Time.FrameCount;
        SwapList<MeshRenderer> renderers = world.MeshRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer renderer = renderers[i];
            if (renderer.Mesh is { } mesh && renderer.Material is { } material)
            {
                if (Add(mesh, material, renderer.Transform.LocalToWorld, renderer.CastShadows, renderer.IsStatic || Resting(renderer, frame)))
                {
                    unchecked
                    {
                        StaticShadowVersion = (StaticShadowVersion * 1_000_003) ^ ((long)RuntimeHelpers.GetHashCode(renderer) << 20) ^ renderer.Transform.Version;
                    }
                }
            }
        }

        CollectPrimitives(world);

        emitters.Clear();
        for (int i = 0; i < world.Emitters.Count; i++)
        {
            if (world.Emitters[i].ParticleCount > 0)
            {
                emitters.Add(world.Emitters[i]);
            }
        }

        Copy(world.Bars, bars);
        Copy(world.Labels, labels);
        Copy(world.Tracers, tracers);
    }

    // Whether a renderer that may move has stood still for the last RestingFrames frames.
    private bool Resting(MeshRenderer renderer, long frame)
    {
        int version = renderer.Transform.Version;
        if (version != renderer.PoseVersionSeen)
        {
            renderer.PoseVersionSeen = version;
            renderer.PoseChangedFrame = frame;
            return false;
        }

        return frame - renderer.PoseChangedFrame >= RestingFrames;
    }

    // True when a static caster was added to the shadow casters.
    private bool Add(Mesh mesh, Material material, in Matrix4x4 model, bool castShadows, bool isStatic = false)
    {
        Vector3 center = Vector3.Transform(mesh.BoundsCenter, model);
        float scale = MathF.Sqrt(MathF.Max(
            new Vector3(model.M11, model.M12, model.M13).LengthSquared(),
            MathF.Max(new Vector3(model.M21, model.M22, model.M23).LengthSquared(), new Vector3(model.M31, model.M32, model.M33).LengthSquared())));
        float radius = mesh.BoundsRadius * scale;

        bool seen = frustum.Contains(center, radius);
        bool shadow = castShadows && ShadowsEnabled && Sun.CastShadows && !material.IsTransparent && radius >= MinShadowCasterRadius
            && Vector3.DistanceSquared(center, ShadowCenter) < (ShadowDistance + radius) * (ShadowDistance + radius);
        if (!seen && !shadow)
        {
            return false;
        }

        if (!batches.TryGetValue((mesh.Id, material.Id), out RenderBatch? batch))
        {
            batch = new RenderBatch(mesh, material);
            batches.Add((mesh.Id, material.Id), batch);
        }

        if (!batch.Used)
        {
            (material.IsTransparent ? transparent : opaque).Add(batch);
        }

        if (seen)
        {
            batch.AddVisible(model);
            VisibleInstances++;
            VisibleTriangles += mesh.TriangleCount;
        }

        if (shadow)
        {
            batch.AddShadowCaster(model, isStatic);
        }

        return shadow && isStatic;
    }

    // The first renderer of the project drew primitives; they join the same batches here.
    private void CollectPrimitives(RenderWorld world)
    {
        SwapList<PrimitiveRenderer> primitives = world.Primitives;
        for (int i = 0; i < primitives.Count; i++)
        {
            PrimitiveRenderer primitive = primitives[i];
            Mesh mesh = PrimitiveMeshes.For(primitive, out Matrix4x4 local);
            Add(mesh, PrimitiveMaterial(primitive.Color), local * primitive.Transform.LocalToWorld, primitive.CastShadows);
        }
    }

    private Material PrimitiveMaterial(Color color)
    {
        if (!primitiveMaterials.TryGetValue(color, out Material? material))
        {
            material = new Material($"Primitive {color}", color);
            primitiveMaterials.Add(color, material);
        }

        return material;
    }

    private void GatherViewAndSun(Runtime runtime, float aspect)
    {
        RenderWorld world = RenderWorld.Of(runtime);
        Camera? camera = Camera.Main(runtime);
        DirectionalLight? sun = world.FirstSun();
        Atmosphere? air = world.FirstAtmosphere();

        Camera lens = camera ?? CameraDefaults;
        Vector3 eye = camera?.Transform.Position ?? FallbackEye;
        Quaternion look = camera?.Transform.Rotation ?? MathEx.LookRotation(-FallbackEye);
        float far = MathF.Max(MathF.Min(lens.FarClip, DrawDistance), 1f);
        float fogStart = air?.FogStart ?? far * 0.3f;
        float fogEnd = air?.FogEnd ?? far;
        if (fogEnd > far)
        {
            // Pulled in with the draw distance, the fog keeps its depth.
            fogStart *= far / fogEnd;
            fogEnd = far;
        }

        View = new RenderView(
            camera is not null,
            eye,
            look,
            lens.FieldOfView,
            lens.NearClip,
            far,
            lens.ClearColor,
            air?.FogColor ?? lens.ClearColor,
            fogStart,
            fogEnd);

        DirectionalLight light = sun ?? LightDefaults;
        Sun = new RenderSun(
            sun is null ? FallbackSun : MathEx.Normalized(sun.Transform.Forward),
            light.Color,
            light.Intensity,
            light.Ambient,
            light.CastShadows);

        // Centre the shadowed area on the ground ahead of the eye, where the camera looks down at the fight.
        Vector3 forward = View.Forward;
        float along = forward.Y < -0.05f ? MathF.Min(eye.Y / -forward.Y, ShadowDistance) : ShadowDistance * 0.5f;
        ShadowCenter = eye + (forward * along);
        frustum = new Frustum(eye, look, lens.FieldOfView, aspect, lens.NearClip, far);
    }

    private static void Copy<T>(SwapList<T> from, List<T> into) where T : Behaviour, ISwapListMember
    {
        into.Clear();
        for (int i = 0; i < from.Count; i++)
        {
            into.Add(from[i]);
        }
    }

    private static readonly Camera CameraDefaults = new();
    private static readonly DirectionalLight LightDefaults = new();

    /// <summary>The camera's view volume as four side planes and a depth range, for keeping off-screen instances out.</summary>
    private readonly struct Frustum
    {
        private readonly Vector3 eye;
        private readonly Quaternion inverse;
        private readonly float tanX;
        private readonly float tanY;
        private readonly float normX;
        private readonly float normY;
        private readonly float near;
        private readonly float far;

        public Frustum(Vector3 eye, Quaternion rotation, float fieldOfView, float aspect, float near, float far)
        {
            this.eye = eye;
            inverse = Quaternion.Inverse(rotation);
            tanY = MathF.Tan(Math.Clamp(fieldOfView, 1f, 179f) * MathEx.Deg2Rad * 0.5f);
            tanX = tanY * (aspect > 0f && float.IsFinite(aspect) ? aspect : 1f);
            normX = MathF.Sqrt(1f + (tanX * tanX));
            normY = MathF.Sqrt(1f + (tanY * tanY));
            this.near = near;
            this.far = far;
        }

        public bool Contains(Vector3 center, float radius)
        {
            Vector3 p = Vector3.Transform(center - eye, inverse);
            return p.Z + radius > near
                && p.Z - radius < far
                && (MathF.Abs(p.X) - (p.Z * tanX)) / normX < radius
                && (MathF.Abs(p.Y) - (p.Z * tanY)) / normY < radius;
        }
    }
}
