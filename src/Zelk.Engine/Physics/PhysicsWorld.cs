using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Zelk.Engine.Core;
using Zelk.Engine.Physics.Internal;
using JBody = Jitter2.Dynamics.RigidBody;
using Zelk.Engine.Input.Actions;

namespace Zelk.Engine.Physics;

/// <summary>
/// The physics of one runtime, over a Jitter2 world: keeps bodies and colliders in step with
/// their transforms, steps the simulation once per physics step (after the FixedUpdate hooks),
/// then calls collision and trigger hooks, and answers queries. Runs on one thread unless
/// <see cref="MultiThread"/> says otherwise, so a headless run is repeatable.
/// </summary>
public sealed partial class PhysicsWorld : RuntimeSystem, IDisposable
{
    private readonly World world;
    private readonly List<BodyHandle> handles = new();
    private readonly List<Collider> colliders = new();
    private readonly List<WheelCollider> wheels = new();
    private readonly List<Collider> dirtyColliders = new();
    private readonly List<RigidBody> dirtyBodies = new();
    private readonly List<BodyHandle> dirtyHandles = new();
    private readonly Dictionary<ulong, Collider> shapeOwners = new();
    private readonly HashSet<long> ignoredPairs = new();

    // Each collider's partners in ignoredPairs, so a destroyed collider's pairs go with it; the lists are reused.
    private readonly Dictionary<int, List<int>> ignoredPartners = new();
    private readonly Stack<List<int>> partnerLists = new();
    private readonly List<Collider> colliderBuffer = new();
    private readonly List<Placement> placements = new();
    private readonly List<RigidBodyShape> shapeBuffer = new();
    private readonly Action<Arbiter> onBeginCollide;
    private int nextColliderId;
    private bool filtersChanged;
    private bool refilterAll;
    private readonly List<Collider> refilter = new();
    private readonly List<Collider> layerChangedBuffer = new();
    private bool disposed;
    private Vector3 gravity = new(0f, -9.81f, 0f);
    private float killHeight = -100f;

    public PhysicsWorld(Runtime runtime)
    {
        Runtime = runtime;
        world = new World
        {
            AllowDeactivation = true,
            SolverIterations = (6, 4),

            // The regular solver's order of contacts is not a pure function of the scene: two
            // runs of the same seed drift apart the first time a pile of bodies gains new
            // contacts in one step. This one solves in creation order; same speed on our scenes.
            SolveMode = SolveMode.Deterministic,
        };
        world.Gravity = gravity.ToJ();
        world.BroadPhaseFilter = new LayerFilter(this);

        // The tree keeps only pairs that may touch, so a step never looks at the many that can't: a
        // soldier's own hit boxes, which all overlap each other, or hit boxes riding through the
        // scenery (Jitter makes no contact unless one of the two is dynamic). Pairs it left out are
        // looked up again when what decided it changes: a layer, an ignored pair, the matrix (see
        // Refilter); a body turning dynamic or kinematic has its shapes rebuilt, which does the same.
        Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> jitterFilter = world.DynamicTree.Filter;
        world.DynamicTree.Filter = (a, b) => (IsDynamic(a) || IsDynamic(b)) && jitterFilter(a, b) && LayerFilter.Allows(this, a, b);
        onBeginCollide = OnBeginCollide;
        Layers.Changed += () => filtersChanged = refilterAll = true;
        InitialiseQueries();
    }

    public Runtime Runtime { get; }

    /// <summary>Runs physics steps before other systems' steps (animation reads the new poses).</summary>
    public override IReadOnlyList<Type> RunsAfter => [typeof(PlayerControls)];

    /// <summary>The layer collision matrix; edited by code or by a scene's <see cref="PhysicsSettings"/>.</summary>
    public LayerCollisionMatrix Layers { get; } = new();

    /// <summary>Let Jitter use its worker threads in a step. Off by default: results then depend only on the inputs.</summary>
    public bool MultiThread { get; set; }

    /// <summary>
    /// Jitter's order-stable solver, on by default so that a headless run is a pure function of
    /// its seed, flags and script. Switching it off buys a little speed and gives up repeatability.
    /// </summary>
    public bool CrossPlatformDeterministic
    {
        get => world.SolveMode == SolveMode.Deterministic;
        set => world.SolveMode = value ? SolveMode.Deterministic : SolveMode.Regular;
    }

