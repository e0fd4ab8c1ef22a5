/*
 * Pins the driver's limbs to named markers on each IK callback, reading their positions afresh so
 * that hands and feet stay put as the vehicle moves.
 */
using Zelk.Engine.Animation;
using Zelk.Engine.Core;

namespace Zelk.Game.Content.Scenes.Showcase;

/// <summary>Keeps a seated driver's hands and feet on the vehicle's markers and his eyes on the road, through IK.</summary>
public sealed class SeatedDriver : Behaviour, IAnimatorIKHandler
{
    public Transform? Vehicle;

    public void OnAnimatorIK(int layerIndex)
    {
        Animator? animator = GetComponent<Animator>();
        if (animator is null || Vehicle is null)
        {
            return;
        }

        Place(animator, AvatarIKGoal.LeftHand, "LeftHandTarget");
        Place(animator, AvatarIKGoal.RightHand, "RightHandTarget");
        Place(animator, AvatarIKGoal.LeftFoot, "LeftFootTarget");
        Place(animator, AvatarIKGoal.RightFoot, "RightFootTarget");
        // Built from the vehicle's own axes, so the gaze turns and tilts with it.
        animator.SetLookAtPosition(Vehicle.Position + (Vehicle.Forward * 10f) + (Vehicle.Up * 0.6f));
        animator.SetLookAtWeight(0.8f);
    }

    /// <summary>
    /// Relies on the caller having checked Vehicle. A marker that is not found leaves its goal
    /// unset, so a vehicle may lack some of them.
    /// </summary>
    private void Place(Animator animator, AvatarIKGoal goal, string marker)
    {
        if (Vehicle!.FindDeep(marker) is { } target)
        {
            animator.SetIKPosition(goal, target.Position);
            animator.SetIKPositionWeight(goal, 1f);
        }
    }
}
