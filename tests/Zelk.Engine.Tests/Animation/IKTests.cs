/*
 * Checks inverse kinematics on the right arm, head and spine by running frames and measuring where
 * the bones end up. Each test builds a fresh world and figure through Figure, fills in fields of
 * IKDriver, runs a frame and reads bone transforms from the Animator. IKDriver.OnAnimatorIK turns
 * the fields into IK calls within that frame, so they must be set before world.Frame. The lengths
 * and rest positions expected here come from the joint offsets in TestRig.
 */
using System.Numerics;
using Zelk.Engine.Animation;
using Zelk.Engine.Core;
using Zelk.Engine.Mathematics;

namespace Zelk.Engine.Tests.Animation;

public sealed class IKTests
{
    /// <summary>
    /// The upper arm joint rests at (0.2, 1.55, 0) and the arm is 0.28 + 0.26 = 0.54 long. The
    /// targets lie about 0.47, 0.32, 0.51 and 0.25 from it, so each needs a bent elbow; one beyond
    /// 0.54 would fail.
    /// </summary>
    public static TheoryData<Vector3> ReachableTargets => new()
    {
        new Vector3(0.3f, 1.2f, 0.3f),
        new Vector3(0.1f, 1.5f, 0.3f),
        new Vector3(0.4f, 1.1f, -0.15f),
        new Vector3(0.2f, 1.3f, 0.05f),
    };

    [Theory]
    [MemberData(nameof(ReachableTargets))]
    public void A_hand_reaches_a_target_within_its_arm(Vector3 target)
    {
        var world = new TestWorld();
        (Animator animator, IKDriver driver) = Figure(world);
        driver.HandTarget = target;
        world.Frame(1);

        Vector3 hand = animator.GetBoneTransform(HumanBone.RightHand)!.Position;
        Assert.True(Vector3.Distance(hand, target) < 0.01f, $"hand at {hand}, target {target}");
        AssertArmLengthsKept(animator);
    }

    [Fact]
    public void Out_of_reach_the_arm_points_straight_at_the_target_and_weight_zero_leaves_the_clip()
    {
        var world = new TestWorld();
        (Animator animator, IKDriver driver) = Figure(world);
        Transform shoulder = animator.GetBoneTransform(HumanBone.RightUpperArm)!;
        Transform hand = animator.GetBoneTransform(HumanBone.RightHand)!;
        // About 3.4 from the shoulder, over six times the arm's length, so only the direction can
        // match and the bones must not stretch.
        Vector3 far = new(3f, 1.4f, 2f);
        driver.HandTarget = far;
        world.Frame(1);
        float angle = MathEx.Angle(hand.Position - shoulder.Position, far - shoulder.Position);
        Assert.True(angle < 1f, $"arm is {angle} degrees off the target line");
        AssertArmLengthsKept(animator);

        // The rig's offsets summed down to the hand: x is 0.08 + 0.12, y is 1.4 + 0.15 - 0.28 -
        // 0.26 = 1.01. Without a target the driver sets no weight, so the last frame's weight of 1
        // must not carry over.
        Vector3 rest = new(0.2f, 1.01f, 0f);
        driver.HandTarget = null;
        world.Frame(1);
        Assert.True(Vector3.Distance(hand.Position, rest) < 0.01f, $"hand at {hand.Position} without IK");
    }

    [Fact]
    public void A_hint_turns_the_elbow_towards_it_and_the_hand_stays_on_target()
    {
        var world = new TestWorld();
        (Animator animator, IKDriver driver) = Figure(world);
        Vector3 target = new(0.2f, 1.15f, 0.3f);
        driver.HandTarget = target;
        // Shoulder and target are 0.5 apart in the plane x = 0.2, which leaves the elbow a circle
        // of radius about 0.102 around that line. The 0.1 asked for below is nearly the full
        // swing, so moving the hint or target can break the test.
        driver.ElbowHint = new Vector3(1.5f, 1.2f, 0f);
        world.Frame(1);

        Vector3 shoulder = animator.GetBoneTransform(HumanBone.RightUpperArm)!.Position;
        Vector3 elbow = animator.GetBoneTransform(HumanBone.RightLowerArm)!.Position;
        Vector3 hand = animator.GetBoneTransform(HumanBone.RightHand)!.Position;
        Assert.True(Vector3.Distance(hand, target) < 0.01f);
        Assert.True(elbow.X > shoulder.X + 0.1f, $"elbow at {elbow} should swing out to the hint");
    }

    [Fact]
    public void Look_at_turns_the_head_and_spine_lean_bends_the_chest()
    {
        var world = new TestWorld();
        (Animator animator, IKDriver driver) = Figure(world);
        driver.LookAt = new Vector3(5f, 1.7f, 0f);
        driver.LeanDegrees = 30f;
        world.Frame(1);

        Transform head = animator.GetBoneTransform(HumanBone.Head)!;
        Assert.True(MathEx.Angle(head.Forward, driver.LookAt.Value - head.Position) < 2f);
        Transform upperChest = animator.GetBoneTransform(HumanBone.UpperChest)!;
        Assert.Equal(30f, MathEx.Angle(Vector3.UnitY, upperChest.Up), 1f);
    }

    private static (Animator Animator, IKDriver Driver) Figure(TestWorld world)
    {
        // A controller has to be passed, since TestRig adds an Animator only then and the driver
        // looks it up on the same object.
        var controller = new AnimatorController("Still");
        controller.AddState("Idle", new AnimationClip("Idle", 1f, true));
        GameObject figure = TestRig.Build(world.Runtime, controller);
        return (figure.GetComponent<Animator>()!, figure.AddComponent<IKDriver>());
    }

    private static void AssertArmLengthsKept(Animator animator)
    {
        Vector3 shoulder = animator.GetBoneTransform(HumanBone.RightUpperArm)!.Position;
        Vector3 elbow = animator.GetBoneTransform(HumanBone.RightLowerArm)!.Position;
        Vector3 hand = animator.GetBoneTransform(HumanBone.RightHand)!.Position;
        Assert.Equal(0.28f, Vector3.Distance(shoulder, elbow), 3);
        Assert.Equal(0.26f, Vector3.Distance(elbow, hand), 3);
    }

    private sealed class IKDriver : Behaviour, IAnimatorIKHandler
    {
        /// <summary>
        /// Null, or zero for the lean, skips the matching IK call in that frame.
        /// </summary>
        public Vector3? HandTarget;
        public Vector3? ElbowHint;
        public Vector3? LookAt;
        public float LeanDegrees;

        public void OnAnimatorIK(int layerIndex)
        {
            Animator animator = GetComponent<Animator>()!;
            if (HandTarget is { } target)
            {
                animator.SetIKPosition(AvatarIKGoal.RightHand, target);
                animator.SetIKPositionWeight(AvatarIKGoal.RightHand, 1f);
            }

            if (ElbowHint is { } hint)
            {
                animator.SetIKHintPosition(AvatarIKHint.RightElbow, hint);
                animator.SetIKHintPositionWeight(AvatarIKHint.RightElbow, 1f);
            }

            if (LookAt is { } point)
            {
                animator.SetLookAtPosition(point);
                animator.SetLookAtWeight(1f, 0f, 1f, 0f);
            }

            if (LeanDegrees != 0f)
            {
                animator.AddSpineLean(Vector3.UnitX, LeanDegrees, 1f);
            }
        }
    }
}
