using System.Numerics;
using Zelk.Engine.Animation;
using Zelk.Engine.Core;
using Zelk.Engine.Physics;

namespace Zelk.Kit.Ragdoll;

/// <summary>
/// The ragdoll controller of a humanoid: its bones carry bodies, colliders and character joints
/// (eleven bodies, see <see cref="RagdollLayout"/>). While animated the bodies are kinematic body
/// parts on <see cref="LiveLayer"/> that follow the animator; on death or knock-back they fall
/// under physics on <see cref="RagdollLayer"/>, and on request they settle and blend back to the
/// animator's pose over <see cref="BlendTime"/>. Goes on the object with the rig and the animator.
/// </summary>
public sealed class RagdollController : Behaviour
{
    /// <summary>Total mass of the bodies, kg.</summary>
    public float Mass = 70f;

    public int LiveLayer = PhysicsLayers.BodyPart;

    public int RagdollLayer = PhysicsLayers.Dead;

    /// <summary>Seconds from the ragdoll pose back to the animated one.</summary>
    public float BlendTime = 0.5f;

    /// <summary>Speed of the hips (m/s) below which a ragdoll asked to get up counts as settled.</summary>
    public float StableSpeed = 0.3f;

    /// <summary>Longest wait for a settled body before getting up anyway, seconds.</summary>
    public float MaxSettleTime = 3f;

    [NotCopied]
    private readonly List<Part> parts = new();

    [NotCopied]
    private readonly List<Collider> rootColliders = new();

    // The unit's own colliders, looked up again at each fall into the same list.
    [NotCopied]
    private readonly List<Collider> ownColliders = new();

    [NotCopied]
    private readonly Quaternion[] startRotations = new Quaternion[HumanBones.Count];

    [NotCopied]
    private readonly Vector3[] startPositions = new Vector3[HumanBones.Count];

    [NotCopied]
    private HumanoidRig? rig;

    [NotCopied]
    private Animator? animator;

    [NotCopied]
    private bool animatorWasEnabled;

    [NotCopied]
    private bool rootWasKinematic;

    [NotCopied]
    private float blendElapsed;

    [NotCopied]
    private float settleElapsed;

    [NotCopied]
    private float getUpIn = -1f;

    public RagdollState State { get; private set; } = RagdollState.Animated;

    /// <summary>Whether the bones are under physics (ragdolled or settling).</summary>
    public bool IsRagdolled => State is RagdollState.Ragdolled or RagdollState.WaitingForStablePosition;

    /// <summary>The bodies, parent first (hips first).</summary>
    public IEnumerable<RigidBody> Bodies => parts.Select(p => p.Body);

    /// <summary>The joints, one for every body but the hips.</summary>
    public IEnumerable<CharacterJoint> Joints => parts.Where(p => p.Joint is not null).Select(p => p.Joint!);

    public RigidBody? BodyOf(HumanBone bone) => parts.FirstOrDefault(p => p.Bone == bone)?.Body;

    public CharacterJoint? JointOf(HumanBone bone) => parts.FirstOrDefault(p => p.Bone == bone)?.Joint;

    /// <summary>The largest gap between a joint's two anchors, m: a ragdoll that holds together keeps it small.</summary>
    public float WorstJointSeparation => parts.Count == 0 ? 0f : parts.Max(p => p.Joint?.AnchorSeparation ?? 0f);

    protected override void Awake() => Build();

