namespace Zelk.Engine.Animation;

/// <summary>The standard humanoid bones every character rig has; clips, IK, body parts and ragdolls all speak of these.</summary>
public enum HumanBone
{
    Hips,
    Spine,
    Chest,
    UpperChest,
    Neck,
    Head,
    LeftShoulder,
    LeftUpperArm,
    LeftLowerArm,
    LeftHand,
    RightShoulder,
    RightUpperArm,
    RightLowerArm,
    RightHand,
    LeftUpperLeg,
    LeftLowerLeg,
    LeftFoot,
    RightUpperLeg,
    RightLowerLeg,
    RightFoot,
}

/// <summary>Facts about the humanoid bone set: how many, and which bone each hangs from.</summary>
public static class HumanBones
{
    public const int Count = 20;

    private static readonly HumanBone?[] Parents =
    [
        null,
        HumanBone.Hips,
        HumanBone.Spine,
        HumanBone.Chest,
        HumanBone.UpperChest,
        HumanBone.Neck,
        HumanBone.UpperChest,
        HumanBone.LeftShoulder,
        HumanBone.LeftUpperArm,
        HumanBone.LeftLowerArm,
        HumanBone.UpperChest,
        HumanBone.RightShoulder,
        HumanBone.RightUpperArm,
        HumanBone.RightLowerArm,
        HumanBone.Hips,
        HumanBone.LeftUpperLeg,
        HumanBone.LeftLowerLeg,
        HumanBone.Hips,
        HumanBone.RightUpperLeg,
        HumanBone.RightLowerLeg,
    ];

    /// <summary>The bone this one hangs from; null for the hips.</summary>
    public static HumanBone? Parent(HumanBone bone) => Parents[(int)bone];

    public static IEnumerable<HumanBone> All => Enum.GetValues<HumanBone>();
}

/// <summary>The ends of the four limbs that IK can move.</summary>
public enum AvatarIKGoal
{
    LeftFoot,
    RightFoot,
    LeftHand,
    RightHand,
}

/// <summary>The middle joints of the limbs, which a hint pulls towards a point.</summary>
public enum AvatarIKHint
{
    LeftKnee,
    RightKnee,
    LeftElbow,
    RightElbow,
}
