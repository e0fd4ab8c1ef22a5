using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Physics.Internal;

namespace Zelk.Engine.Physics;

/// <summary>
/// Puts an object under physics: gravity, contacts, forces. Its colliders are the colliders on
/// its object and on children that have no body of their own. The transform and the body stay
/// in step both ways: moving the transform moves the body (a teleport), and after every physics
/// step the body's pose is written to the transform.
/// </summary>
public sealed class RigidBody : Behaviour
{
    private float mass = 1f;
    private float drag;
    private float angularDrag = 0.05f;
    private bool useGravity = true;
    private bool isKinematic;
    private RigidBodyConstraints constraints;
    private CollisionDetectionMode detection = CollisionDetectionMode.Discrete;
    private Vector3 centerOfMass;
    private bool automaticCenterOfMass = true;
    private Vector3 inertiaTensor = Vector3.One;
    private bool automaticInertia = true;
    private float sleepThreshold = 0.05f;

    [NotCopied]
    internal BodyHandle? Handle;

    [NotCopied]
    internal Vector3 PendingVelocity;

    [NotCopied]
    internal Vector3 PendingAngularVelocity;

    [NotCopied]
    internal Vector3 AccumulatedForce;

    [NotCopied]
    internal Vector3 AccumulatedTorque;

    [NotCopied]
    internal Vector3? MoveTarget;

    [NotCopied]
    internal Quaternion? RotateTarget;

    public RigidBodyInterpolation Interpolation { get; set; } = RigidBodyInterpolation.None;

