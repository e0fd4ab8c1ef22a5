using System.Numerics;
using Zelk.Engine.Animation;
using Zelk.Engine.Core;
using Zelk.Engine.Mathematics;
using Zelk.Engine.Physics;
using Zelk.Kit.Cameras;
using Zelk.Kit.Combat;
using Zelk.Kit.Items;

namespace Zelk.Kit.Characters;

/// <summary>
/// The third-person character: walks and runs by its input, jumps, stands on slopes and climbs
/// steps, turns to its look-at point while firing (or always, with <see cref="AlwaysFaceLookAt"/>)
/// and to where it walks otherwise, points the item in hand at the look-at point and uses it while
/// the fire input is held.
/// <para>
/// Input comes from an <see cref="ICharacterInputSource"/> (the player's controls) or, without
/// one, from <see cref="SetAIInput"/>, which a computer-controlled character calls every frame.
/// The body is a rotation-locked rigid body whose capsule floats <see cref="StepHeight"/> above
/// the feet; a sphere probe finds the floor under it and the body rides at that height, so steps
/// up to that height are climbed and slopes up to <see cref="MaxSlopeAngle"/> hold without sliding.
/// </para>
/// <para>
/// Character actions (<see cref="CharacterAction"/>) build on it: aiming writes
/// <see cref="LookAtPosition"/> and the firing-mode flags, getting into a vehicle sets
/// <see cref="MovementLocked"/> and switches the body off with <see cref="SetBodyActive"/>.
/// </para>
/// </summary>
public sealed class ThirdPersonController : Behaviour, IAnimatorIKHandler
{
    /// <summary>Walking speed at full input, m/s.</summary>
    public float WalkSpeed = 3f;

    /// <summary>Running speed at full input, m/s.</summary>
    public float RunSpeed = 5.5f;

    /// <summary>How fast the body reaches the wanted speed on the ground, m/s².</summary>
    public float Acceleration = 30f;

    /// <summary>Fraction of <see cref="Acceleration"/> left in the air.</summary>
    public float AirControl = 0.3f;

    /// <summary>Height of a jump, metres.</summary>
    public float JumpHeight = 1.1f;

    /// <summary>Degrees a second the body turns.</summary>
    public float TurnSpeed = 720f;

    /// <summary>Steepest ground still stood on, degrees.</summary>
    public float MaxSlopeAngle = 50f;

    /// <summary>Highest step walked up without a jump, metres (the capsule floats this high).</summary>
    public float StepHeight = 0.35f;

    /// <summary>How far below the feet the floor may drop and still hold the body (walking down steps and slopes), metres.</summary>
    public float GroundSnapDistance = 0.3f;

    /// <summary>Capsule radius and height from the feet to the top of the head, metres.</summary>
    public float Radius = 0.3f;

    public float Height = 1.8f;

    /// <summary>What counts as floor. Characters, body parts and the dead are left out by default.</summary>
    public int GroundLayers = LayerMask.Everything & ~LayerMask.GetMask(PhysicsLayers.IgnoreRaycast, PhysicsLayers.Character, PhysicsLayers.BodyPart, PhysicsLayers.Dead);

    /// <summary>Input is taken relative to this object's heading (the camera); world axes without it.</summary>
    public Transform? MoveReference;

    /// <summary>The camera that follows this character, if any.</summary>
    public CameraController? PivotCamera;

    /// <summary>The point the held gun turns about (a child at shoulder height); guns hang under it.</summary>
    public Transform? ItemPivot;

    /// <summary>The character's own colliders that its bullets must pass through (its hit boxes).</summary>
    public List<Collider> HitBoxes = new();

    /// <summary>Where the character looks and aims; (0, 0, 0) means nowhere in particular.</summary>
    public Vector3 LookAtPosition;

    /// <summary>Face the look-at point even when not firing (pointer and stick aiming on the desktop).</summary>
    public bool AlwaysFaceLookAt;

    /// <summary>Firing mode: the gun is raised and the body faces the look-at point.</summary>
    public bool FiringMode;

    /// <summary>The arms follow the gun through IK while in firing mode.</summary>
    public bool FiringModeIK;

    /// <summary>Seconds since firing mode was last asked for; firing mode ends when it passes <see cref="FiringModeDuration"/>.</summary>
    public float FiringModeTimer;

    public float FiringModeDuration = 1f;

    /// <summary>Raised while the character drives a tank: its gun then fires along the barrel.</summary>
    public bool IsDrivingTank;

    /// <summary>Holds still and ignores movement and item input (seated in a vehicle, dead, in a cut-scene).</summary>
    public bool MovementLocked;

    /// <summary>The aiming pose is on (from the aim input).</summary>
    public bool IsAiming;

