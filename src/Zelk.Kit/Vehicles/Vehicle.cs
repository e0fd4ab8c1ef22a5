using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Mathematics;
using Zelk.Engine.Physics;

namespace Zelk.Kit.Vehicles;

/// <summary>
/// A drivable body on wheel colliders. Turns the driver's throttle, steer and brake (each in
/// [-1, 1]) into smoothed inputs and wheel commands, keeps the readings others look at (speed,
/// grounded, the wheels' up), turns the body upright in the air, and puts it back on its wheels
/// when it has lain on its side for a while.
/// </summary>
public abstract class Vehicle : Behaviour
{
    public const float INPUTS_DEATH_ZONE = 0.1f;

    private float _steer;
    private float _throttle;
    private float _brake;

    [NotCopied]
    protected WheelData[] WheelsData = [];

    protected bool CanTurnToUpInAir;

    /// <summary>The concrete controller reads the player's controls itself.</summary>
    public bool UseDefaultInputs = true;

    public EngineSettings Engine = new();

    public PadSmooth DrivePadSmooth = new();

    /// <summary>Share of the steering left by absolute forward speed (m/s).</summary>
    public KeyframeCurve SteerVsSpeed = new(new CurveKey(10f, 1f), new CurveKey(35f, 0.3f));

    public float RotateToUpInAirSpeed = 1f;

    /// <summary>A driver is inside: the engine runs.</summary>
    public bool IsOn;

    public bool ControlsEnabled = true;

    /// <summary>Seconds on its side or roof, nearly still, before the vehicle is put back on its wheels.</summary>
    public float FlipResetDelay = 3f;

    [NotCopied]
    private float lyingFor;

    [NotCopied]
    private readonly Collider[] overlapScratch = new Collider[16];

    public float Steer
    {
        get => _steer;
        set => _steer = Clamp1(value);
    }

    public float Throttle
    {
        get => _throttle;
        set => _throttle = Clamp1(value);
    }

    public float Brake
    {
        get => _brake;
        set => _brake = Clamp1(value);
    }

    public float FinalSteer { get; private set; }

    public float FinalThrottle { get; private set; }

    public float FinalBrake { get; private set; }

    public bool IsGrounded { get; private set; }

    public WheelHit WheelHit { get; private set; }

    public Vector3 LocalVelocity { get; private set; }

    public Vector3 Velocity { get; private set; }

    public Vector3 WheelsUpDirection { get; private set; } = Vector3.UnitY;

    public float CurrentSteerVsSpeed { get; private set; }

    public RigidBody? RigidBody { get; private set; }

    /// <summary>Kept for controllers that want it; nothing here sets it.</summary>
    public Bounds CollisionBounds { get; protected set; }

    /// <summary>Signed: negative while reversing.</summary>
    public float ForwardSpeed => LocalVelocity.Z;

    public int WheelsCount => WheelsData.Length;

    /// <summary>Times the vehicle has been put back on its wheels after lying on its side.</summary>
    public int FlipResets { get; private set; }

    /// <summary>The wheel at <paramref name="index"/>, or null with an error in the log.</summary>
    public WheelData? GetWheel(int index)
    {
        if (index < 0 || index >= WheelsCount)
        {
            Runtime.Log.Error($"Invalid wheel index: {index}");
            return null;
        }

        return WheelsData[index];
    }

    /// <summary>Builds <see cref="WheelsData"/> from the controller's own wheel lists.</summary>
    public virtual void UpdateWheelsData()
    {
    }

    public void UpdateCenterOfMass()
    {
        if (RigidBody is not null)
        {
            RigidBody.CenterOfMass = Engine.CenterOfMass;
        }
    }

    protected override void Awake()
    {
        CanTurnToUpInAir = true;
        RigidBody = GetComponent<RigidBody>();
        UpdateWheelsData();
    }

    protected override void Start()
    {
        // Wheels set up after the component was added are picked up here.
        RigidBody ??= GetComponent<RigidBody>();
        UpdateWheelsData();
        UpdateCenterOfMass();
    }

    protected override void FixedUpdate()
    {
        if (!IsGrounded && CanTurnToUpInAir && RigidBody is { IsKinematic: false })
        {
            AlignVehicleToNormal(Vector3.UnitY, RotateToUpInAirSpeed);
        }

        WatchForLyingOnItsSide();
    }

