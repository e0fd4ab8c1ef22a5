using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Physics.Internal;

namespace Zelk.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Runs every wheel before the simulation: find the ground, then spring, damper and tyre grip
    /// as impulses on the body at the contact. Grip that would stop the sliding within this step is
    /// applied in full (static friction, gravity of the step included), so a parked car stays put
    /// on a slope instead of creeping or shaking; beyond the curve's peak the tyre slides.
    /// Wheels run one after another and see each other's impulses, in creation order.
    /// </summary>
    private void StepWheels(float dt)
    {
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

            StepWheel(wheel, handle, dt);
        }
    }

    private void StepWheel(WheelCollider wheel, BodyHandle handle, float dt)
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
        float rawTravel;
        if (wheel.Cast == SuspensionCast.Sphere)
        {
            // Start a radius higher so a fully compressed wheel still finds the ground it sits on.
            found = SphereCastExcluding(top + (up * radius), radius, -up, out hit, distance + radius, mask, QueryTriggerInteraction.Ignore, handle);
            rawTravel = hit.Distance - radius;
        }
        else
        {
            found = RaycastExcluding(top, -up, out hit, distance + radius, mask, QueryTriggerInteraction.Ignore, handle);
            rawTravel = hit.Distance - radius;
        }

        float angular = wheel.AngularVelocity + (motor / wheelInertia * dt);
        float brakeStep = brake / wheelInertia * dt;
        bool locked = false;
        if (Math.Abs(angular) <= brakeStep)
        {
            angular = 0f;
            locked = brake > 0f;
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
            return;
        }

        var body = handle.Body;
        Vector3 bodyPosition = body.Position.ToV();
        Vector3 point = hit.Point;
        Vector3 normal = hit.Normal.LengthSquared() > 0.5f ? hit.Normal : up;
        float travel = Math.Max(rawTravel, 0f);
        float compression = distance - travel;

        Vector3 applyAt = point + (up * wheel.ForceAppPointDistance);
        BodyHandle? ground = hit.Collider.State.Body;
        Vector3 groundVelocity = Vector3.Zero;
        if (ground is { IsStatic: false })
        {
            Vector3 rg = point - ground.Body.Position.ToV();
            groundVelocity = ground.Body.Velocity.ToV() + Vector3.Cross(ground.Body.AngularVelocity.ToV(), rg);
        }

        Vector3 r = point - bodyPosition;
        Vector3 relative = body.Velocity.ToV() + Vector3.Cross(body.AngularVelocity.ToV(), r) - groundVelocity;

        JointSpring spring = wheel.SuspensionSpring;
        float load = (spring.Spring * (compression - (Math.Clamp(spring.TargetPosition, 0f, 1f) * distance))) - (spring.Damper * Vector3.Dot(relative, up));
        if (rawTravel < 0f)
        {
            // Past the end of the travel: a stiff bump stop keeps the body off the ground.
            load += spring.Spring * 4f * -rawTravel;
        }

        load = Math.Max(0f, load);

        Quaternion steered = mountRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, steer * (MathF.PI / 180f));
        Vector3 heading = Vector3.Transform(Vector3.UnitZ, steered);
        Vector3 forward = heading - (normal * Vector3.Dot(heading, normal));
        forward = forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : Vector3.Normalize(Vector3.Cross(Vector3.Transform(Vector3.UnitX, steered), normal));
        Vector3 side = Vector3.Cross(normal, forward);

        // What the contact would slide at by the end of the step if the tyre did nothing.
        Vector3 predicted = relative + (body.AffectedByGravity ? gravity * dt : Vector3.Zero);
        float forwardSpeed = Vector3.Dot(predicted, forward);
        float sideSpeed = Vector3.Dot(predicted, side);

        Vector3 ra = applyAt - bodyPosition;
        float inverseForward = handle.InverseEffectiveMass(ra, forward);
        float inverseSide = handle.InverseEffectiveMass(ra, side);
        if (ground is { IsDynamic: true })
        {
            Vector3 rg = point - ground.Body.Position.ToV();
            inverseForward += ground.InverseEffectiveMass(rg, forward);
            inverseSide += ground.InverseEffectiveMass(rg, side);
        }

        WheelFrictionCurve fc = wheel.ForwardFriction;
        WheelFrictionCurve sc = wheel.SidewaysFriction;
        float slip = (angular * radius) - forwardSpeed;
        float stickForward;
        if (locked)
        {
            stickForward = slip / (dt * Math.Max(inverseForward, 1e-9f));
            float hold = brake / radius;
            if (Math.Abs(stickForward) > hold)
            {
                stickForward = MathF.Sign(stickForward) * hold;
            }
        }
        else
        {
            stickForward = slip / (dt * ((radius * radius / wheelInertia) + inverseForward));
        }

        float peakForward = fc.ExtremumValue * fc.Stiffness * load;
        float forwardForce = Math.Abs(stickForward) <= peakForward
            ? stickForward
            : MathF.Sign(stickForward) * fc.Evaluate(Math.Max(Math.Abs(slip), fc.ExtremumSlip)) * fc.Stiffness * load;

        float stickSide = -sideSpeed / (dt * Math.Max(inverseSide, 1e-9f));
        float peakSide = sc.ExtremumValue * sc.Stiffness * load;
        float sideForce = Math.Abs(stickSide) <= peakSide
            ? stickSide
            : MathF.Sign(stickSide) * sc.Evaluate(Math.Max(Math.Abs(sideSpeed), sc.ExtremumSlip)) * sc.Stiffness * load;

        // One contact patch: both directions share the grip.
        float limit = Math.Max(peakForward, peakSide);
        float magnitude = MathF.Sqrt((forwardForce * forwardForce) + (sideForce * sideForce));
        if (magnitude > limit && magnitude > 0f)
        {
            float scale = limit / magnitude;
            forwardForce *= scale;
            sideForce *= scale;
        }

        Vector3 impulse = ((up * load) + (forward * forwardForce) + (side * sideForce)) * dt;
        if (JitterMath.IsFinite(impulse))
        {
            handle.ApplyImpulse(impulse, applyAt);
            if (ground is { IsDynamic: true })
            {
                ground.ApplyImpulse(-impulse, point);
            }
        }

        if (!locked)
        {
            angular -= forwardForce * radius * dt / wheelInertia;
        }

        wheel.AngularVelocity = float.IsFinite(angular) ? angular : 0f;
        wheel.RollAngle = WrapAngle(wheel.RollAngle + (wheel.AngularVelocity * dt));
        wheel.Travel = travel;
        wheel.Grounded = true;
        wheel.Hit = new WheelHit
        {
            Point = point,
            Normal = normal,
            ForwardDir = forward,
            SidewaysDir = side,
            Force = load,
            ForwardSlip = slip,
            SidewaysSlip = sideSpeed,
            Collider = hit.Collider,
        };
    }

    private static float WrapAngle(float radians)
    {
        const float full = 2f * MathF.PI;
        radians %= full;
        return radians < 0f ? radians + full : radians;
    }
}
