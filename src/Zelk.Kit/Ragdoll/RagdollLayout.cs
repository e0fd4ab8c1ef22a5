using System.Numerics;
using Zelk.Engine.Animation;

namespace Zelk.Kit.Ragdoll;

/// <summary>The shape of one ragdoll body on a bone, in the bone's local space (rig units).</summary>
public enum RagdollShape
{
    Box,
    Capsule,
    Sphere,
}

/// <summary>
/// One body of the humanoid ragdoll: its bone, the bone it hangs from, its collider, its share of
/// the mass and the limits of its joint. Bones without a body (chest, neck, shoulders, hands,
/// feet) ride rigidly on the body above them.
/// </summary>
public sealed record RagdollBone(
    HumanBone Bone,
    HumanBone? Parent,
    RagdollShape Shape,
    Vector3 Center,
    Vector3 Size,
    float MassShare,
    Vector3 Anchor,
    Vector3 TwistAxis,
    Vector3 SwingCenter,
    float SwingLimit,
    float TwistLimit);

/// <summary>The eleven-body humanoid ragdoll, sized from a rig's built pose.</summary>
public static class RagdollLayout
{
    /// <summary>The bodies in parent-first order for a rig (limb lengths from its bind positions).</summary>
    public static IReadOnlyList<RagdollBone> For(HumanoidRig rig)
    {
        float Length(HumanBone child, float fallback) =>
            rig.HasBindPose && rig[child] is not null ? rig.BindPositions[(int)child].Length() : fallback;

        float hipWidth = (2f * MathF.Abs(rig.HasBindPose ? rig.BindPositions[(int)HumanBone.LeftUpperLeg].X : 0.09f)) + 0.14f;
        float torso = Length(HumanBone.Chest, 0.14f) + Length(HumanBone.UpperChest, 0.14f) + Length(HumanBone.Neck, 0.16f);
        float neck = Length(HumanBone.Head, 0.06f);
        float upperArm = Length(HumanBone.LeftLowerArm, 0.28f);
        float lowerArm = Length(HumanBone.LeftHand, 0.25f) + 0.1f;
        float upperLeg = Length(HumanBone.LeftLowerLeg, 0.42f);
        float lowerLeg = Length(HumanBone.LeftFoot, 0.38f) + 0.06f;

        Vector3 down = -Vector3.UnitY;
        Vector3 up = Vector3.UnitY;

        // Elbows bend forwards and knees backwards: their cones lean that way so a limb never folds the wrong way.
        Vector3 elbowCone = Vector3.Normalize(new Vector3(0f, -1f, 0.85f));
        Vector3 kneeCone = Vector3.Normalize(new Vector3(0f, -1f, -0.85f));
        Vector3 hipCone = Vector3.Normalize(new Vector3(0f, -1f, 0.35f));

        var bones = new List<RagdollBone>
        {
            new(HumanBone.Hips, null, RagdollShape.Box, new Vector3(0f, -0.02f, 0f), new Vector3(hipWidth, 0.2f, 0.2f), 0.15f, Vector3.Zero, up, up, 1f, 0f),
            new(HumanBone.Spine, HumanBone.Hips, RagdollShape.Box, new Vector3(0f, torso / 2f, 0f), new Vector3(0.36f, torso, 0.21f), 0.31f, Vector3.Zero, up, up, 25f, 15f),
            new(HumanBone.Head, HumanBone.Spine, RagdollShape.Sphere, new Vector3(0f, 0.12f, 0.01f), new Vector3(0.13f), 0.08f, new Vector3(0f, -neck, 0f), up, up, 35f, 40f),
        };

        foreach (bool left in (ReadOnlySpan<bool>)[true, false])
        {
            HumanBone upperArmBone = left ? HumanBone.LeftUpperArm : HumanBone.RightUpperArm;
            HumanBone lowerArmBone = left ? HumanBone.LeftLowerArm : HumanBone.RightLowerArm;
            HumanBone upperLegBone = left ? HumanBone.LeftUpperLeg : HumanBone.RightUpperLeg;
            HumanBone lowerLegBone = left ? HumanBone.LeftLowerLeg : HumanBone.RightLowerLeg;
            bones.Add(new(upperArmBone, HumanBone.Spine, RagdollShape.Capsule, new Vector3(0f, -upperArm / 2f, 0f), new Vector3(0.055f, upperArm + 0.06f, 0f), 0.035f, Vector3.Zero, down, down, 75f, 40f));
            bones.Add(new(lowerArmBone, upperArmBone, RagdollShape.Capsule, new Vector3(0f, -lowerArm / 2f, 0f), new Vector3(0.045f, lowerArm + 0.04f, 0f), 0.025f, Vector3.Zero, down, elbowCone, 50f, 10f));
            bones.Add(new(upperLegBone, HumanBone.Hips, RagdollShape.Capsule, new Vector3(0f, -upperLeg / 2f, 0f), new Vector3(0.065f, upperLeg + 0.06f, 0f), 0.11f, Vector3.Zero, down, hipCone, 55f, 20f));
            bones.Add(new(lowerLegBone, upperLegBone, RagdollShape.Capsule, new Vector3(0f, -lowerLeg / 2f, 0.01f), new Vector3(0.055f, lowerLeg + 0.05f, 0f), 0.06f, Vector3.Zero, down, kneeCone, 50f, 5f));
        }

        return bones;
    }
}
