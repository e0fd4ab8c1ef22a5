/*
 * Collects the IK requests of one animator and applies them to its rig in a single pass. Handlers
 * on the game object call the setters from inside RunIKPass, which only store values in shared
 * fields. The pass then bends the spine, turns the chest and head and solves the four limbs, in
 * that order. It ends by clearing the weights and leans, so a request made after the pass waits
 * for the next one.
 */
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Mathematics;

namespace Zelk.Engine.Animation;

/// <summary>The IK goals of an animator: set in <see cref="IAnimatorIKHandler.OnAnimatorIK"/>, applied after it, cleared after each pass.</summary>
public sealed partial class Animator
{
    private const int LeanLimit = 8;

    /// <summary>
    /// Indexed by AvatarIKGoal, so the length must match that enum's four values.
    /// </summary>
    [NotCopied]
    private readonly Goal[] goals = new Goal[4];

    [NotCopied]
    private readonly Hint[] hints = new Hint[4];

    /// <summary>
    /// Only the first leanCount entries count; later ones may be left over from earlier passes.
    /// </summary>
    [NotCopied]
    private readonly Lean[] leans = new Lean[LeanLimit];

    [NotCopied]
    private readonly List<IAnimatorIKHandler> ikHandlers = new();

    [NotCopied]
    private int leanCount;

    [NotCopied]
    private Vector3 lookAtPosition;

    /// <summary>
    /// X is the overall weight, Y the body share, Z the head share and W the clamp.
    /// </summary>
    [NotCopied]
    private Vector4 lookAtWeights;

    /// <summary>
    /// A position alone does nothing: ApplyLimb ignores it until the position weight is above zero.
    /// </summary>
    public void SetIKPosition(AvatarIKGoal goal, Vector3 position) => goals[(int)goal].Position = position;

    public void SetIKPositionWeight(AvatarIKGoal goal, float weight) => goals[(int)goal].PositionWeight = Math.Clamp(weight, 0f, 1f);

    public void SetIKRotation(AvatarIKGoal goal, Quaternion rotation) => goals[(int)goal].Rotation = rotation;

    public void SetIKRotationWeight(AvatarIKGoal goal, float weight) => goals[(int)goal].RotationWeight = Math.Clamp(weight, 0f, 1f);

    public void SetIKHintPosition(AvatarIKHint hint, Vector3 position) => hints[(int)hint].Position = position;

    public void SetIKHintPositionWeight(AvatarIKHint hint, float weight) => hints[(int)hint].Weight = Math.Clamp(weight, 0f, 1f);

    public void SetLookAtPosition(Vector3 position) => lookAtPosition = position;

    /// <summary>
    /// How much the head (and chest, by <paramref name="bodyWeight"/>) turn to the look-at point;
    /// <paramref name="clampWeight"/> 0 lets them turn all the way round, 0.5 up to 90 degrees, 1 not at all.
    /// </summary>
    public void SetLookAtWeight(float weight, float bodyWeight = 0f, float headWeight = 1f, float clampWeight = 0.5f) =>
        lookAtWeights = new Vector4(Math.Clamp(weight, 0f, 1f), Math.Clamp(bodyWeight, 0f, 1f), Math.Clamp(headWeight, 0f, 1f), Math.Clamp(clampWeight, 0f, 1f));

    /// <summary>Bends the spine, chest and upper chest together by <paramref name="degrees"/> about <paramref name="localAxis"/> (in this object's space), times <paramref name="weight"/>.</summary>
    public void AddSpineLean(Vector3 localAxis, float degrees, float weight)
    {
        // A ninth lean in one pass is dropped silently. A near-zero axis is refused because it
        // can't be normalised, and a non-finite angle would spoil the bone rotations.
        if (leanCount < LeanLimit && localAxis.LengthSquared() > 1e-12f && float.IsFinite(degrees))
        {
            // The weight is folded into the angle: 30 degrees at weight 0.5 is stored as 15.
            leans[leanCount++] = new Lean(Vector3.Normalize(localAxis), degrees * Math.Clamp(weight, 0f, 1f));
        }
    }

    private void RunIKPass()
    {
        GameObject.GetComponents(ikHandlers);
        foreach (IAnimatorIKHandler handler in ikHandlers)
        {
            // Only a handler that is a Behaviour can be switched off; any other kind is called
            // regardless.
            if (handler is Behaviour { IsActiveAndEnabled: false })
            {
                continue;
            }

            try
            {
                handler.OnAnimatorIK(0);
            }
            catch (Exception exception)
            {
                // The exception stops here, so the remaining handlers still run and the goals
                // still get applied and cleared.
                Runtime.ReportHookException(exception, handler as Behaviour, "OnAnimatorIK");
            }
        }

        ikHandlers.Clear();
        if (Rig is { } rig)
        {
            // Torso first, limbs last: the arms hang from the spine, so bending it after solving
            // them would pull the hands off their targets.
            ApplySpineLeans(rig);
            ApplyLookAt(rig);
            ApplyLimb(rig, AvatarIKGoal.LeftFoot, AvatarIKHint.LeftKnee, HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot, Transform.Forward);
            ApplyLimb(rig, AvatarIKGoal.RightFoot, AvatarIKHint.RightKnee, HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot, Transform.Forward);
            ApplyLimb(rig, AvatarIKGoal.LeftHand, AvatarIKHint.LeftElbow, HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand, -Transform.Forward);
            ApplyLimb(rig, AvatarIKGoal.RightHand, AvatarIKHint.RightElbow, HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand, -Transform.Forward);
        }

        // Goals are per frame: a handler that stops setting them lets the limbs go back to the clip.
        Array.Clear(goals);
        Array.Clear(hints);
        leanCount = 0;
        // Zero weight is enough to disable the look-at; the old point stays stored but goes unread
        // until a weight is set again.
        lookAtWeights = Vector4.Zero;
    }