    /// <summary>Gives the bones their bodies, colliders and joints (once); colliders already on a bone are kept.</summary>
    public void Build()
    {
        if (parts.Count > 0)
        {
            return;
        }

        rig ??= GetComponent<HumanoidRig>();
        animator ??= GetComponent<Animator>();
        if (rig is null)
        {
            Runtime.Log.Error($"Ragdoll of {Transform.Path} has no HumanoidRig; it can't fall");
            return;
        }

        if (!rig.HasBindPose)
        {
            rig.CaptureBindPose();
        }

        // The bodies below follow the animated bones, so the bones are posed with or without a window.
        if (animator is not null)
        {
            animator.CullingMode = AnimatorCullingMode.AlwaysAnimate;
        }

        IReadOnlyList<RagdollBone> layout = RagdollLayout.For(rig);
        foreach (RagdollBone spec in layout)
        {
            Transform? bone = rig[spec.Bone];
            if (bone is null)
            {
                continue;
            }

            Collider collider = bone.GameObject.GetComponent<Collider>() ?? AddCollider(bone.GameObject, spec);
            RigidBody body = bone.GameObject.GetComponent<RigidBody>() ?? bone.GameObject.AddComponent<RigidBody>();
            body.IsKinematic = true;
            body.CollisionDetection = CollisionDetectionMode.ContinuousSpeculative;
            body.Mass = Math.Max(0.1f, Mass * spec.MassShare);
            body.Drag = 0.05f;
            body.AngularDrag = 0.8f;
            bone.GameObject.Layer = LiveLayer;

            CharacterJoint? joint = null;
            if (spec.Parent is { } parentBone && parts.FirstOrDefault(p => p.Bone == parentBone) is { } parent)
            {
                joint = bone.GameObject.GetComponent<CharacterJoint>() ?? bone.GameObject.AddComponent<CharacterJoint>();
                joint.ConnectedBody = parent.Body;
                joint.Anchor = spec.Anchor;
                joint.TwistAxis = spec.TwistAxis;
                joint.SwingCenter = spec.SwingCenter;
                joint.SwingLimit = spec.SwingLimit;
                joint.SetTwistLimits(-spec.TwistLimit, spec.TwistLimit);
            }

            parts.Add(new Part(spec.Bone, bone, body, collider, joint));
        }

        // A ragdoll never collides with itself: limbs start out overlapping the torso.
        PhysicsWorld physics = PhysicsWorld.Of(Runtime);
        for (int i = 0; i < parts.Count; i++)
        {
            for (int j = i + 1; j < parts.Count; j++)
            {
                physics.IgnoreCollision(parts[i].Collider, parts[j].Collider);
            }
        }

        IgnoreUnitColliders();
    }

    /// <summary>The unit's own capsule and its body parts overlap by design; they must never push each other.</summary>
    private void IgnoreUnitColliders()
    {
        PhysicsWorld physics = PhysicsWorld.Of(Runtime);
        GameObject.GetComponents(ownColliders);
        foreach (Collider own in ownColliders)
        {
            foreach (Part part in parts)
            {
                physics.IgnoreCollision(part.Collider, own);
            }
        }
    }

    protected override void Start() => IgnoreUnitColliders();

    /// <summary>The bones go limp and fall under physics, keeping the speed the animation gave them plus <paramref name="velocityChange"/>.</summary>
    public void Activate(Vector3 velocityChange = default)
    {
        Build();
        if (parts.Count == 0)
        {
            return;
        }

        if (!float.IsFinite(velocityChange.X) || !float.IsFinite(velocityChange.Y) || !float.IsFinite(velocityChange.Z))
        {
            Runtime.Log.Error($"Ragdoll of {Transform.Path}: refused a non-finite push {velocityChange}");
            velocityChange = Vector3.Zero;
        }

        getUpIn = -1f;
        if (IsRagdolled)
        {
            // A death while a knock-back waits to settle keeps the body down.
            State = RagdollState.Ragdolled;
            Push(velocityChange);
            return;
        }

        Vector3 carried = Vector3.Zero;
        if (State is RagdollState.Animated or RagdollState.BlendingToAnimation)
        {
            if (animator is not null)
            {
                animatorWasEnabled = State == RagdollState.BlendingToAnimation || animator.Enabled;
                animator.Enabled = false;
            }

            if (GetComponent<RigidBody>() is { } root)
            {
                rootWasKinematic = root.IsKinematic;
                carried = root.Velocity;
                root.Velocity = Vector3.Zero;
                root.IsKinematic = true;
            }

            // The unit's own capsule steps aside while its body lies on the ground.
            rootColliders.Clear();
            IgnoreUnitColliders();
            foreach (Collider own in ownColliders)
            {
                if (own.Enabled)
                {
                    rootColliders.Add(own);
                    own.Enabled = false;
                }
            }
        }

        foreach (Part part in parts)
        {
            part.Transform.GameObject.Layer = RagdollLayer;
            part.Body.CollisionDetection = CollisionDetectionMode.Discrete;
            part.Collider.Enabled = true;
            part.Body.IsKinematic = false;
            part.Body.Enabled = true;
        }

        Push(carried + velocityChange);
        State = RagdollState.Ragdolled;
        RagdollBudget.Of(Runtime).Started(this);
    }