    /// <summary>Below this height above the feet, a look-at point counts as a spot on the ground and the gun aims level at it.</summary>
    public float GroundAimHeight = 0.5f;

    /// <summary>The player's controls (or a built-in player); null means the AI input is used.</summary>
    [NotCopied]
    public ICharacterInputSource? InputSource;

    [NotCopied]
    private CharacterInput input;

    [NotCopied]
    private CharacterInput aiInput;

    [NotCopied]
    private bool jumpRequested;

    [NotCopied]
    private float ignoreGroundFor;

    [NotCopied]
    private RigidBody? body;

    [NotCopied]
    private CapsuleCollider? capsule;

    [NotCopied]
    private Animator? animator;

    [NotCopied]
    private Inventory? inventory;

    [NotCopied]
    private Health? health;

    [NotCopied]
    private Vector3 wantedDirection;

    /// <summary>This frame's input, as the controller took it.</summary>
    public CharacterInput CurrentInput => input;

    public bool IsGrounded { get; private set; }

    /// <summary>In the air after a jump, until the feet touch the floor again.</summary>
    public bool IsJumping { get; private set; }

    public bool IsRunning { get; private set; }

    /// <summary>The floor's normal under the feet (up when in the air).</summary>
    public Vector3 GroundNormal { get; private set; } = Vector3.UnitY;

    public RigidBody? Body => body;

    public CapsuleCollider? Capsule => capsule;

    public Animator? Animator => animator;

    public Inventory? Inventory => inventory ??= GetComponent<Inventory>();

    /// <summary>The character's health (on the same object); a dead character stands still and uses nothing.</summary>
    public Health? Health => health ??= GetComponent<Health>();

    public bool IsDead => Health is { IsDead: true };

    /// <summary>The item in the right hand, or null.</summary>
    public HoldableItem? RightHandItem => Inventory?.RightHandItem;

    /// <summary>The humanoid spine bone, or the character itself without a rig.</summary>
    public Transform SpineBone => animator?.GetBoneTransform(HumanBone.Spine) ?? Transform;

    /// <summary>Horizontal speed the input asks for right now, m/s.</summary>
    public float WantedSpeed { get; private set; }

    protected override void Awake()
    {
        body = GetComponent<RigidBody>() ?? GameObject.AddComponent<RigidBody>();
        body.FreezeRotation = true;
        body.Mass = MathF.Max(body.Mass, 70f);
        body.Interpolation = RigidBodyInterpolation.Interpolate;
        capsule = GetComponent<CapsuleCollider>() ?? GameObject.AddComponent<CapsuleCollider>();
        FitCapsule();
        animator = GetComponent<Animator>();
        inventory = GetComponent<Inventory>();
        if (HitBoxes.Count == 0)
        {
            HitBoxes.AddRange(GetComponentsInChildren<Collider>(includeInactive: true));
        }
    }

    /// <summary>Sizes the capsule to <see cref="Radius"/>, <see cref="Height"/> and <see cref="StepHeight"/> (after changing them).</summary>
    public void FitCapsule()
    {
        if (capsule is null)
        {
            return;
        }

        float height = MathF.Max(Height - StepHeight, 2f * Radius);
        capsule.Radius = Radius;
        capsule.Height = height;
        capsule.Center = new Vector3(0f, StepHeight + (height / 2f), 0f);
    }

    /// <summary>
    /// The input of a computer-controlled character for this frame: horizontal and vertical
    /// movement (world x and z when there is no move reference; their length is the walking
    /// strength), and whether to fire, reload and aim.
    /// </summary>
    public void SetAIInput(float horizontal, float vertical, bool shoot, bool reload, bool aim, bool aimPressed)
    {
        var move = new Vector2(float.IsFinite(horizontal) ? horizontal : 0f, float.IsFinite(vertical) ? vertical : 0f);
        if (move.LengthSquared() > 1f)
        {
            move = Vector2.Normalize(move);
        }

        aiInput = new CharacterInput { Move = move, Shoot = shoot, Reload = reload, Aim = aim, AimPressed = aimPressed };
    }

    /// <summary>Switches the body and its capsule on or off (off while seated in a vehicle); velocity is cleared either way.</summary>
    public void SetBodyActive(bool active)
    {
        if (body is not null)
        {
            body.Velocity = Vector3.Zero;
            body.IsKinematic = !active;
        }

        if (capsule is not null)
        {
            capsule.Enabled = active;
        }
    }