    private void ApplySpineLeans(HumanoidRig rig)
    {
        for (int i = 0; i < leanCount; i++)
        {
            Vector3 axis = Transform.TransformDirection(leans[i].Axis);
            // Each of the three bones takes a third, and a child bone inherits its parents' turn,
            // so 30 degrees adds up as 10 + 10 + 10. A rig without an upper chest bends only 20.
            Quaternion share = Quaternion.CreateFromAxisAngle(axis, leans[i].Degrees * MathEx.Deg2Rad / 3f);
            foreach (HumanBone bone in (ReadOnlySpan<HumanBone>)[HumanBone.Spine, HumanBone.Chest, HumanBone.UpperChest])
            {
                if (rig[bone] is { } transform)
                {
                    transform.Rotation = share * transform.Rotation;
                }
            }
        }
    }

    private void ApplyLookAt(HumanoidRig rig)
    {
        float weight = lookAtWeights.X;
        if (weight <= 0f || rig[HumanBone.Head] is not { } head)
        {
            return;
        }

        // Maps the clamp to an angle: 0 gives 180 degrees, 0.5 gives 90 and 1 gives 0.
        float maxDegrees = 180f * (1f - lookAtWeights.W);
        float body = weight * lookAtWeights.Y;
        if (body > 0f)
        {
            Transform? chest = rig[HumanBone.UpperChest] ?? rig[HumanBone.Chest];
            if (chest is not null)
            {
                // The chest goes before the head, at half the body weight. The head's call then
                // measures its direction afresh, so it only covers the angle the chest left over.
                TurnTowards(chest, head.Position, body * 0.5f, maxDegrees);
            }
        }

        TurnTowards(head, head.Position, weight * lookAtWeights.Z, maxDegrees);
    }

    // Turns bone so that the forward of the head (seen from eye) points at the look-at point.
    private void TurnTowards(Transform bone, Vector3 eye, float weight, float maxDegrees)
    {
        Vector3 wanted = lookAtPosition - eye;
        // A point practically at the eye gives no direction to turn to.
        if (wanted.LengthSquared() < 1e-8f)
        {
            return;
        }

        // Both lookups rely on ApplyLookAt having checked that the rig and its head exist.
        Vector3 forward = Rig![HumanBone.Head]!.Forward;
        Quaternion turn = MathEx.FromToRotation(forward, Vector3.Normalize(wanted));
        // The limit applies before the weight: a point 120 degrees away with a limit of 90 and
        // weight 0.5 turns the bone 45 degrees, not 60.
        turn = MathEx.RotateTowards(Quaternion.Identity, turn, maxDegrees);
        bone.Rotation = Quaternion.Slerp(Quaternion.Identity, turn, weight) * bone.Rotation;
    }

    private void ApplyLimb(HumanoidRig rig, AvatarIKGoal goalId, AvatarIKHint hintId, HumanBone upperBone, HumanBone lowerBone, HumanBone endBone, Vector3 bendDirection)
    {
        Goal goal = goals[(int)goalId];
        // Needs a weight above zero and all three bones; a limb lacking one keeps its clip pose.
        if ((goal.PositionWeight <= 0f && goal.RotationWeight <= 0f) || rig[upperBone] is not { } upper || rig[lowerBone] is not { } lower || rig[endBone] is not { } end)
        {
            return;
        }

        if (goal.PositionWeight > 0f)
        {
            Hint hint = hints[(int)hintId];
            // The weight moves the target, not the solved angles: with the goal 0.4 away from the
            // posed end, weight 0.25 asks the limb to reach 0.1 towards it.
            Vector3 target = Vector3.Lerp(end.Position, goal.Position, goal.PositionWeight);
            TwoBoneIK.Solve(upper, lower, end, target, bendDirection, hint.Weight > 0f ? hint.Position : null, hint.Weight);
        }

        // Must follow the solve, which turns the upper and lower bones and carries the end bone
        // round with them.
        if (goal.RotationWeight > 0f)
        {
            end.Rotation = Quaternion.Slerp(end.Rotation, goal.Rotation, goal.RotationWeight);
        }
    }

    private struct Goal
    {
        public Vector3 Position;
        public Quaternion Rotation;
        public float PositionWeight;
        public float RotationWeight;
    }

    private struct Hint
    {
        public Vector3 Position;
        public float Weight;
    }

    private readonly record struct Lean(Vector3 Axis, float Degrees);
}