    protected override void Update()
    {
        if (RigidBody is null)
        {
            return;
        }

        Velocity = RigidBody.Velocity;
        LocalVelocity = Transform.InverseTransformDirection(Velocity);
        CurrentSteerVsSpeed = Math.Clamp(SteerVsSpeed.Evaluate(Math.Abs(LocalVelocity.Z)), 0f, 1f);
        ProcessInputs();
        UpdateWheels();

        WheelHit = default;
        IsGrounded = false;
        for (int i = 0; i < WheelsData.Length; i++)
        {
            if (WheelsData[i].IsGrounded)
            {
                WheelHit = WheelsData[i].WheelHit;
                IsGrounded = true;
                break;
            }
        }

        Vector3 up = Vector3.UnitY;
        for (int i = 0; i + 1 < WheelsData.Length; i += 2)
        {
            if (WheelsData[i].WheelCollider is { IsAlive: true } && WheelsData[i + 1].WheelCollider is { IsAlive: true })
            {
                up += UpAcross(WheelsData[i + 1].WheelPosition - WheelsData[i].WheelPosition);
            }
        }

        WheelsUpDirection = MathEx.Normalized(up);
    }

    protected void ProcessInputs()
    {
        bool againstTravel = (Throttle > 0.1f && LocalVelocity.Z < -0.1f) || (Throttle < -0.1f && LocalVelocity.Z > 0.1f);
        float brakeTarget = againstTravel ? 1f : Brake;
        FinalSteer = ProcessInput(Steer, FinalSteer, DrivePadSmooth.RiseRateSteer, DrivePadSmooth.FallRateSteer, INPUTS_DEATH_ZONE);
        FinalThrottle = ProcessInput(Throttle, FinalThrottle, DrivePadSmooth.RiseRateThrottle, DrivePadSmooth.FallRateThrotte, INPUTS_DEATH_ZONE);
        FinalBrake = ProcessInput(brakeTarget, FinalBrake, DrivePadSmooth.RiseRateBrake, DrivePadSmooth.RiseFallBrake, INPUTS_DEATH_ZONE);
    }

    /// <summary>Moves a smoothed input towards its target; a released input falls back and snaps to 0 inside the dead zone.</summary>
    protected float ProcessInput(float targetInput, float currentInput, float riseRate, float fallRate, float deathZone)
    {
        float target = Clamp1(targetInput);
        if (Math.Abs(target) <= deathZone)
        {
            target = 0f;
        }

        float dt = Time.DeltaTime;
        if (target != 0f)
        {
            currentInput = MathEx.MoveTowards(currentInput, target, dt * riseRate);
        }
        else
        {
            if (Math.Abs(currentInput) <= deathZone)
            {
                return 0f;
            }

            currentInput -= (currentInput > 0f ? 1f : -1f) * dt * fallRate;
        }

        return Clamp1(currentInput);
    }

    /// <summary>The engine and brakes to every wheel.</summary>
    protected void UpdateWheels()
    {
        if (!ControlsEnabled)
        {
            UpdateWheels(0f, 0f, 0f);
            return;
        }

        // With the throttle let go the light automatic brake holds the vehicle, and the brake
        // button still brakes in full: a brake that only worked while accelerating would leave
        // a coasting driver with nothing to stop with.
        float brake = Math.Abs(Throttle) < 0.1f ? Math.Max(Engine.AutoBrakeForce, Engine.BrakeForce * FinalBrake) : Engine.BrakeForce * FinalBrake;
        if (!IsOn)
        {
            UpdateWheels(0f, 0f, brake);
            return;
        }

        float top = Math.Max(Engine.MaxForwardSpeed, 1e-3f);
        float rear = Math.Max(Engine.MaxRearSpeed, 1e-3f);
        float forward = Math.Clamp(LocalVelocity.Z, 0f, top) / top;
        float curveAt = forward > 0f ? forward : Math.Abs(Math.Clamp(LocalVelocity.Z, -rear, 0f)) / rear;
        float motor = Engine.TorqueForce * Engine.AccelerationCurve.Evaluate(curveAt) * FinalThrottle;
        UpdateWheels(motor, FinalSteer * CurrentSteerVsSpeed, brake);
    }

    protected void UpdateWheels(float throttle, float steer, float brake)
    {
        float dt = Time.DeltaTime;
        for (int i = 0; i < WheelsData.Length; i++)
        {
            WheelData wheel = WheelsData[i];
            wheel.UpdateData();
            wheel.ApplyControl(throttle, steer, brake);
            wheel.SyncWheelTransform(dt);
        }
    }

    /// <summary>Pushes the body forward as an acceleration, whatever its mass.</summary>
    protected void AddForwardAcceleration(float AccelerationForce)
    {
        if (IsOn && RigidBody is not null)
        {
            RigidBody.AddRelativeForce(new Vector3(0f, 0f, AccelerationForce), ForceMode.Acceleration);
        }
    }