    /// <summary>Kilograms; zero, negative or non-finite values are refused with a log line.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                LogRefusal($"mass {value}");
                return;
            }

            if (mass != value)
            {
                mass = value;
                Handle?.World.MarkMassDirty(this);
            }
        }
    }

    /// <summary>Linear air resistance per second (0 = none).</summary>
    public float Drag
    {
        get => drag;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                LogRefusal($"drag {value}");
                return;
            }

            drag = value;
            Handle?.ApplySettings();
        }
    }

    /// <summary>Angular resistance per second.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                LogRefusal($"angular drag {value}");
                return;
            }

            angularDrag = value;
            Handle?.ApplySettings();
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            Handle?.ApplySettings();
        }
    }

    /// <summary>A kinematic body is moved by its transform or <see cref="MovePosition"/>, pushes dynamic bodies and is never pushed.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic != value)
            {
                isKinematic = value;
                Handle?.ApplySettings();
                Handle?.World.MarkMassDirty(this);
            }
        }
    }

    /// <summary>World axes the body may not move along or turn about (soldiers freeze all rotation).</summary>
    public RigidBodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            Handle?.ApplySettings();
        }
    }

    public bool FreezeRotation
    {
        get => (constraints & RigidBodyConstraints.FreezeRotation) == RigidBodyConstraints.FreezeRotation;
        set => Constraints = value ? constraints | RigidBodyConstraints.FreezeRotation : constraints & ~RigidBodyConstraints.FreezeRotation;
    }

    public CollisionDetectionMode CollisionDetection
    {
        get => detection;
        set
        {
            detection = value;
            Handle?.ApplySettings();
        }
    }

    /// <summary>Centre of mass in the object's local space; worked out from the colliders until set.</summary>
    public Vector3 CenterOfMass
    {
        get => automaticCenterOfMass && Handle is not null ? Handle.CenterOfMass : centerOfMass;
        set
        {
            if (!JitterMath.IsFinite(value))
            {
                LogRefusal($"centre of mass {value}");
                return;
            }

            centerOfMass = value;
            automaticCenterOfMass = false;
            Handle?.World.MarkMassDirty(this);
        }
    }

    public Vector3 WorldCenterOfMass => Transform.Position + Vector3.Transform(CenterOfMass, Transform.Rotation);

    /// <summary>Goes back to the centre of mass of the colliders.</summary>
    public void ResetCenterOfMass()
    {
        automaticCenterOfMass = true;
        Handle?.World.MarkMassDirty(this);
    }

    /// <summary>Principal moments (kg·m²) about the body's own axes; worked out from the colliders and mass until set.</summary>
    public Vector3 InertiaTensor
    {
        get => automaticInertia && Handle is not null ? Handle.InertiaDiagonal : inertiaTensor;
        set
        {
            if (!JitterMath.IsFinite(value) || value.X <= 0f || value.Y <= 0f || value.Z <= 0f)
            {
                LogRefusal($"inertia tensor {value}");
                return;
            }

            inertiaTensor = value;
            automaticInertia = false;
            Handle?.World.MarkMassDirty(this);
        }
    }

    public void ResetInertiaTensor()
    {
        automaticInertia = true;
        Handle?.World.MarkMassDirty(this);
    }

    /// <summary>Speed (m/s and rad/s) below which a body may fall asleep after a second of rest.</summary>
    public float SleepThreshold
    {
        get => sleepThreshold;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                LogRefusal($"sleep threshold {value}");
                return;
            }

            sleepThreshold = value;
            Handle?.ApplySettings();
        }
    }

    internal bool AutomaticCenterOfMass => automaticCenterOfMass;

    internal Vector3 CustomCenterOfMass => centerOfMass;

    internal bool AutomaticInertia => automaticInertia;

    internal Vector3 CustomInertia => inertiaTensor;

    /// <summary>World velocity of the centre of mass, m/s. Non-finite values are refused with a log line.</summary>
    public Vector3 Velocity
    {
        get => Handle is not null ? Handle.Body.Velocity.ToV() : PendingVelocity;
        set
        {
            if (!JitterMath.IsFinite(value))
            {
                LogRefusal($"velocity {value}");
                return;
            }

            if (Handle is not null)
            {
                if (!isKinematic)
                {
                    Handle.Body.Velocity = value.ToJ();
                }
            }
            else
            {
                PendingVelocity = value;
            }
        }
    }

    /// <summary>World angular velocity, rad/s.</summary>
    public Vector3 AngularVelocity
    {
        get => Handle is not null ? Handle.Body.AngularVelocity.ToV() : PendingAngularVelocity;
        set
        {
            if (!JitterMath.IsFinite(value))
            {
                LogRefusal($"angular velocity {value}");
                return;
            }

            if (Handle is not null)
            {
                if (!isKinematic)
                {
                    Handle.Body.AngularVelocity = value.ToJ();
                }
            }
            else
            {
                PendingAngularVelocity = value;
            }
        }
    }

    /// <summary>The body's position as the physics world has it (the transform's, after each step).</summary>
    public Vector3 Position => Handle is not null ? Handle.TransformPosition() : Transform.Position;

    public Quaternion Rotation => Handle is not null ? Handle.Body.Orientation.ToQ() : Transform.Rotation;

    public bool IsSleeping => Handle is not null && !Handle.Body.IsActive;

    public void WakeUp() => Handle?.Body.SetActivationState(true);

    public void Sleep() => Handle?.Body.SetActivationState(false);

    /// <summary>Velocity of the body at a world point, rotation included.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (Handle is null)
        {
            return PendingVelocity;
        }

        Vector3 r = worldPoint - Handle.Body.Position.ToV();
        return Handle.Body.Velocity.ToV() + Vector3.Cross(Handle.Body.AngularVelocity.ToV(), r);
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!CheckVector(force, "force"))
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                AccumulatedForce += force;
                break;
            case ForceMode.Acceleration:
                AccumulatedForce += force * mass;
                break;
            case ForceMode.Impulse:
                ApplyImpulse(force, null);
                break;
            case ForceMode.VelocityChange:
                ApplyImpulse(force * mass, null);
                break;
        }

        WakeUp();
    }

    /// <summary>A force at a world point: pushes and turns.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (!CheckVector(force, "force") || !CheckVector(worldPoint, "force position"))
        {
            return;
        }

        Vector3 r = worldPoint - WorldCenterOfMass;
        switch (mode)
        {
            case ForceMode.Force:
                AccumulatedForce += force;
                AccumulatedTorque += Vector3.Cross(r, force);
                break;
            case ForceMode.Acceleration:
                AccumulatedForce += force * mass;
                AccumulatedTorque += Vector3.Cross(r, force * mass);
                break;
            case ForceMode.Impulse:
                ApplyImpulse(force, worldPoint);
                break;
            case ForceMode.VelocityChange:
                ApplyImpulse(force * mass, worldPoint);
                break;
        }

        WakeUp();
    }

    /// <summary>A force along the body's own axes.</summary>
    public void AddRelativeForce(Vector3 localForce, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(localForce, Rotation), mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!CheckVector(torque, "torque"))
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                AccumulatedTorque += torque;
                break;
            case ForceMode.Acceleration:
                AccumulatedTorque += Handle is null ? torque : Handle.InertiaTimes(torque);
                break;
            case ForceMode.Impulse:
                if (Handle is not null)
                {
                    Handle.AddAngularImpulse(torque);
                }

                break;
            case ForceMode.VelocityChange:
                if (Handle is not null)
                {
                    Handle.AddAngularImpulse(Handle.InertiaTimes(torque));
                }

                break;
        }

        WakeUp();
    }

    public void AddRelativeTorque(Vector3 localTorque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(localTorque, Rotation), mode);

    /// <summary>Moves a kinematic body to the position by the end of the next step (a dynamic one is placed there).</summary>
    public void MovePosition(Vector3 position)
    {
        if (CheckVector(position, "move position"))
        {
            MoveTarget = position;
        }
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (JitterMath.IsFinite(rotation) && rotation.LengthSquared() > 1e-12f)
        {
            RotateTarget = Quaternion.Normalize(rotation);
        }
        else
        {
            LogRefusal($"move rotation {rotation}");
        }
    }

    protected internal override void OnEnable() => PhysicsWorld.Of(Runtime).BodyEnabled(this);

    protected internal override void OnDisable() => Handle?.World.BodyDisabled(this);

    private void ApplyImpulse(Vector3 impulse, Vector3? worldPoint)
    {
        if (Handle is null)
        {
            PendingVelocity += impulse / mass;
            return;
        }

        Handle.ApplyImpulse(impulse, worldPoint);
    }

    private bool CheckVector(Vector3 value, string what)
    {
        if (JitterMath.IsFinite(value))
        {
            return true;
        }

        LogRefusal($"{what} {value}");
        return false;
    }

    private void LogRefusal(string what) => Runtime.Log.Error($"RigidBody on {Transform.Path}: refused {what}");
}
