using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Physics.Internal;

namespace Zelk.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private const int GripIterations = 3;

    private readonly List<WheelCollider> groundedWheels = new();

    /// <summary>
    /// Runs every wheel before the simulation. First every wheel finds the ground and its spring
    /// and damper push the body; then the tyres grip, in a few passes that see each other's
    /// pushes (left and right wheels would otherwise fight through the body's roll). Grip that
    /// stops the sliding within this step is applied in full (static friction, this step's
    /// gravity included), so a parked car neither creeps nor shakes; past the curve's peak the
    /// tyre slides. Wheels run in creation order.
    /// </summary>
    private void StepWheels(float dt)
    {
        groundedWheels.Clear();
        for (int i = 0; i < wheels.Count; i++)
        {
            WheelCollider wheel = wheels[i];
            if (wheel.BodyDirty)
            {
                wheel.Body = wheel.GetComponentInParent<RigidBody>();
                wheel.BodyDirty = false;
            }

            if (wheel.Body?.Handle is not { IsDynamic: true, Removed: false } handle || !wheel.IsActiveAndEnabled)
            {
                wheel.Grounded = false;
                continue;
            }

            if (Suspend(wheel, handle, dt))
            {
                groundedWheels.Add(wheel);
            }
        }

        for (int pass = 0; pass < GripIterations; pass++)
        {
            for (int i = 0; i < groundedWheels.Count; i++)
            {
                Grip(groundedWheels[i], dt);
            }
        }

        for (int i = 0; i < groundedWheels.Count; i++)
        {
            WheelCollider wheel = groundedWheels[i];
            wheel.Hit.ForwardSlip = (wheel.AngularVelocity * wheel.Radius) - Vector3.Dot(ContactVelocity(wheel, wheel.Body!.Handle!), wheel.Hit.ForwardDir);
            wheel.RollAngle = WrapAngle(wheel.RollAngle + (wheel.AngularVelocity * dt));
        }
    }

    /// <summary>Casts for the ground, spins the wheel by motor and brake, and pushes the body with the spring. True when grounded.</summary>
    private bool Suspend(WheelCollider wheel, BodyHandle handle, float dt)
    {
        float motor = float.IsFinite(wheel.MotorTorque) ? wheel.MotorTorque : 0f;
        float brake = float.IsFinite(wheel.BrakeTorque) ? Math.Max(0f, wheel.BrakeTorque) : 0f;
        float steer = float.IsFinite(wheel.SteerAngle) ? wheel.SteerAngle : 0f;
        float radius = wheel.Radius;
        float distance = wheel.SuspensionDistance;
        float wheelInertia = 0.5f * wheel.Mass * radius * radius;

        Transform mount = wheel.Transform;
        Quaternion mountRotation = mount.Rotation;
        Vector3 up = Vector3.Transform(Vector3.UnitY, mountRotation);
        Vector3 top = mount.TransformPoint(wheel.Center);
        int mask = wheel.GroundLayers & Layers.MaskFor(wheel.GameObject.Layer);

        bool found;
        RaycastHit hit;
        if (wheel.Cast == SuspensionCast.Sphere)
        {
            // Start a radius higher so a fully compressed wheel still finds the ground it sits on.
            found = SphereCastExcluding(top + (up * radius), radius, -up, out hit, distance + radius, mask, QueryTriggerInteraction.Ignore, handle);
        }
        else
        {
            found = RaycastExcluding(top, -up, out hit, distance + radius, mask, QueryTriggerInteraction.Ignore, handle);
        }

        float rawTravel = hit.Distance - radius;

        // Rolling resistance works like a gentle brake, from the load of the last step.
        float resistance = float.IsFinite(wheel.RollingResistance) ? Math.Max(0f, wheel.RollingResistance) * wheel.Hit.Force * radius : 0f;
        brake += resistance;
        wheel.HoldTorque = brake;
        float angular = wheel.AngularVelocity + (motor / wheelInertia * dt);
        float brakeStep = brake / wheelInertia * dt;
        wheel.Locked = false;
        if (Math.Abs(angular) <= brakeStep)
        {
            angular = 0f;
            wheel.Locked = brake > 0f;
        }
        else
        {
            angular -= MathF.Sign(angular) * brakeStep;
        }

        if (!found || rawTravel > distance)
        {
            wheel.Grounded = false;
            wheel.Travel = distance;
            wheel.Hit = default;
            wheel.AngularVelocity = angular * 0.995f;
            wheel.RollAngle = WrapAngle(wheel.RollAngle + (wheel.AngularVelocity * dt));
            return false;
        }

        wheel.AngularVelocity = angular;
        Vector3 normal = hit.Normal.LengthSquared() > 0.5f ? hit.Normal : up;
        float travel = Math.Max(rawTravel, 0f);
        float compression = distance - travel;

        Quaternion steered = mountRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, steer * (MathF.PI / 180f));
        Vector3 heading = Vector3.Transform(Vector3.UnitZ, steered);
        Vector3 forward = heading - (normal * Vector3.Dot(heading, normal));
        forward = forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : Vector3.Normalize(Vector3.Cross(Vector3.Transform(Vector3.UnitX, steered), normal));

        wheel.Hit = new WheelHit
        {
            Point = hit.Point,
            Normal = normal,
            ForwardDir = forward,
            SidewaysDir = Vector3.Cross(normal, forward),
            Collider = hit.Collider,
        };
        wheel.ApplyAt = hit.Point + (up * wheel.ForceAppPointDistance);
        wheel.ForwardTotal = 0f;
        wheel.SideTotal = 0f;

        Vector3 relative = ContactVelocity(wheel, handle);
        JointSpring spring = wheel.SuspensionSpring;
        float rest = Math.Clamp(spring.TargetPosition, 0f, 1f) * distance;
        float load = (spring.Spring * (compression - rest)) - (spring.Damper * Vector3.Dot(relative, up));
        if (rawTravel < 0f)
        {
            // Past the end of the travel: a stiff bump stop keeps the body off the ground.
            load += spring.Spring * 4f * -rawTravel;
        }

        load = Math.Max(0f, load);
        wheel.Hit.Force = load;
        wheel.Travel = travel;
        wheel.Grounded = true;

        Vector3 impulse = up * (load * dt);
        if (JitterMath.IsFinite(impulse))
        {
            handle.ApplyImpulse(impulse, wheel.ApplyAt);
            if (hit.Collider.State.Body is { IsDynamic: true } ground)
            {
                ground.ApplyImpulse(-impulse, hit.Point);
            }
        }

        return true;
    }

    /// <summary>One grip pass: the extra tyre force that would stop the contact sliding, kept within the friction curves.</summary>
    private void Grip(WheelCollider wheel, float dt)
    {
        BodyHandle handle = wheel.Body!.Handle!;
        ref WheelHit hit = ref wheel.Hit;
        float radius = wheel.Radius;
        float wheelInertia = 0.5f * wheel.Mass * radius * radius;
        float load = hit.Force;
        if (load <= 0f)
        {
            return;
        }

        // What the contact would slide at by the end of the step: this step's gravity is still to come.
        Vector3 predicted = ContactVelocity(wheel, handle) + (handle.Body.AffectedByGravity ? gravity * dt : Vector3.Zero);
        float forwardSpeed = Vector3.Dot(predicted, hit.ForwardDir);
        float sideSpeed = Vector3.Dot(predicted, hit.SidewaysDir);

        Vector3 ra = wheel.ApplyAt - handle.Body.Position.ToV();
        float inverseForward = handle.InverseEffectiveMass(ra, hit.ForwardDir);
        float inverseSide = handle.InverseEffectiveMass(ra, hit.SidewaysDir);
        BodyHandle? ground = hit.Collider.State.Body;
        if (ground is { IsDynamic: true })
        {
            Vector3 rg = hit.Point - ground.Body.Position.ToV();
            inverseForward += ground.InverseEffectiveMass(rg, hit.ForwardDir);
            inverseSide += ground.InverseEffectiveMass(rg, hit.SidewaysDir);
        }

        WheelFrictionCurve fc = wheel.ForwardFriction;
        WheelFrictionCurve sc = wheel.SidewaysFriction;
        float slip = (wheel.AngularVelocity * radius) - forwardSpeed;

        float forwardTotal;
        if (wheel.Locked)
        {
            forwardTotal = wheel.ForwardTotal + (slip / (dt * Math.Max(inverseForward, 1e-9f)));
            float hold = wheel.HoldTorque / radius;
            forwardTotal = Math.Clamp(forwardTotal, -hold, hold);
        }
        else
        {
            forwardTotal = wheel.ForwardTotal + (slip / (dt * ((radius * radius / wheelInertia) + inverseForward)));
        }

        float peakForward = fc.ExtremumValue * fc.Stiffness * load;
        if (Math.Abs(forwardTotal) > peakForward)
        {
            forwardTotal = MathF.Sign(forwardTotal) * fc.Evaluate(Math.Max(Math.Abs(slip), fc.ExtremumSlip)) * fc.Stiffness * load;
        }

        float sideTotal = wheel.SideTotal - (sideSpeed / (dt * Math.Max(inverseSide, 1e-9f)));
        float peakSide = sc.ExtremumValue * sc.Stiffness * load;
        if (Math.Abs(sideTotal) > peakSide)
        {
            sideTotal = MathF.Sign(sideTotal) * sc.Evaluate(Math.Max(Math.Abs(sideSpeed), sc.ExtremumSlip)) * sc.Stiffness * load;
        }

        // One contact patch: both directions share the grip.
        float limit = Math.Max(peakForward, peakSide);
        float magnitude = MathF.Sqrt((forwardTotal * forwardTotal) + (sideTotal * sideTotal));
        if (magnitude > limit && magnitude > 0f)
        {
            float scale = limit / magnitude;
            forwardTotal *= scale;
            sideTotal *= scale;
        }

        float forwardStep = forwardTotal - wheel.ForwardTotal;
        float sideStep = sideTotal - wheel.SideTotal;
        wheel.ForwardTotal = forwardTotal;
        wheel.SideTotal = sideTotal;

        Vector3 impulse = ((hit.ForwardDir * forwardStep) + (hit.SidewaysDir * sideStep)) * dt;
        if (!JitterMath.IsFinite(impulse))
        {
            return;
        }

        handle.ApplyImpulse(impulse, wheel.ApplyAt);
        if (ground is { IsDynamic: true })
        {
            ground.ApplyImpulse(-impulse, hit.Point);
        }

        if (!wheel.Locked)
        {
            wheel.AngularVelocity -= forwardStep * radius * dt / wheelInertia;
        }

        hit.SidewaysSlip = sideSpeed;
    }

    /// <summary>Velocity of the body where the tyre pushes, relative to the ground under it.</summary>
    private static Vector3 ContactVelocity(WheelCollider wheel, BodyHandle handle)
    {
        var body = handle.Body;
        Vector3 r = wheel.ApplyAt - body.Position.ToV();
        Vector3 velocity = body.Velocity.ToV() + Vector3.Cross(body.AngularVelocity.ToV(), r);
        if (wheel.Hit.Collider?.State.Body is { IsStatic: false } ground)
        {
            Vector3 rg = wheel.Hit.Point - ground.Body.Position.ToV();
            velocity -= ground.Body.Velocity.ToV() + Vector3.Cross(ground.Body.AngularVelocity.ToV(), rg);
        }

        return velocity;
    }

    private static float WrapAngle(float radians)
    {
        const float full = 2f * MathF.PI;
        radians %= full;
        return radians < 0f ? radians + full : radians;
    }
}