    /// <summary>Whether queries report triggers when they don't say.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    public Vector3 Gravity
    {
        get => gravity;
        set
        {
            if (!JitterMath.IsFinite(value))
            {
                Runtime.Log.Error($"Refused non-finite gravity {value}");
                return;
            }

            gravity = value;
            world.Gravity = value.ToJ();
        }
    }

    /// <summary>A dynamic body below this height is reported and its object switched off. Default -100 m.</summary>
    public float KillHeight
    {
        get => killHeight;
        set
        {
            if (float.IsNaN(value))
            {
                Runtime.Log.Error("Refused a NaN kill height");
                return;
            }

            killHeight = value;
        }
    }

    public (int Solver, int Relaxation) SolverIterations
    {
        get => world.SolverIterations;
        set => world.SolverIterations = (Math.Max(1, value.Solver), Math.Max(0, value.Relaxation));
    }

    public int Substeps
    {
        get => world.SubstepCount;
        set => world.SubstepCount = Math.Clamp(value, 1, 16);
    }

    /// <summary>Bodies in the world, the static ones of lone colliders included.</summary>
    public int BodyCount => handles.Count;

    public int ColliderCount => colliders.Count;

    /// <summary>Length of the step the world is tuned for (the runtime's fixed step).</summary>
    internal float StepLength => Runtime.Time.FixedDeltaTime;

    internal World Jitter => world;

    /// <summary>The runtime's physics world, created and registered on first use.</summary>
    public static PhysicsWorld Of(Runtime runtime) => runtime.GetOrAddSystem(static r => new PhysicsWorld(r));

    /// <summary>Applies a scene's settings: gravity, kill height, solver quality and the layer matrix (rebuilt from the ignored pairs).</summary>
    public void Apply(PhysicsSettings settings)
    {
        Gravity = settings.Gravity;
        KillHeight = settings.KillHeight;
        SolverIterations = settings.SolverIterations;
        Substeps = settings.Substeps;
        QueriesHitTriggers = settings.QueriesHitTriggers;
        Layers.Reset();
        foreach ((int a, int b) in settings.IgnoredLayerPairs)
        {
            if (a is < 0 or > 31 || b is < 0 or > 31)
            {
                Runtime.Log.Error($"Physics settings name layer pair ({a}, {b}); layers are 0-31, pair skipped");
                continue;
            }

            Layers.Ignore(a, b);
        }
    }

    /// <summary>Stops or restarts collisions between two colliders (a bullet and its shooter's hit boxes).</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (a == b)
        {
            return;
        }