    protected override void Update()
    {
        input = default;
        if (InputSource is not null)
        {
            InputSource.ReadInput(this, ref input);
        }
        else
        {
            input = aiInput;
            aiInput.Reload = false;
            aiInput.AimPressed = false;
        }

        if (MovementLocked || IsDead)
        {
            input = default;
        }

        IsAiming = input.Aim;
        if (input.Jump)
        {
            jumpRequested = true;
        }

        if (Inventory is { } items)
        {
            if (input.SelectItem > 0)
            {
                items.EquipSlot(input.SelectItem - 1);
            }
            else if (input.SwitchItem != 0)
            {
                items.Switch(input.SwitchItem);
            }
        }

        if (input.Reload)
        {
            RightHandItem?.Reload();
        }

        if (input.Shoot && RightHandItem is not { BlockFireMode: true })
        {
            FiringMode = true;
            FiringModeIK = true;
            FiringModeTimer = 0f;
        }
        else if (FiringMode)
        {
            FiringModeTimer += Time.DeltaTime;
            if (FiringModeTimer >= FiringModeDuration)
            {
                FiringMode = false;
                FiringModeIK = false;
            }
        }

        wantedDirection = MoveDirection(input.Move);
        IsRunning = input.Run && wantedDirection.LengthSquared() > 0.01f;
        WantedSpeed = (IsRunning ? RunSpeed : WalkSpeed) * MathF.Min(1f, wantedDirection.Length());
        PointItemPivot();
    }

    protected override void FixedUpdate()
    {
        if (body is null || body.IsKinematic)
        {
            return;
        }

        float dt = Time.DeltaTime;
        ignoreGroundFor = MathF.Max(0f, ignoreGroundFor - dt);
        Vector3 position = body.Position;
        Vector3 velocity = body.Velocity;
        bool grounded = ProbeGround(position, out float floorY, out Vector3 normal);
        if (grounded && IsJumping && velocity.Y > 0.5f)
        {
            grounded = false;
        }

        IsGrounded = grounded;
        GroundNormal = grounded ? normal : Vector3.UnitY;
        if (grounded)
        {
            IsJumping = false;
        }

        // Horizontal: towards the wanted velocity, with little control in the air.
        Vector3 wanted = MovementLocked || IsDead ? Vector3.Zero : MathEx.Normalized(wantedDirection) * WantedSpeed;
        var flat = new Vector3(velocity.X, 0f, velocity.Z);
        float accel = Acceleration * (grounded ? 1f : AirControl) * dt;
        flat = MathEx.MoveTowards(flat, wanted, accel);

        float vy = velocity.Y;
        if (grounded)
        {
            // Ride on the floor: close most of the gap each step, so steps lift and slopes hold.
            float gap = floorY - position.Y;
            vy = Math.Clamp(gap / (dt * 3f), -6f, 6f);
            body.UseGravity = false;
            if (jumpRequested && !MovementLocked)
            {
                vy = MathF.Sqrt(2f * MathF.Max(0.01f, Physics.Gravity.Length()) * JumpHeight);
                IsJumping = true;
                IsGrounded = false;
                ignoreGroundFor = 0.15f;
                body.UseGravity = true;
            }
        }
        else
        {
            body.UseGravity = true;
        }

        jumpRequested = false;
        body.Velocity = new Vector3(flat.X, vy, flat.Z);
        Turn(dt, flat);
        animator?.SetFloat("Speed", Math.Clamp(flat.Length() / MathF.Max(0.01f, RunSpeed), 0f, 1f));
    }

    protected override void LateUpdate()
    {
        HoldableItem? item = RightHandItem;
        if (item is null || !item.IsAlive)
        {
            return;
        }

        Vector3 cameraPosition = PivotCamera?.Transform.Position ?? Vector3.Zero;
        item.SetWeaponOrientation(cameraPosition, AimDirection(item.AimOrigin.Position));
        if (input.Shoot && !MovementLocked && !IsDead)
        {
            item.UseItem();
        }
        else if (item.IsUsing)
        {
            item.StopUseItem();
        }
    }

    /// <summary>The direction from <paramref name="origin"/> to the look-at point, level when the point is a spot on the ground; the facing without a look-at point.</summary>
    public Vector3 AimDirection(Vector3 origin)
    {
        if (LookAtPosition.LengthSquared() < 1e-10f)
        {
            return Transform.Forward;
        }

        Vector3 target = LookAtPosition;
        if (target.Y < Transform.Position.Y + GroundAimHeight)
        {
            target.Y = origin.Y;
        }

        Vector3 direction = target - origin;
        return direction.LengthSquared() > 1e-8f ? Vector3.Normalize(direction) : Transform.Forward;
    }

    /// <summary>Animation event of the attack clips: the blade in hand starts cutting.</summary>
    public void EnableDamager()
    {
        if (RightHandItem is MeleeWeapon blade)
        {
            blade.StrikeByAnimation(true);
        }
    }

