using System.Numerics;
using Zelk.Engine.Core;

namespace Zelk.Engine.Physics;

/// <summary>How a wheel looks for the ground.</summary>
public enum SuspensionCast
{
    /// <summary>One ray down the suspension: cheap, misses kerbs between its ray and the tyre's edge.</summary>
    Ray,

    /// <summary>The tyre as a ball swept down the suspension: rides over edges.</summary>
    Sphere,
}

/// <summary>
/// A wheel of a vehicle body: a child (or the object) of the car's <see cref="RigidBody"/>. Its
/// transform is the top of the suspension; the wheel hangs <see cref="SuspensionDistance"/> below
/// it at full extension, along the transform's down, rolling along its forward. Each physics step
/// it finds the ground, pushes the body up with its spring and damper and grips with its
/// friction curves; motor and brake torque turn the wheel.
/// </summary>
public sealed class WheelCollider : Behaviour
{
    private float radius = 0.35f;
    private float mass = 20f;
    private float suspensionDistance = 0.3f;

    public SuspensionCast Cast = SuspensionCast.Ray;

    public JointSpring SuspensionSpring = new(35000f, 4500f, 0.5f);

    public WheelFrictionCurve ForwardFriction = WheelFrictionCurve.DefaultForward;

    public WheelFrictionCurve SidewaysFriction = WheelFrictionCurve.DefaultSideways;

    /// <summary>Offset of the suspension top from the object, local space.</summary>
    public Vector3 Center;

    /// <summary>Rolling resistance as a share of the wheel's load; what brings a coasting car to rest.</summary>
    public float RollingResistance = 0.015f;

    /// <summary>How far above the tyre's contact the grip forces act; higher leans the car less in turns.</summary>
    public float ForceAppPointDistance;

    [NotCopied]
    internal bool BodyDirty = true;

    [NotCopied]
    internal RigidBody? Body;

    [NotCopied]
    internal float AngularVelocity;

    [NotCopied]
    internal float RollAngle;

    [NotCopied]
    internal float Travel;

    [NotCopied]
    internal bool Grounded;

    [NotCopied]
    internal WheelHit Hit;

    // Scratch of the current step, between the suspension pass and the grip passes.
    [NotCopied]
    internal Vector3 ApplyAt;

    [NotCopied]
    internal float ForwardTotal;

    [NotCopied]
    internal float SideTotal;

    [NotCopied]
    internal bool Locked;

    [NotCopied]
    internal float HoldTorque;

    public float Radius
    {
        get => radius;
        set => radius = Checked(value, "radius", radius);
    }

    /// <summary>Kilograms of the wheel itself, for how fast torque spins it.</summary>
    public float Mass
    {
        get => mass;
        set => mass = Checked(value, "mass", mass);
    }

    public float SuspensionDistance
    {
        get => suspensionDistance;
        set => suspensionDistance = Checked(value, "suspension distance", suspensionDistance);
    }

    /// <summary>Drive torque on the axle, N·m; negative drives backwards.</summary>
    public float MotorTorque { get; set; }

    /// <summary>Braking torque, N·m, never negative.</summary>
    public float BrakeTorque { get; set; }

    /// <summary>Steering angle about the suspension axis, degrees; positive turns right.</summary>
    public float SteerAngle { get; set; }

    /// <summary>Layers the wheel rolls on; the layer matrix is applied as well.</summary>
    public int GroundLayers = LayerMask.Everything;

    /// <summary>Rolling speed, revolutions per minute.</summary>
    public float Rpm => AngularVelocity * 60f / (2f * MathF.PI);

    public bool IsGrounded => Grounded;

    /// <summary>The body the wheel drives, or null.</summary>
    public RigidBody? AttachedRigidBody => Body;

    /// <summary>The wheel's ground contact of the last physics step, if any.</summary>
    public bool GetGroundHit(out WheelHit hit)
    {
        hit = Hit;
        return Grounded;
    }

    /// <summary>Where to draw the wheel: centre on the suspension, turned by steer and roll.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        Quaternion mount = Transform.Rotation;
        Vector3 top = Transform.TransformPoint(Center);
        Vector3 down = -Vector3.Transform(Vector3.UnitY, mount);
        position = top + (down * Travel);
        rotation = mount *
                   Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * (MathF.PI / 180f)) *
                   Quaternion.CreateFromAxisAngle(Vector3.UnitX, RollAngle);
    }

    protected internal override void OnEnable()
    {
        Travel = suspensionDistance;
        PhysicsWorld.Of(Runtime).WheelEnabled(this);
    }

    protected internal override void OnDisable()
    {
        Grounded = false;
        Runtime.GetSystem<PhysicsWorld>()?.WheelDisabled(this);
    }

    private float Checked(float value, string what, float keep)
    {
        if (!float.IsFinite(value) || value <= 0f)
        {
            Runtime.Log.Error($"WheelCollider on {Transform.Path}: refused {what} {value}");
            return keep;
        }

        return value;
    }
}
