using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Zelk.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Zelk.Engine.Physics.Internal;

/// <summary>
/// One Jitter body and what maps it onto the scene: the rigid body component (or the single
/// static collider it stands for), its colliders in id order, the centre-of-mass offset and the
/// poses kept for teleport detection and interpolation.
/// </summary>
internal sealed class BodyHandle
{
    public BodyHandle(PhysicsWorld world, JBody body, RigidBody? component, Collider? staticCollider)
    {
        World = world;
        Body = body;
        Component = component;
        StaticCollider = staticCollider;
        Frame = component is not null ? component.Transform : staticCollider!.Transform;
    }

    public PhysicsWorld World { get; }

    public JBody Body { get; }

    public RigidBody? Component { get; }

    public Collider? StaticCollider { get; }

    /// <summary>The transform whose position and rotation the body follows.</summary>
    public Transform Frame { get; }

    public readonly List<Collider> Colliders = new(2);

    public readonly List<CharacterJoint> Joints = new(0);

    public bool IsStatic => Component is null;

    public bool IsKinematic => Component is { IsKinematic: true };

    public bool IsDynamic => Component is { IsKinematic: false };

    /// <summary>Centre of mass in the frame's space (rotation only, no scale).</summary>
    public Vector3 CenterOfMass;

    public Vector3 InertiaDiagonal = Vector3.One;

    public int LastVersion = int.MinValue;

    public bool ShapesDirty;

    public bool MassDirty = true;

    public bool Removed;

    public int ListIndex = -1;

    public Vector3 PreviousPosition;

    public Quaternion PreviousRotation = Quaternion.Identity;

    public Vector3 CurrentPosition;

    public Quaternion CurrentRotation = Quaternion.Identity;

    public bool InterpolatedPoseShown;

    /// <summary>Physics wrote this body's transform in the current pass (a step's write-back or a frame's interpolation).</summary>
    public bool PoseWritten;

    /// <summary>The pose last written by <see cref="PoseWritten"/>'s pass.</summary>
    public Vector3 WrittenPosition;

    public Quaternion WrittenRotation = Quaternion.Identity;

    public Vector3 PreStepVelocity;

    public Vector3 PreStepAngularVelocity;

    public JVector LastGoodPosition;

    public JQuaternion LastGoodOrientation = JQuaternion.Identity;

    public bool FellBelowKillHeight;

    /// <summary>Set by <see cref="RigidBody.MovePosition"/> on a kinematic body: write the pose back after the step.</summary>
    public bool KinematicMovedByScript;

    public Vector3 TransformPosition()
    {
        Vector3 position = Body.Position.ToV();
        return position - Vector3.Transform(CenterOfMass, Body.Orientation.ToQ());
    }

    public void ApplySettings()
    {
        RigidBody? rb = Component;
        if (rb is null)
        {
            Body.MotionType = MotionType.Static;
            return;
        }

        MotionType wanted = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (Body.MotionType != wanted)
        {
            Body.MotionType = wanted;
        }

        float dt = World.StepLength;
        float linear = rb.Drag * dt / (1f + (rb.Drag * dt));
        float angular = rb.AngularDrag * dt / (1f + (rb.AngularDrag * dt));
        Body.Damping = (Math.Clamp(linear, 0f, 1f), Math.Clamp(angular, 0f, 1f));
        Body.AffectedByGravity = rb.UseGravity;
        Body.EnableCcd = rb.CollisionDetection != CollisionDetectionMode.Discrete;
        Body.DeactivationThreshold = (rb.SleepThreshold, rb.SleepThreshold);
        Body.AllowedMotion = ToMotionAxes(rb.Constraints);
    }

    public Vector3 InertiaTimes(Vector3 angularAcceleration)
    {
        // Inverse of the world inverse inertia, through the body's rotation and principal moments.
        Quaternion rotation = Body.Orientation.ToQ();
        Vector3 local = Vector3.Transform(angularAcceleration, Quaternion.Inverse(rotation));
        return Vector3.Transform(local * InertiaDiagonal, rotation);
    }

    /// <summary>
    /// Changes the velocity at once (Jitter would hold an impulse until the next step, and the
    /// wheels, which push one after another, must see each other's pushes).
    /// </summary>
    public void ApplyImpulse(Vector3 impulse, Vector3? worldPoint)
    {
        if (!IsDynamic)
        {
            return;
        }

        Vector3 inverseMass = Body.Data.InverseMassVector.ToV();
        Body.Velocity = (Body.Velocity.ToV() + (impulse * inverseMass)).ToJ();
        if (worldPoint is not null)
        {
            Vector3 r = worldPoint.Value - Body.Position.ToV();
            Body.AngularVelocity = (Body.AngularVelocity.ToV() + MulInverseInertia(Vector3.Cross(r, impulse))).ToJ();
        }
    }

    public void AddAngularImpulse(Vector3 angularImpulse)
    {
        if (!IsDynamic)
        {
            return;
        }

        Vector3 delta = MulInverseInertia(angularImpulse);
        Body.AngularVelocity = (Body.AngularVelocity.ToV() + delta).ToJ();
    }

    public Vector3 MulInverseInertia(Vector3 v)
    {
        ref readonly JSymmetricMatrix m = ref Body.Data.InverseInertiaWorld;
        return new Vector3(
            (m.M11 * v.X) + (m.M12 * v.Y) + (m.M13 * v.Z),
            (m.M12 * v.X) + (m.M22 * v.Y) + (m.M23 * v.Z),
            (m.M13 * v.X) + (m.M23 * v.Y) + (m.M33 * v.Z));
    }

    /// <summary>Inverse of the effective mass of the body at <paramref name="r"/> (from the centre of mass) along <paramref name="direction"/>.</summary>
    public float InverseEffectiveMass(Vector3 r, Vector3 direction)
    {
        if (!IsDynamic)
        {
            return 0f;
        }

        Vector3 inverseMass = Body.Data.InverseMassVector.ToV();
        Vector3 rxd = Vector3.Cross(r, direction);
        return Vector3.Dot(inverseMass * direction, direction) + Vector3.Dot(rxd, MulInverseInertia(rxd));
    }

    public void AddShape(RigidBodyShape shape) => Body.AddShape(shape, MassInertiaUpdateMode.Preserve);

    private static MotionAxes ToMotionAxes(RigidBodyConstraints constraints)
    {
        MotionAxes axes = MotionAxes.All;
        if ((constraints & RigidBodyConstraints.FreezePositionX) != 0)
        {
            axes &= ~MotionAxes.LinearX;
        }

        if ((constraints & RigidBodyConstraints.FreezePositionY) != 0)
        {
            axes &= ~MotionAxes.LinearY;
        }

        if ((constraints & RigidBodyConstraints.FreezePositionZ) != 0)
        {
            axes &= ~MotionAxes.LinearZ;
        }

        if ((constraints & RigidBodyConstraints.FreezeRotationX) != 0)
        {
            axes &= ~MotionAxes.AngularX;
        }

        if ((constraints & RigidBodyConstraints.FreezeRotationY) != 0)
        {
            axes &= ~MotionAxes.AngularY;
        }

        if ((constraints & RigidBodyConstraints.FreezeRotationZ) != 0)
        {
            axes &= ~MotionAxes.AngularZ;
        }

        return axes;
    }
}