    /// <summary>A knock-back: falls with the push and gets up again after <paramref name="getUpAfter"/> seconds.</summary>
    public void Knockback(Vector3 velocityChange, float getUpAfter = 2f)
    {
        Activate(velocityChange);
        if (IsRagdolled)
        {
            getUpIn = float.IsFinite(getUpAfter) ? Math.Max(0f, getUpAfter) : 2f;
        }
    }

    /// <summary>Gets up: waits for the body to settle, then blends from where it lies back to the animator's pose.</summary>
    public void ReturnToAnimation()
    {
        getUpIn = -1f;
        switch (State)
        {
            case RagdollState.Ragdolled:
                settleElapsed = 0f;
                State = RagdollState.WaitingForStablePosition;
                break;
            case RagdollState.Frozen:
                BeginBlend();
                break;
        }
    }

    /// <summary>Takes the bodies out of physics and leaves the bones where they lie (the live cap's oldest ragdoll).</summary>
    public void Freeze()
    {
        if (!IsRagdolled)
        {
            return;
        }

        // A knocked-back unit frozen by the live cap still gets up when its time comes.
        if (State == RagdollState.WaitingForStablePosition)
        {
            getUpIn = 0f;
        }

        foreach (Part part in parts)
        {
            part.Body.Enabled = false;
            part.Collider.Enabled = false;
        }

        State = RagdollState.Frozen;
        RagdollBudget.Of(Runtime).Stopped(this);
    }

    protected override void FixedUpdate()
    {
        if (State is RagdollState.Ragdolled or RagdollState.Frozen && getUpIn >= 0f)
        {
            getUpIn -= Runtime.Time.FixedDeltaTime;
            if (getUpIn < 0f)
            {
                ReturnToAnimation();
            }
        }

        if (State == RagdollState.WaitingForStablePosition)
        {
            settleElapsed += Runtime.Time.FixedDeltaTime;
            if (parts[0].Body.Velocity.Length() < StableSpeed || settleElapsed >= MaxSettleTime)
            {
                BeginBlend();
            }
        }
    }

    protected override void Update()
    {
        // The animator poses from the built pose each frame only when it has a controller; start every
        // blend frame there so one without still has a pose to return to.
        if (State == RagdollState.BlendingToAnimation)
        {
            rig!.ResetToBindPose();
        }
    }

    protected override void LateUpdate()
    {
        if (State != RagdollState.BlendingToAnimation)
        {
            return;
        }

        blendElapsed += Runtime.Time.DeltaTime;
        float t = BlendTime > 0f ? Math.Clamp(blendElapsed / BlendTime, 0f, 1f) : 1f;
        if (t >= 1f)
        {
            // The animator's pose as it is: the blend is over.
            State = RagdollState.Animated;
            return;
        }

        float eased = t * t * (3f - (2f * t));
        HumanoidRig r = rig!;
        for (int i = 0; i < HumanBones.Count; i++)
        {
            if (r.Bones[i] is { } bone)
            {
                bone.LocalRotation = Quaternion.Slerp(startRotations[i], bone.LocalRotation, eased);
                bone.LocalPosition = Vector3.Lerp(startPositions[i], bone.LocalPosition, eased);
            }
        }
    }

    protected override void OnDisable() => RagdollBudget.Of(Runtime).Stopped(this);

    // A unit switched off mid-fall falls again when switched back on, and counts against the cap again.
    protected override void OnEnable()
    {
        if (IsRagdolled)
        {
            RagdollBudget.Of(Runtime).Started(this);
        }
    }