    /// <summary>Animation event of the attack clips: the blade in hand stops cutting.</summary>
    public void DisableDamager()
    {
        if (RightHandItem is MeleeWeapon blade)
        {
            blade.StrikeByAnimation(false);
        }
    }

    /// <summary>Arms on the gun while one is held under the item pivot.</summary>
    public void OnAnimatorIK(int layerIndex)
    {
        if (animator is null || ItemPivot is null || RightHandItem is not { } item || !item.Transform.IsChildOf(ItemPivot))
        {
            return;
        }

        Vector3 grip = ItemPivot.Position;
        animator.SetIKPosition(AvatarIKGoal.RightHand, grip);
        animator.SetIKPositionWeight(AvatarIKGoal.RightHand, 1f);
        animator.SetIKRotation(AvatarIKGoal.RightHand, ItemPivot.Rotation);
        animator.SetIKRotationWeight(AvatarIKGoal.RightHand, 1f);
        animator.SetIKPosition(AvatarIKGoal.LeftHand, grip + (ItemPivot.Forward * 0.25f) - (ItemPivot.Right * 0.05f));
        animator.SetIKPositionWeight(AvatarIKGoal.LeftHand, 0.9f);
        if (LookAtPosition.LengthSquared() > 1e-10f)
        {
            animator.SetLookAtPosition(LookAtPosition + new Vector3(0f, 1f, 0f));
            animator.SetLookAtWeight(0.8f, 0.2f);
        }
    }

    private bool FacesLookAt => LookAtPosition.LengthSquared() > 1e-10f && (AlwaysFaceLookAt || FiringMode || input.Shoot);

    private void Turn(float dt, Vector3 flatVelocity)
    {
        Vector3 facing;
        if (FacesLookAt)
        {
            facing = LookAtPosition - Transform.Position;
        }
        else if (wantedDirection.LengthSquared() > 0.01f && !MovementLocked)
        {
            facing = wantedDirection;
        }
        else
        {
            return;
        }

        facing.Y = 0f;
        if (facing.LengthSquared() < 1e-6f || body is null)
        {
            return;
        }

        Quaternion goal = MathEx.LookRotation(Vector3.Normalize(facing));
        body.MoveRotation(MathEx.RotateTowards(body.Rotation, goal, TurnSpeed * dt));
    }

    private void PointItemPivot()
    {
        if (ItemPivot is null)
        {
            return;
        }

        Vector3 direction = AimDirection(ItemPivot.Position);
        if (!FacesLookAt)
        {
            direction = Transform.Forward;
        }

        ItemPivot.Rotation = MathEx.LookRotation(direction);
    }

    private Vector3 MoveDirection(Vector2 move)
    {
        if (move.LengthSquared() < 1e-6f)
        {
            return Vector3.Zero;
        }

        if (move.LengthSquared() > 1f)
        {
            move = Vector2.Normalize(move);
        }

        if (MoveReference is null)
        {
            return new Vector3(move.X, 0f, move.Y);
        }

        Vector3 forward = MoveReference.Forward;
        forward.Y = 0f;
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var right = new Vector3(forward.Z, 0f, -forward.X);
        return (right * move.X) + (forward * move.Y);
    }

    private bool ProbeGround(Vector3 position, out float floorY, out Vector3 normal)
    {
        floorY = position.Y;
        normal = Vector3.UnitY;
        if (ignoreGroundFor > 0f)
        {
            return false;
        }

        float probeRadius = Radius * 0.9f;
        Vector3 start = position + (Vector3.UnitY * (StepHeight + probeRadius));
        float reach = StepHeight + GroundSnapDistance;
        if (!PhysicsWorld.Of(Runtime).SphereCast(start, probeRadius, -Vector3.UnitY, out RaycastHit hit, reach, GroundLayers, QueryTriggerInteraction.Ignore))
        {
            return false;
        }

        float minUp = MathF.Cos(MaxSlopeAngle * MathF.PI / 180f);
        normal = hit.Normal.LengthSquared() > 1e-6f ? Vector3.Normalize(hit.Normal) : Vector3.UnitY;
        if (normal.Y < minUp)
        {
            // The sphere may touch a step's edge sideways; a ray straight down tells the truth.
            if (!PhysicsWorld.Of(Runtime).Raycast(start, -Vector3.UnitY, out RaycastHit straight, reach + probeRadius, GroundLayers, QueryTriggerInteraction.Ignore)
                || straight.Normal.Y < minUp)
            {
                return false;
            }

            normal = Vector3.Normalize(straight.Normal);
            floorY = straight.Point.Y;
            return true;
        }

        // The floor under the body's centre: on a plane the sphere's centre sits radius / n.y above it.
        floorY = start.Y - hit.Distance - (probeRadius / MathF.Max(normal.Y, 0.05f));
        return true;
    }
}
