/*
 * Couples a physics wheel to the mesh that shows it. ApplyControl writes motor torque, steer angle
 * and brake torque to the collider, UpdateData reads ground contact and rolling direction back,
 * and SyncWheelTransform poses the mesh. UpdateData uses the collider's current steer angle, so a
 * steer applied after it reaches WheelForward at the next call. Without a live collider all three
 * return early and the values read last stay as they were.
 */
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Mathematics;
using Zelk.Engine.Physics;

namespace Zelk.Kit.Vehicles;

/// <summary>One wheel of a vehicle: its physics wheel, the mesh that shows it, and its share of throttle, brake and steering.</summary>
public sealed class WheelData
{
    private float _wheelRotationX;

    public WheelCollider? WheelCollider;

    public Transform? WheelMesh;

    /// <summary>The mesh only rolls about its parent's X axis (a bike's wheel does not show the steer this way).</summary>
    public bool JustRotateWheelXAxis;

    public float ThrottleInfluence;

    /// <summary>Degrees at full steering.</summary>
    public float MaxSteerAngle;

    public float BrakeIncluence;

    public WheelData(WheelCollider? collider, Transform? mesh, bool justRotateWheelXAxis, float throttleIntensity, float brakeIntensity, float maxSteer)
    {
        WheelCollider = collider;
        WheelMesh = mesh;
        JustRotateWheelXAxis = justRotateWheelXAxis;
        ThrottleInfluence = throttleIntensity;
        BrakeIncluence = brakeIntensity;
        MaxSteerAngle = maxSteer;
    }

    public Vector3 WheelPosition { get; private set; }

    public Quaternion WheelRotation { get; private set; } = Quaternion.Identity;

    /// <summary>Where the wheel rolls, steer included.</summary>
    public Vector3 WheelForward { get; private set; } = Vector3.UnitZ;

    public bool IsGrounded { get; private set; }

    public WheelHit WheelHit { get; private set; }

    /// <summary>The mesh's roll in degrees, in [0, 360).</summary>
    public float WheelRotationX => _wheelRotationX;

    private bool HasCollider => WheelCollider is { IsAlive: true };

    public void UpdateData()
    {
        if (!HasCollider)
        {
            return;
        }

        IsGrounded = WheelCollider!.GetGroundHit(out WheelHit hit);
        WheelHit = hit;
        // The right-hand factor turns first: the steer goes about the wheel's own up axis, then
        // the collider's rotation carries it into the world.
        Quaternion steered = WheelCollider.Transform.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, WheelCollider.SteerAngle * MathEx.Deg2Rad);
        WheelForward = Vector3.Transform(Vector3.UnitZ, steered);
    }

    public void ApplyControl(float throttle, float steer, float brake)
    {
        if (!HasCollider)
        {
            return;
        }

        // Inputs scale the wheel's own limits: with MaxSteerAngle 30, a steer of -0.5 gives -15
        // degrees. A zero influence leaves the wheel undriven.
        WheelCollider!.MotorTorque = ThrottleInfluence * throttle;
        WheelCollider.SteerAngle = MaxSteerAngle * steer;
        WheelCollider.BrakeTorque = BrakeIncluence * brake;
    }

    public void SyncWheelTransform(float deltaTime)
    {
        if (!HasCollider)
        {
            return;
        }

        WheelCollider!.GetWorldPose(out Vector3 position, out Quaternion rotation);
        // Turns per minute become degrees per second: 60 rpm is 360 degrees a second, or 7.2
        // degrees in a 0.02 s step.
        _wheelRotationX += deltaTime * (WheelCollider.Rpm / 60f * 360f);
        _wheelRotationX %= 360f;
        // The remainder keeps its sign when rolling backwards, so -30 becomes 330.
        if (_wheelRotationX < 0f)
        {
            _wheelRotationX += 360f;
        }

        // Replaces the collider's rotation but not its position, so the mesh still follows the
        // suspension. Without a parent the collider's rotation stays.
        if (JustRotateWheelXAxis && WheelMesh?.Parent is { } parent)
        {
            rotation = parent.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, _wheelRotationX * MathEx.Deg2Rad);
        }

        WheelPosition = position;
        WheelRotation = rotation;
        WheelMesh?.SetPositionAndRotation(position, rotation);
    }
}