    private void Push(Vector3 velocityChange)
    {
        if (velocityChange == Vector3.Zero)
        {
            return;
        }

        foreach (Part part in parts)
        {
            part.Body.AddForce(velocityChange, ForceMode.VelocityChange);
        }
    }

    private void BeginBlend()
    {
        HumanoidRig r = rig!;
        Transform hips = parts[0].Transform;
        Vector3 hipsPosition = hips.Position;
        Quaternion hipsRotation = hips.Rotation;

        // The bones follow their transforms again before the unit is moved under the body.
        foreach (Part part in parts)
        {
            part.Body.IsKinematic = true;
            part.Body.CollisionDetection = CollisionDetectionMode.ContinuousSpeculative;
            part.Body.Enabled = true;
            part.Collider.Enabled = true;
            part.Transform.GameObject.Layer = LiveLayer;
        }

        Transform.SetPositionAndRotation(StandingSpot(hipsPosition), StandingFacing(hipsRotation));
        hips.SetPositionAndRotation(hipsPosition, hipsRotation);
        for (int i = 0; i < HumanBones.Count; i++)
        {
            if (r.Bones[i] is { } bone)
            {
                startRotations[i] = bone.LocalRotation;
                startPositions[i] = bone.LocalPosition;
            }
        }

        if (GetComponent<RigidBody>() is { } root)
        {
            root.IsKinematic = rootWasKinematic;
            root.Velocity = Vector3.Zero;
        }

        foreach (Collider own in rootColliders)
        {
            own.Enabled = true;
        }

        if (animator is not null)
        {
            animator.Enabled = animatorWasEnabled;
        }

        RagdollBudget.Of(Runtime).Stopped(this);
        blendElapsed = 0f;
        State = RagdollState.BlendingToAnimation;
        r.ResetToBindPose();
    }

    /// <summary>The ground under the fallen hips, where the unit stands up.</summary>
    private Vector3 StandingSpot(Vector3 hips)
    {
        int mask = ~(Engine.Physics.LayerMask.Of(RagdollLayer) | Engine.Physics.LayerMask.Of(LiveLayer));
        Vector3 spot = new(hips.X, Transform.Position.Y, hips.Z);
        if (PhysicsWorld.Of(Runtime).Raycast(hips + new Vector3(0f, 0.5f, 0f), -Vector3.UnitY, out RaycastHit hit, 4f, mask, QueryTriggerInteraction.Ignore))
        {
            spot.Y = hit.Point.Y;
        }

        return spot;
    }

    /// <summary>Faces the way the hips point along the ground (the way the head lies when the body is face up or down).</summary>
    private Quaternion StandingFacing(Quaternion hips)
    {
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, hips);
        var flat = new Vector2(forward.X, forward.Z);
        if (flat.Length() < 0.3f)
        {
            Vector3 up = Vector3.Transform(Vector3.UnitY, hips);
            flat = new Vector2(up.X, up.Z);
        }

        if (flat.LengthSquared() < 1e-6f)
        {
            return Transform.Rotation;
        }

        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(flat.X, flat.Y));
    }

    private sealed record Part(HumanBone Bone, Transform Transform, RigidBody Body, Collider Collider, CharacterJoint? Joint);

    private static Collider AddCollider(GameObject bone, RagdollBone spec)
    {
        switch (spec.Shape)
        {
            case RagdollShape.Box:
                BoxCollider box = bone.AddComponent<BoxCollider>();
                box.Center = spec.Center;
                box.Size = spec.Size;
                return box;
            case RagdollShape.Sphere:
                SphereCollider sphere = bone.AddComponent<SphereCollider>();
                sphere.Center = spec.Center;
                sphere.Radius = spec.Size.X;
                return sphere;
            default:
                CapsuleCollider capsule = bone.AddComponent<CapsuleCollider>();
                capsule.Center = spec.Center;
                capsule.Radius = spec.Size.X;
                capsule.Height = spec.Size.Y;
                return capsule;
        }
    }
}
