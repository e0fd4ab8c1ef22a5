/*
 * Poses the right arm and head anew on each IK callback, working from the target's current
 * position, so the aim follows a target that moves.
 */
using System.Numerics;
using Zelk.Engine.Animation;
using Zelk.Engine.Core;

namespace Zelk.Game.Content.Scenes.Showcase;

/// <summary>Raises the right arm to point the held gun at a target, and the head to look at it, through IK.</summary>
public sealed class Aimer : Behaviour, IAnimatorIKHandler
{
    public Transform? Target;

    public void OnAnimatorIK(int layerIndex)
    {
        Animator? animator = GetComponent<Animator>();
        if (animator is null || Target is null)
        {
            return;
        }

        // Lifts the aim from the target's root to its upper body. TracerGun adds the same 1.3 to
        // find its hit point, so change both or the gun and its tracers disagree.
        Vector3 aim = Target.Position + new Vector3(0f, 1.3f, 0f);
        Vector3 shoulder = animator.GetBoneTransform(HumanBone.RightUpperArm)?.Position ?? Transform.Position;
        // Puts the hand half a unit from the shoulder along the line of aim, however far off the
        // target is.
        Vector3 reach = shoulder + (Vector3.Normalize(aim - shoulder) * 0.5f);
        animator.SetIKPosition(AvatarIKGoal.RightHand, reach);
        animator.SetIKPositionWeight(AvatarIKGoal.RightHand, 1f);
        animator.SetIKRotation(AvatarIKGoal.RightHand, Zelk.Engine.Mathematics.MathEx.LookRotation(aim - reach, Vector3.UnitY) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0f));
        animator.SetIKRotationWeight(AvatarIKGoal.RightHand, 1f);
        animator.SetLookAtPosition(aim);
        animator.SetLookAtWeight(1f, 0.3f);
    }
}
