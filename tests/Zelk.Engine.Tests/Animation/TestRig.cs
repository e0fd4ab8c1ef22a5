/*
 * Builds the skeleton that animation tests measure against. Bone creates and parents one joint at
 * a time from the hips outwards, each placed by an offset from its parent, so world positions are
 * sums down the chain: the head joint ends at height 1.7 and the feet at 0.08. HumanoidRig is set
 * up once the joints stand, and the Animator, if wanted, comes last.
 */
using System.Numerics;
using Zelk.Engine.Animation;
using Zelk.Engine.Core;

namespace Zelk.Engine.Tests.Animation;

/// <summary>A stick figure 1.8 m tall with every humanoid bone, arms hanging, facing +Z.</summary>
internal static class TestRig
{
    public static GameObject Build(Runtime runtime, AnimatorController? controller = null)
    {
        GameObject root = runtime.CreateObject("Figure");
        Transform hips = Bone(root.Transform, HumanBone.Hips, new Vector3(0f, 1f, 0f));
        Transform spine = Bone(hips, HumanBone.Spine, new Vector3(0f, 0.1f, 0f));
        Transform chest = Bone(spine, HumanBone.Chest, new Vector3(0f, 0.15f, 0f));
        Transform upperChest = Bone(chest, HumanBone.UpperChest, new Vector3(0f, 0.15f, 0f));
        Transform neck = Bone(upperChest, HumanBone.Neck, new Vector3(0f, 0.2f, 0f));
        Bone(neck, HumanBone.Head, new Vector3(0f, 0.1f, 0f));
        // The sign mirrors the x offsets, -1 for the left side and 1 for the right.
        foreach (int side in (ReadOnlySpan<int>)[-1, 1])
        {
            bool left = side < 0;
            Transform shoulder = Bone(upperChest, left ? HumanBone.LeftShoulder : HumanBone.RightShoulder, new Vector3(side * 0.08f, 0.15f, 0f));
            Transform upperArm = Bone(shoulder, left ? HumanBone.LeftUpperArm : HumanBone.RightUpperArm, new Vector3(side * 0.12f, 0f, 0f));
            Transform lowerArm = Bone(upperArm, left ? HumanBone.LeftLowerArm : HumanBone.RightLowerArm, new Vector3(0f, -0.28f, 0f));
            Bone(lowerArm, left ? HumanBone.LeftHand : HumanBone.RightHand, new Vector3(0f, -0.26f, 0f));
            Transform upperLeg = Bone(hips, left ? HumanBone.LeftUpperLeg : HumanBone.RightUpperLeg, new Vector3(side * 0.1f, -0.05f, 0f));
            Transform lowerLeg = Bone(upperLeg, left ? HumanBone.LeftLowerLeg : HumanBone.RightLowerLeg, new Vector3(0f, -0.45f, 0f));
            Bone(lowerLeg, left ? HumanBone.LeftFoot : HumanBone.RightFoot, new Vector3(0f, -0.42f, 0f));
        }

        HumanoidRig rig = root.AddComponent<HumanoidRig>();
        // Needs the finished hierarchy: bones are looked up first, then the pose they stand in is
        // captured, so joints must be in place before both calls.
        rig.FindBones();
        rig.CaptureBindPose();
        if (controller is not null)
        {
            Animator animator = root.AddComponent<Animator>();
            animator.Controller = controller;
        }

        return root;
    }

    private static Transform Bone(Transform parent, HumanBone bone, Vector3 localPosition)
    {
        // The enum name becomes the object's name, for example "RightHand".
        var gameObject = new GameObject(bone.ToString());
        gameObject.Transform.SetParent(parent, worldPositionStays: false);
        // An offset from the parent set just above, not a world position.
        gameObject.Transform.LocalPosition = localPosition;
        return gameObject.Transform;
    }
}