        EnsureId(a);
        EnsureId(b);
        long key = PairKey(a.Id, b.Id);
        bool changed = ignore ? ignoredPairs.Add(key) : ignoredPairs.Remove(key);
        if (changed)
        {
            if (ignore)
            {
                NotePartner(a.Id, b.Id);
                NotePartner(b.Id, a.Id);
            }
            else
            {
                ForgetPartner(a.Id, b.Id);
                ForgetPartner(b.Id, a.Id);
            }

            filtersChanged = true;
            if (!ignore)
            {
                refilter.Add(a);
            }
        }
    }

    public bool IsIgnoringCollision(Collider a, Collider b) =>
        a.Id >= 0 && b.Id >= 0 && ignoredPairs.Contains(PairKey(a.Id, b.Id));

    /// <summary>Whether two colliders may touch: their layers collide and the pair is not ignored.</summary>
    public bool CanCollide(Collider a, Collider b) =>
        Layers.Collides(a.GameObject.Layer, b.GameObject.Layer) &&
        (ignoredPairs.Count == 0 || !ignoredPairs.Contains(PairKey(a.Id, b.Id)));

    /// <summary>Whether the Jitter world was released (the runtime shut down); a released world steps no more.</summary>
    public bool IsDisposed => disposed;

    public void Dispose()
    {
        if (!disposed)
        {
            disposed = true;
            world.Dispose();
        }
    }

    // ---- runtime hooks ----

    public override void LayerChanged(Runtime runtime, GameObject gameObject)
    {
        filtersChanged = true;
        gameObject.GetComponents(layerChangedBuffer);
        refilter.AddRange(layerChangedBuffer);
    }

    public override void ParentChanged(Runtime runtime, GameObject gameObject)
    {
        gameObject.GetComponentsInChildren(colliderBuffer, includeInactive: true);
        foreach (Collider collider in colliderBuffer)
        {
            if (collider.State.Registered || collider.State.Enabled)
            {
                MarkColliderDirty(collider);
            }
        }

        foreach (WheelCollider wheel in wheels)
        {
            if (wheel.Transform.IsChildOf(gameObject.Transform))
            {
                wheel.BodyDirty = true;
            }
        }
    }

    // ---- registration ----

    internal void ColliderEnabled(Collider collider)
    {
        EnsureId(collider);
        ColliderState state = collider.State;
        state.World = this;
        state.Enabled = true;
        if (state.ListIndex < 0)
        {
            state.ListIndex = colliders.Count;
            colliders.Add(collider);
        }

        MarkColliderDirty(collider);
    }

    internal void ColliderDisabled(Collider collider)
    {
        collider.State.Enabled = false;
        MarkColliderDirty(collider);
    }

    internal void MarkColliderDirty(Collider collider)
    {
        if (!collider.State.Dirty)
        {
            collider.State.Dirty = true;
            dirtyColliders.Add(collider);
        }
    }

    internal void BodyEnabled(RigidBody body)
    {
        dirtyBodies.Add(body);
    }

    internal void BodyDisabled(RigidBody body)
    {
        dirtyBodies.Add(body);
    }

    internal void MarkMassDirty(RigidBody body)
    {
        if (body.Handle is { } handle)
        {
            MarkHandleDirty(handle);
        }
    }

    internal void WheelEnabled(WheelCollider wheel)
    {
        if (!wheels.Contains(wheel))
        {
            wheels.Add(wheel);
        }

        wheel.BodyDirty = true;
    }

    internal void WheelDisabled(WheelCollider wheel) => wheels.Remove(wheel);

    private void MarkHandleDirty(BodyHandle handle)
    {
        if (!handle.ShapesDirty)
        {
            handle.ShapesDirty = true;
            dirtyHandles.Add(handle);
        }
    }

    private void EnsureId(Collider collider)
    {
        if (collider.State.Id < 0)
        {
            collider.State.Id = nextColliderId++;
        }
    }

    internal static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    // ---- bringing Jitter up to date with the scene ----

    /// <summary>Applies pending adds, removals and shape changes. Runs before every step and query.</summary>
    internal void Sync()
    {
        if (disposed)
        {
            return;
        }

        if (dirtyBodies.Count > 0)
        {
            SyncBodies();
        }

        if (dirtyColliders.Count > 0)
        {
            SyncColliders();
        }

        if (dirtyHandles.Count > 0)
        {
            for (int i = 0; i < dirtyHandles.Count; i++)
            {
                BodyHandle handle = dirtyHandles[i];
                if (!handle.Removed)
                {
                    RebuildShapes(handle);
                }

                handle.ShapesDirty = false;
            }

            dirtyHandles.Clear();
        }

        if (dirtyJoints.Count > 0)
        {
            SyncJoints();
        }

        if (filtersChanged)
        {
            filtersChanged = false;
            DropForbiddenContacts();
        }

        if (refilterAll || refilter.Count > 0)
        {
            Refilter();
        }
    }

    private static bool IsDynamic(IDynamicTreeProxy proxy) => proxy is RigidBodyShape { RigidBody.MotionType: MotionType.Dynamic };

    /// <summary>
    /// Puts the shapes whose pairs were decided under other rules back into the tree, which looks
    /// up their pairs afresh (a fallen soldier's limbs, whose new layer lets them meet each other).
    /// </summary>
    private void Refilter()
    {
        if (refilterAll)
        {
            refilterAll = false;
            refilter.Clear();
            refilter.AddRange(colliders);
        }

        for (int i = 0; i < refilter.Count; i++)
        {
            Collider collider = refilter[i];
            if (!collider.State.Registered)
            {
                continue;
            }

            foreach (RigidBodyShape shape in collider.State.Shapes)
            {
                if (((IDynamicTreeProxy)shape).NodePtr != DynamicTree.NullNode)
                {
                    world.DynamicTree.Update(shape);
                }
            }
        }

        refilter.Clear();
    }

    private void SyncBodies()
    {
        // A body may be enabled and disabled several times in one frame; only its final state counts.
        for (int i = 0; i < dirtyBodies.Count; i++)
        {
            RigidBody body = dirtyBodies[i];
            bool wanted = body.IsAlive && body.IsActiveAndEnabled;
            if (wanted && body.Handle is null)
            {
                CreateBodyHandle(body);
            }
            else if (!wanted && body.Handle is not null)
            {
                RemoveHandle(body.Handle);
                body.Handle = null;
            }
            else
            {
                continue;
            }

            // Colliders below the body may now belong to it, or to a parent body, or be static.
            body.GameObject.GetComponentsInChildren(colliderBuffer, includeInactive: true);
            foreach (Collider collider in colliderBuffer)
            {
                if (collider.State.Registered || collider.State.Enabled)
                {
                    MarkColliderDirty(collider);
                }
            }

            foreach (WheelCollider wheel in wheels)
            {
                wheel.BodyDirty = true;
            }
        }

        dirtyBodies.Clear();
    }

    private void CreateBodyHandle(RigidBody body)
    {
        WarmUpOnce();
        JBody jbody = world.CreateRigidBody();
        var handle = new BodyHandle(this, jbody, body, null);
        body.Handle = handle;
        jbody.Tag = handle;
        jbody.BeginCollide += onBeginCollide;
        handle.ApplySettings();
        PlaceAtFrame(handle);
        jbody.Velocity = body.PendingVelocity.ToJ();
        jbody.AngularVelocity = body.PendingAngularVelocity.ToJ();
        body.PendingVelocity = Vector3.Zero;
        body.PendingAngularVelocity = Vector3.Zero;
        AddHandle(handle);
        MarkHandleDirty(handle);
        MarkJointsWaitingFor(body);
    }

    private BodyHandle CreateStaticHandle(Collider collider)
    {
        JBody jbody = world.CreateRigidBody();
        jbody.MotionType = MotionType.Static;
        var handle = new BodyHandle(this, jbody, null, collider);
        jbody.Tag = handle;
        PlaceAtFrame(handle);
        AddHandle(handle);
        return handle;
    }

    private void AddHandle(BodyHandle handle)
    {
        handle.ListIndex = handles.Count;
        handles.Add(handle);
    }

    private void RemoveHandle(BodyHandle handle)
    {
        DisconnectJointsOf(handle);
        handle.Removed = true;
        foreach (RigidBodyShape shape in handle.Body.Shapes)
        {
            shapeOwners.Remove(shape.ShapeId);
        }

        foreach (Collider collider in handle.Colliders)
        {
            collider.State.Body = null;
            collider.State.Registered = false;
            collider.State.Shapes.Clear();
            MarkColliderDirty(collider);
        }

        handle.Colliders.Clear();
        world.Remove(handle.Body);
        int index = handle.ListIndex;
        handles.RemoveAt(index);
        for (int i = index; i < handles.Count; i++)
        {
            handles[i].ListIndex = i;
        }
    }

    private void SyncColliders()
    {
        for (int i = 0; i < dirtyColliders.Count; i++)
        {
            Collider collider = dirtyColliders[i];
            ColliderState state = collider.State;
            state.Dirty = false;
            Detach(collider);

            bool wanted = state.Enabled && collider.IsAlive && collider.IsActiveAndEnabled;
            if (!wanted)
            {
                if (!collider.IsAlive)
                {
                    RemoveFromList(collider);
                }

                continue;
            }

            BodyHandle? body = FindBody(collider);
            if (body is null)
            {
                BodyHandle own = CreateStaticHandle(collider);
                Attach(collider, own);
            }
            else
            {
                Attach(collider, body);
            }
        }

        dirtyColliders.Clear();
    }

    private static BodyHandle? FindBody(Collider collider)
    {
        for (Transform? t = collider.Transform; t is not null; t = t.Parent)
        {
            IReadOnlyList<Component> components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is RigidBody { Handle: { Removed: false } handle })
                {
                    return handle;
                }
            }
        }

        return null;
    }

    private void Attach(Collider collider, BodyHandle handle)
    {
        ColliderState state = collider.State;
        state.Body = handle;
        state.LastBodyObject = handle.Component?.GameObject;
        state.Registered = true;
        state.LastParent = collider.Transform.Parent;

        // Keep colliders in id order so a body's shapes are built the same way every run.
        int at = handle.Colliders.Count;
        while (at > 0 && handle.Colliders[at - 1].Id > collider.Id)
        {
            at--;
        }

        handle.Colliders.Insert(at, collider);
        MarkHandleDirty(handle);
    }

    private void Detach(Collider collider)
    {
        ColliderState state = collider.State;
        BodyHandle? handle = state.Body;
        if (handle is null)
        {
            return;
        }

        state.Body = null;
        state.Registered = false;
        handle.Colliders.Remove(collider);
        foreach (RigidBodyShape shape in state.Shapes)
        {
            shapeOwners.Remove(shape.ShapeId);
            if (!handle.Removed)
            {
                handle.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            }
        }

        state.Shapes.Clear();
        if (handle.IsStatic)
        {
            if (!handle.Removed)
            {
                RemoveHandle(handle);
            }
        }
        else
        {
            MarkHandleDirty(handle);
        }
    }

    /// <summary>Pairs of colliders kept from colliding (for tests: a destroyed collider's pairs are dropped).</summary>
    internal int IgnoredPairCount => ignoredPairs.Count;

    private void NotePartner(int id, int partner)
    {
        if (!ignoredPartners.TryGetValue(id, out List<int>? partners))
        {
            partners = partnerLists.Count > 0 ? partnerLists.Pop() : new List<int>();
            ignoredPartners[id] = partners;
        }

        partners.Add(partner);
    }

    private void ForgetPartner(int id, int partner)
    {
        if (ignoredPartners.TryGetValue(id, out List<int>? partners))
        {
            partners.Remove(partner);
            if (partners.Count == 0)
            {
                ignoredPartners.Remove(id);
                partnerLists.Push(partners);
            }
        }
    }

    // Collider ids are never reused, so a gone collider's ignored pairs can only take memory: drop them.
    private void ForgetIgnoredPairs(Collider collider)
    {
        int id = collider.State.Id;
        if (id < 0 || !ignoredPartners.Remove(id, out List<int>? partners))
        {
            return;
        }

        foreach (int partner in partners)
        {
            ignoredPairs.Remove(PairKey(id, partner));
            ForgetPartner(partner, id);
        }

        partners.Clear();
        partnerLists.Push(partners);
    }

    private void RemoveFromList(Collider collider)
    {
        ForgetIgnoredPairs(collider);
        int index = collider.State.ListIndex;
        if (index < 0)
        {
            return;
        }

        colliders.RemoveAt(index);
        for (int i = index; i < colliders.Count; i++)
        {
            colliders[i].State.ListIndex = i;
        }

        collider.State.ListIndex = -1;
    }

    private void PlaceAtFrame(BodyHandle handle)
    {
        Transform frame = handle.Frame;
        Quaternion rotation = frame.Rotation;
        Vector3 position = frame.Position + Vector3.Transform(handle.CenterOfMass, rotation);
        handle.Body.Position = position.ToJ();
        handle.Body.Orientation = rotation.ToJ();
        handle.LastVersion = frame.Version;
        handle.CurrentPosition = handle.PreviousPosition = frame.Position;
        handle.CurrentRotation = handle.PreviousRotation = rotation;
        handle.LastGoodPosition = handle.Body.Position;
        handle.LastGoodOrientation = handle.Body.Orientation;
    }

    /// <summary>Where a collider sits in its body: the shape, its pose in the body frame and its mass share.</summary>
    private struct Placement
    {
        public Collider Collider;
        public RigidBodyShape Shape;
        public Vector3 Position;
        public Quaternion Rotation;
        public float Mass;
        public Vector3 Com;
        public Matrix4x4 Inertia;
    }

    /// <summary>
    /// The collider's shape at this scale: the one it had before when nothing that shapes it
    /// changed (a ragdoll going limp or getting up rebuilds its bodies every time), else a new one.
    /// </summary>
    private static RigidBodyShape? ShapeOf(Collider collider, Vector3 scale, out Quaternion shapeRotation)
    {
        ColliderState state = collider.State;
        if (state.BuiltShape is { RigidBody: null } built && state.BuiltVersion == state.ShapeVersion
            && Vector3.DistanceSquared(state.BuiltScale, scale) < 1e-10f)
        {
            shapeRotation = state.BuiltRotation;
            return built;
        }

        RigidBodyShape? shape = collider.CreateShape(scale, out shapeRotation);
        state.BuiltShape = shape;
        state.BuiltScale = scale;
        state.BuiltRotation = shapeRotation;
        state.BuiltVersion = state.ShapeVersion;
        state.Placed = null;
        return shape;
    }

    /// <summary>The collider's shape moved off the body's centre, reusing the wrapper it had before.</summary>
    private static RigidBodyShape PlacedShape(Collider collider, RigidBodyShape shape, Vector3 offset, Quaternion rotation)
    {
        ColliderState state = collider.State;
        if (state.Placed is { RigidBody: null } placed && ReferenceEquals(placed.OriginalShape, shape))
        {
            placed.Translation = offset.ToJ();
            placed.Transformation = JitterMath.ToMatrix(rotation);
            return placed;
        }

        state.Placed = new OwnedTransformed(collider, shape, offset.ToJ(), JitterMath.ToMatrix(rotation));
        return state.Placed;
    }

    /// <summary>How many times a body's shapes have been rebuilt: each costs a broad-phase re-insertion and its joints made again.</summary>
    internal int ShapeRebuilds { get; private set; }

    /// <summary>Rebuilds every shape of a body and its mass properties from its colliders.</summary>
    private void RebuildShapes(BodyHandle handle)
    {
        ShapeRebuilds++;
        JBody body = handle.Body;
        foreach (Collider collider in handle.Colliders)
        {
            foreach (RigidBodyShape shape in collider.State.Shapes)
            {
                shapeOwners.Remove(shape.ShapeId);
            }

            collider.State.Shapes.Clear();
        }

        // One at a time: Jitter's clear-all builds a set of ids on every call.
        for (int i = body.Shapes.Count - 1; i >= 0; i--)
        {
            body.RemoveShape(body.Shapes[i], MassInertiaUpdateMode.Preserve);
        }

        Transform frame = handle.Frame;
        Matrix4x4 frameMatrix = Matrix4x4.CreateFromQuaternion(frame.Rotation) * Matrix4x4.CreateTranslation(frame.Position);
        Matrix4x4.Invert(frameMatrix, out Matrix4x4 worldToFrame);

        placements.Clear();
        float totalMass = 0f;
        Vector3 weighted = Vector3.Zero;
        foreach (Collider collider in handle.Colliders)
        {
            Matrix4x4 toFrame = collider.Transform.LocalToWorld * worldToFrame;
            collider.State.LocalToBody = toFrame;
            collider.State.LossyScaleAtBuild = collider.Transform.LossyScale;
            collider.State.LastVersion = collider.Transform.Version;
            collider.State.LastParent = collider.Transform.Parent;
            if (collider.IsMesh)
            {
                if (handle.IsDynamic)
                {
                    Runtime.Log.Error($"MeshCollider on {collider.Transform.Path} is under a dynamic body; meshes only work on static or kinematic objects, so it was left out");
                    continue;
                }

                placements.Add(new Placement { Collider = collider });
                continue;
            }

            if (!Matrix4x4.Decompose(toFrame, out Vector3 scale, out Quaternion rotation, out _))
            {
                scale = Vector3.One;
                rotation = Quaternion.Identity;
            }

            RigidBodyShape? shape = ShapeOf(collider, scale, out Quaternion shapeRotation);
            if (shape is null)
            {
                continue;
            }

            var placement = new Placement
            {
                Collider = collider,
                Shape = shape,
                Position = Vector3.Transform(collider.Center, toFrame),
                Rotation = Quaternion.Normalize(rotation * shapeRotation),
            };

            if (!collider.IsTrigger)
            {
                shape.CalculateMassInertia(out JSymmetricMatrix inertia, out JVector shapeCom, out float mass);
                placement.Mass = Math.Max(mass, 1e-9f);
                placement.Com = placement.Position + Vector3.Transform(shapeCom.ToV(), placement.Rotation);
                placement.Inertia = RotateInertia(inertia, placement.Rotation);
                totalMass += placement.Mass;
                weighted += placement.Com * placement.Mass;
            }

            placements.Add(placement);
        }

        RigidBody? rb = handle.Component;
        Vector3 com = Vector3.Zero;
        if (rb is not null)
        {
            com = !rb.AutomaticCenterOfMass ? rb.CustomCenterOfMass : totalMass > 0f ? weighted / totalMass : Vector3.Zero;
        }

        // The Jitter body sits at the centre of mass; keep the transform where it is.
        handle.CenterOfMass = com;

        shapeBuffer.Clear();
        foreach (Placement placement in placements)
        {
            Collider collider = placement.Collider;
            if (collider.IsMesh)
            {
                Matrix4x4 toBody = collider.State.LocalToBody * Matrix4x4.CreateTranslation(-com);
                int before = shapeBuffer.Count;
                collider.CreateMeshShapes(toBody, shapeBuffer);
                for (int i = before; i < shapeBuffer.Count; i++)
                {
                    collider.State.Shapes.Add(shapeBuffer[i]);
                }

                continue;
            }

            Vector3 offset = placement.Position - com;
            RigidBodyShape final = placement.Shape;
            bool rotated = Math.Abs(placement.Rotation.W) < 0.999999f;
            if (offset.LengthSquared() > 1e-12f || rotated)
            {
                final = PlacedShape(collider, placement.Shape, offset, placement.Rotation);
            }

            collider.State.Shapes.Add(final);
            shapeBuffer.Add(final);
        }

        foreach (RigidBodyShape shape in shapeBuffer)
        {
            handle.AddShape(shape);
            shapeOwners[shape.ShapeId] = ((IOwnedShape)shape).Owner;
        }

        // Re-place the body: the centre of mass may have moved under the transform.
        Quaternion frameRotation = frame.Rotation;
        body.Position = (frame.Position + Vector3.Transform(com, frameRotation)).ToJ();
        if (frame.Version != handle.LastVersion)
        {
            // Moved by code since the last step (a teleport): interpolation starts there.
            handle.CurrentPosition = handle.PreviousPosition = frame.Position;
            handle.CurrentRotation = handle.PreviousRotation = frameRotation;
        }

        handle.LastVersion = frame.Version;
        handle.LastGoodPosition = body.Position;

        if (rb is not null && !handle.IsStatic)
        {
            SetMassProperties(handle, rb, totalMass, com);
        }

        ApplyMaterial(handle);
        MarkJointsOf(handle);
    }

    /// <summary>
    /// Jitter starts a contact with the larger friction and bounce of the two bodies, so each body
    /// carries its first solid collider's material; the exact pair rule is applied as the contact is reported.
    /// </summary>
    internal static void ApplyMaterial(BodyHandle handle)
    {
        foreach (Collider collider in handle.Colliders)
        {
            if (!collider.IsTrigger)
            {
                PhysicsMaterial material = collider.EffectiveMaterial;
                handle.Body.Friction = material.Friction;
                handle.Body.Restitution = material.Bounciness;
                return;
            }
        }
    }

    private void SetMassProperties(BodyHandle handle, RigidBody rb, float volumeMass, Vector3 com)
    {
        Vector3 diagonal;
        JSymmetricMatrix inertia;
        if (!rb.AutomaticInertia)
        {
            diagonal = rb.CustomInertia;
            inertia = new JSymmetricMatrix(diagonal.X, 0f, 0f, diagonal.Y, 0f, diagonal.Z);
        }
        else if (volumeMass <= 0f)
        {
            // No solid collider: a unit ball's worth of inertia for its mass.
            float moment = 0.4f * rb.Mass * 0.25f;
            diagonal = new Vector3(moment);
            inertia = new JSymmetricMatrix(moment, 0f, 0f, moment, 0f, moment);
        }
        else
        {
            Matrix4x4 sum = default;
            foreach (Placement placement in placements)
            {
                if (placement.Mass <= 0f)
                {
                    continue;
                }

                // Parallel axis: each part's inertia about the body's centre of mass.
                Vector3 d = placement.Com - com;
                sum += placement.Inertia + Scale(ParallelAxis(d), placement.Mass);
            }

            float scale = rb.Mass / volumeMass;
            sum = Scale(sum, scale);
            float minimum = rb.Mass * 1e-6f;
            inertia = new JSymmetricMatrix(
                Math.Max(sum.M11, minimum), sum.M12, sum.M13,
                Math.Max(sum.M22, minimum), sum.M23,
                Math.Max(sum.M33, minimum));
            diagonal = new Vector3(inertia.M11, inertia.M22, inertia.M33);
        }

        handle.InertiaDiagonal = diagonal;
        try
        {
            handle.Body.SetMassInertia(inertia, rb.Mass);
        }
        catch (ArgumentException)
        {
            Runtime.Log.Error($"RigidBody on {rb.Transform.Path}: its colliders give no usable inertia; used a ball's");
            float moment = 0.1f * rb.Mass;
            var ball = new JSymmetricMatrix(moment, 0f, 0f, moment, 0f, moment);
            handle.Body.SetMassInertia(ball, rb.Mass);
        }
    }

    private static Matrix4x4 RotateInertia(JSymmetricMatrix inertia, Quaternion rotation)
    {
        var local = new Matrix4x4(
            inertia.M11, inertia.M12, inertia.M13, 0f,
            inertia.M12, inertia.M22, inertia.M23, 0f,
            inertia.M13, inertia.M23, inertia.M33, 0f,
            0f, 0f, 0f, 0f);
        var r = Matrix4x4.CreateFromQuaternion(rotation);

        // System.Numerics uses row vectors, so R^T I R here is the usual R I R^T.
        return Matrix4x4.Transpose(r) * local * r;
    }

    private static Matrix4x4 ParallelAxis(Vector3 d)
    {
        float dd = d.LengthSquared();
        return new Matrix4x4(
            dd - (d.X * d.X), -d.X * d.Y, -d.X * d.Z, 0f,
            -d.Y * d.X, dd - (d.Y * d.Y), -d.Y * d.Z, 0f,
            -d.Z * d.X, -d.Z * d.Y, dd - (d.Z * d.Z), 0f,
            0f, 0f, 0f, 0f);
    }

    private static Matrix4x4 Scale(Matrix4x4 m, float s) => m * s;

    private void OnBeginCollide(Arbiter arbiter)
    {
        ref ContactData data = ref arbiter.Handle.Data;
        if (shapeOwners.TryGetValue(data.Key.Key1, out Collider? a) && shapeOwners.TryGetValue(data.Key.Key2, out Collider? b))
        {
            PhysicsMaterial ma = a.EffectiveMaterial;
            PhysicsMaterial mb = b.EffectiveMaterial;
            data.Friction = PhysicsMaterial.Combine(ma.Friction, ma.FrictionCombine, mb.Friction, mb.FrictionCombine);
            float bounce = PhysicsMaterial.Combine(ma.Bounciness, ma.BounceCombine, mb.Bounciness, mb.BounceCombine);

            // The first contact points were set up with the bodies' bounce before this report; rescale them.
            if (data.Restitution > 0f)
            {
                float scale = bounce / data.Restitution;
                data.Contact0.Bias *= scale;
                data.Contact1.Bias *= scale;
                data.Contact2.Bias *= scale;
                data.Contact3.Bias *= scale;
            }

            data.Restitution = bounce;
        }
    }

    internal Collider? OwnerOfShape(ulong shapeId) => shapeOwners.TryGetValue(shapeId, out Collider? owner) ? owner : null;

    internal Bounds BoundsOf(Collider collider)
    {
        Sync();
        bool any = false;
        JBoundingBox box = default;
        foreach (RigidBodyShape shape in collider.State.Shapes)
        {
            JBoundingBox shapeBox = shape.WorldBoundingBox;
            box = any ? JBoundingBox.CreateMerged(box, shapeBox) : shapeBox;
            any = true;
        }

        return any ? new Bounds(box.Min.ToV(), box.Max.ToV()) : default;
    }
}
