using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Mathematics;
using Zelk.Engine.Physics;

namespace Zelk.Kit.Vehicles;

/// <summary>The front or back wheel of a two-wheeler.</summary>
[Serializable]
public sealed class MotorcycleWheel
{
    public float MaxSteerAngle;

    public float ThrottleIntensity = 1f;

    public float BrakeIntensity = 1f;

    public WheelCollider? Collider;

    public Transform? Mesh;
}

/// <summary>How a two-wheeler leans into turns.</summary>
[Serializable]
public sealed class MotorcycleLean
{
    /// <summary>Lean per unit of steering at speed.</summary>
    public float Sensitivity = 1f;

    /// <summary>How quickly the body reaches the lean it wants, per second.</summary>
    public float Speed = 6f;

    /// <summary>Degrees.</summary>
    public float MaxAngle = 25f;

    /// <summary>Degrees of lean while standing (a kickstand's tilt); 0 stands straight.</summary>
    public float LeanWhenStopped;

    /// <summary>Speed (m/s) from which the full lean applies; below it the lean fades towards standing.</summary>
    public float FullLeanSpeed = 6f;

    /// <summary>Angular drag while on the ground and in the air.</summary>
    public float DragOnGround = 2f;

    public float DragInAir = 0.3f;
}

/// <summary>
/// A bicycle or motorbike: a steering front wheel and a back wheel. Nothing holds two wheels up
/// by itself, so every physics step the body is rolled towards the lean it should have: upright
/// when slow, into the turn at speed. On a surface tagged <see cref="LoopTag"/> it follows the
/// surface instead (loops and walls), and does not turn upright in the air meanwhile.
/// </summary>
public class MotorcycleController : Vehicle
{
    public MotorcycleWheel FrontWheel = new() { MaxSteerAngle = 30f, ThrottleIntensity = 0f };

    public MotorcycleWheel BackWheel = new() { MaxSteerAngle = 0f };

    public MotorcycleLean Lean = new();

    /// <summary>Tag of surfaces the bike may ride up and round; empty for none.</summary>
    public string LoopTag = string.Empty;

    public VehicleOverturnCheck OverturnCheck = new();

    /// <summary>Degrees the body leans now: positive to the right.</summary>
    public float CurrentLean { get; private set; }

    public bool IsLooping { get; private set; }

    public override void UpdateWheelsData()
    {
        WheelsData =
        [
            new WheelData(FrontWheel.Collider, FrontWheel.Mesh, true, FrontWheel.ThrottleIntensity, FrontWheel.BrakeIntensity, FrontWheel.MaxSteerAngle),
            new WheelData(BackWheel.Collider, BackWheel.Mesh, true, BackWheel.ThrottleIntensity, BackWheel.BrakeIntensity, BackWheel.MaxSteerAngle),
        ];
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        IsLooping = LoopTag.Length > 0 && IsGrounded && WheelHit.Collider is { } ground && ground.CompareTag(LoopTag);
        CanTurnToUpInAir = !IsLooping;
        if (RigidBody is null || RigidBody.IsKinematic)
        {
            return;
        }

        RigidBody.AngularDrag = IsGrounded ? Lean.DragOnGround : Lean.DragInAir;
        if (IsLooping)
        {
            SimulateGroundAlignment(Lean.Speed);
            return;
        }

        Balance();
    }

    protected override void Update()
    {
        base.Update();
        if (IsOn && UseDefaultInputs)
        {
            DriverControls.Read(this);
        }

        OverturnCheck.OverturnCheck(this);
        OverturnCheck.AntiOverturn(this);
    }

    // Rolls the body about its forward axis towards the wanted lean, leaving pitch and yaw to the wheels.
    private void Balance()
    {
        Vector3 forward = Transform.Forward;
        Vector3 upright = Vector3.UnitY - (forward * forward.Y);
        if (upright.LengthSquared() < 1e-4f)
        {
            return;
        }

        upright = Vector3.Normalize(upright);
        float lean = -MathEx.SignedAngle(upright, Transform.Up, forward);
        CurrentLean = lean;

        float wanted = Lean.LeanWhenStopped;
        if (IsOn && IsGrounded)
        {
            float speedShare = Math.Clamp(Math.Abs(ForwardSpeed) / Math.Max(Lean.FullLeanSpeed, 0.1f), 0f, 1f);
            float into = Math.Clamp(FinalSteer * Lean.Sensitivity, -1f, 1f) * Lean.MaxAngle * speedShare * Math.Sign(ForwardSpeed == 0f ? 1f : ForwardSpeed);
            wanted = MathEx.Lerp(Lean.LeanWhenStopped, into, speedShare);
        }

        wanted = Math.Clamp(wanted, -Lean.MaxAngle, Lean.MaxAngle);
        float rollRate = -(wanted - lean) * MathEx.Deg2Rad * Lean.Speed;
        Vector3 spin = RigidBody!.AngularVelocity;
        RigidBody.AngularVelocity = spin - (forward * Vector3.Dot(spin, forward)) + (forward * rollRate);
    }
}