    /// <summary>Pushes the more compressed side of an axle down and the other up, against body roll.</summary>
    protected void SimulateAntiRollBar(float antiRollForce, WheelCollider? leftWheel, WheelCollider? rightWheel)
    {
        if (leftWheel is null || rightWheel is null)
        {
            return;
        }

        bool leftGrounded = leftWheel.GetGroundHit(out WheelHit leftHit);
        bool rightGrounded = rightWheel.GetGroundHit(out WheelHit rightHit);
        if (!leftGrounded && !rightGrounded)
        {
            return;
        }

        float leftTravel = leftGrounded ? Travel(leftWheel, leftHit) : 1f;
        float rightTravel = rightGrounded ? Travel(rightWheel, rightHit) : 1f;
        float force = Time.FixedDeltaTime * 100000f * antiRollForce * (leftTravel - rightTravel);
        if (leftGrounded)
        {
            RigidBody?.AddForceAtPosition(leftWheel.Transform.Up * -force, leftWheel.Transform.Position);
        }

        if (rightGrounded)
        {
            RigidBody?.AddForceAtPosition(rightWheel.Transform.Up * force, rightWheel.Transform.Position);
        }

        static float Travel(WheelCollider wheel, WheelHit hit) =>
            (-wheel.Transform.InverseTransformPoint(hit.Point).Y - wheel.Radius) / wheel.SuspensionDistance;
    }

    protected void SimulateGroundAlignment(float alignmentSpeed)
    {
        if (IsGrounded)
        {
            AlignVehicleToNormal(WheelsUpDirection, alignmentSpeed);
        }
    }

    /// <summary>Turns the body a step towards having its up along <paramref name="Normal"/>.</summary>
    protected void AlignVehicleToNormal(Vector3 Normal, float alignmentSpeed)
    {
        Quaternion current = Transform.Rotation;
        Quaternion wanted = MathEx.FromToRotation(Transform.Up, Normal) * current;
        float t = Math.Clamp(Time.DeltaTime * alignmentSpeed, 0f, 1f);
        Transform.Rotation = Nlerp(current, wanted, t);
    }

    internal static Quaternion Nlerp(Quaternion from, Quaternion to, float t)
    {
        if (Quaternion.Dot(from, to) < 0f)
        {
            to = -to;
        }

        return Quaternion.Normalize(Quaternion.Lerp(from, to, t));
    }

    /// <summary>Whether a box at the vehicle's local offset touches something solid that is not part of the vehicle.</summary>
    internal bool BoxTouchesOther(Vector3 localCentre, Vector3 halfExtents, int layerMask)
    {
        Vector3 centre = Transform.Position + (Transform.Right * localCentre.X) + (Transform.Up * localCentre.Y) + (Transform.Forward * localCentre.Z);
        int count = PhysicsWorld.Of(Runtime).OverlapBoxNonAlloc(centre, halfExtents, Transform.Rotation, overlapScratch, layerMask, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < count; i++)
        {
            Collider collider = overlapScratch[i];
            if (collider.AttachedRigidBody is not { } body || body != RigidBody)
            {
                return true;
            }
        }

        return false;
    }

    // The axle's up: perpendicular to the axle, the one nearest to world up.
    private static Vector3 UpAcross(Vector3 axle)
    {
        if (axle.LengthSquared() < 1e-8f)
        {
            return Vector3.UnitY;
        }

        Vector3 along = Vector3.Normalize(axle);
        Vector3 up = Vector3.UnitY - (along * along.Y);
        return up.LengthSquared() > 1e-8f ? Vector3.Normalize(up) : Vector3.UnitY;
    }

    // A vehicle left on its side or roof, nearly still, is set back on its wheels a little above where it lay.
    private void WatchForLyingOnItsSide()
    {
        if (RigidBody is null || RigidBody.IsKinematic || FlipResetDelay <= 0f)
        {
            lyingFor = 0f;
            return;
        }

        bool tipped = Transform.Up.Y < 0.5f;
        bool still = RigidBody.Velocity.LengthSquared() < 4f;
        lyingFor = tipped && still ? lyingFor + Time.DeltaTime : 0f;
        if (lyingFor < FlipResetDelay)
        {
            return;
        }

        lyingFor = 0f;
        Vector3 heading = Transform.Forward with { Y = 0f };
        Quaternion upright = MathEx.LookRotation(heading.LengthSquared() > 1e-4f ? Vector3.Normalize(heading) : Vector3.UnitZ, Vector3.UnitY);
        Transform.SetPositionAndRotation(Transform.Position + new Vector3(0f, 1.2f, 0f), upright);
        RigidBody.Velocity = Vector3.Zero;
        RigidBody.AngularVelocity = Vector3.Zero;
        FlipResets++;
        Runtime.Log.Info($"{Name} lay on its side for {FlipResetDelay:0.#} s and was put back on its wheels");
    }

    private static float Clamp1(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f);
}
