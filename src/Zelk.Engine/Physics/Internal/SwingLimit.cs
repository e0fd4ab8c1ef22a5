using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Jitter2.Unmanaged;

namespace Zelk.Engine.Physics.Internal;

/// <summary>
/// Keeps an axis on the second body within a cone around an axis on the first: a limb's swing.
/// Jitter's own cone limit only switches on once the limit is already passed, so a limb turning
/// at ragdoll-impact speeds (20-30°/step at 50 Hz) sails far past it and is then eased back over
/// many frames. This one is speculative: whenever the limb could reach the edge within the step it
/// lets it close exactly the remaining gap and stops it there.
/// </summary>
internal sealed unsafe class SwingLimit : Constraint<SwingLimit.SwingLimitData>
{
    /// <summary>The solver's view of one swing limit; the header mirrors Jitter's constraint data.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct SwingLimitData
    {
        internal int Internal;
        internal uint DispatchId;
        internal ulong ConstraintId;

        public JHandle<RigidBodyData> Body1;
        public JHandle<RigidBodyData> Body2;

        public JVector LocalAxis1;
        public JVector LocalAxis2;

        /// <summary>The world direction that swings the second axis away from the first, this step.</summary>
        public JVector Direction;

        public float MaxAngle;
        public float BiasFactor;
        public float Softness;
        public float EffectiveMass;
        public float AccumulatedImpulse;
        public float Bias;
        public int Active;
    }

    private static readonly uint RegisteredDispatchId = RegisterFullConstraint(&PrepareSwingLimit, &IterateSwingLimit);

    protected override void Create()
    {
        DispatchId = RegisteredDispatchId;
        base.Create();
    }

    public override void ResetWarmStart() => Data.AccumulatedImpulse = 0f;

    /// <summary>Sets the cone from the middle of the cone (on body 1) and the limb axis (on body 2), both in world space now.</summary>
    public void Initialize(JVector coneMiddle, JVector limbAxis, float maxAngleRadians)
    {
        ref SwingLimitData data = ref Data;
        JVector.NormalizeInPlace(ref coneMiddle);
        JVector.NormalizeInPlace(ref limbAxis);
        JVector.ConjugatedTransform(coneMiddle, data.Body1.Data.Orientation, out data.LocalAxis1);
        JVector.ConjugatedTransform(limbAxis, data.Body2.Data.Orientation, out data.LocalAxis2);
        data.MaxAngle = maxAngleRadians;
        data.BiasFactor = DefaultAngularLimitBias;
        data.Softness = DefaultAngularLimitSoftness;
        data.AccumulatedImpulse = 0f;
        data.Active = 0;
    }

    /// <summary>The current angle, in radians, between the limb axis and the middle of the cone.</summary>
    public float Angle
    {
        get
        {
            ref SwingLimitData data = ref Data;
            JVector.Transform(data.LocalAxis1, data.Body1.Data.Orientation, out JVector a1);
            JVector.Transform(data.LocalAxis2, data.Body2.Data.Orientation, out JVector a2);
            return MathF.Acos(Math.Clamp(JVector.Dot(a1, a2), -1f, 1f));
        }
    }

    private static void PrepareSwingLimit(ref ConstraintData constraint, in TimeStep step)
    {
        ref SwingLimitData data = ref Unsafe.As<ConstraintData, SwingLimitData>(ref constraint);
        ref RigidBodyData body1 = ref data.Body1.Data;
        ref RigidBodyData body2 = ref data.Body2.Data;

        JVector.Transform(data.LocalAxis1, body1.Orientation, out JVector a1);
        JVector.Transform(data.LocalAxis2, body2.Orientation, out JVector a2);
        float angle = MathF.Acos(Math.Clamp(JVector.Dot(a1, a2), -1f, 1f));
        float error = angle - data.MaxAngle;

        // Rotating body 2 about a1 x a2 (or body 1 the other way) opens the angle.
        JVector direction = JVector.Cross(a1, a2);
        float sine = direction.Length();
        float reach = (body2.AngularVelocity - body1.AngularVelocity).Length() * step.StepDt;
        if (sine < 1e-5f || error + reach < 0f)
        {
            // Out of reach of the edge this step, or the axes lie straight (no swing to limit).
            data.Active = 0;
            data.AccumulatedImpulse = 0f;
            return;
        }

        direction *= 1f / sine;
        data.Direction = direction;
        float inverseMass = JVector.Transform(direction, body1.InverseInertiaWorld) * direction +
                            JVector.Transform(direction, body2.InverseInertiaWorld) * direction;
        data.EffectiveMass = 1f / (inverseMass + (data.Softness * step.InverseSubstepDt));

        // Inside the cone the limb may still close the gap this step; past it, it is pushed back gently.
        data.Bias = error > 0f ? error * data.BiasFactor * step.InverseStepDt : error * step.InverseStepDt;
        data.Active = 1;

        JVector warm = data.AccumulatedImpulse * direction;
        body1.AngularVelocity -= JVector.Transform(warm, body1.InverseInertiaWorld);
        body2.AngularVelocity += JVector.Transform(warm, body2.InverseInertiaWorld);
    }

    private static void IterateSwingLimit(ref ConstraintData constraint, in TimeStep step)
    {
        ref SwingLimitData data = ref Unsafe.As<ConstraintData, SwingLimitData>(ref constraint);
        if (data.Active == 0)
        {
            return;
        }

        ref RigidBodyData body1 = ref data.Body1.Data;
        ref RigidBodyData body2 = ref data.Body2.Data;
        JVector direction = data.Direction;
        float opening = (body2.AngularVelocity - body1.AngularVelocity) * direction;
        float lambda = -data.EffectiveMass * (opening + data.Bias + (data.AccumulatedImpulse * data.Softness * step.InverseSubstepDt));

        // Only ever closes the angle: the limit pushes, it never pulls.
        float before = data.AccumulatedImpulse;
        data.AccumulatedImpulse = MathF.Min(before + lambda, 0f);
        lambda = data.AccumulatedImpulse - before;

        JVector impulse = lambda * direction;
        body1.AngularVelocity -= JVector.Transform(impulse, body1.InverseInertiaWorld);
        body2.AngularVelocity += JVector.Transform(impulse, body2.InverseInertiaWorld);
    }
}
