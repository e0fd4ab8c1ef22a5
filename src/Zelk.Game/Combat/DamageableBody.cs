using Zelk.Kit;
using Zelk.Engine.Animation;
using Zelk.Engine.Core;
using Zelk.Engine.Physics;
using Zelk.Kit.Combat;

namespace Zelk.Game.Combat;

/// <summary>
/// Turns a humanoid's bone colliders on the body-part layer into body parts with a damage
/// multiplier by region: the head five times, the torso once, legs 0.8, arms 0.5.
/// </summary>
public sealed class DamageableBody : Behaviour
{
    public float HeadDamageIntensity = 5f;

    public float TorsoDamageIntensity = 1f;

    public float LegsDamageIntensity = 0.8f;

    public float ArmsDamageIntensity = 0.5f;

    /// <summary>Tag given to every body part when the body is distributed (the side's part tag); null keeps the parts' own.</summary>
    public string? BodyPartTag;

    [NotCopied]
    public BodyPart[] AllParts = [];

    protected override void Awake()
    {
        Animator? animator = GetComponent<Animator>();
        if (animator is null)
        {
            Runtime.Log.Error("Damageable Body: Could not find the Animator, without it it is not possible to distribute the bones normally");
        }
        else
        {
            DistributeDamageableComponentsInTheBody(animator, HeadDamageIntensity, TorsoDamageIntensity, LegsDamageIntensity, ArmsDamageIntensity);
        }

        AllParts = GetComponentsInChildren<BodyPart>();
        TagParts();
    }

    // Also here: a body made on a live object gets its tag set after it was created.
    protected override void Start() => TagParts();

    private void TagParts()
    {
        if (BodyPartTag is null)
        {
            return;
        }

        foreach (BodyPart part in AllParts)
        {
            part.GameObject.Tag = BodyPartTag;
        }
    }

    /// <summary>Gives every body-part-layer collider from the hips down a body part (and a kinematic body) with its region's multiplier.</summary>
    public static BodyPart[] DistributeDamageableComponentsInTheBody(Animator animator, float HeadValue, float TorsoValue, float LegValue, float ArmValue)
    {
        Transform? hips = animator.GetBoneTransform(HumanBone.Hips);
        if (hips is null)
        {
            return [];
        }

        var parts = new List<BodyPart>();
        var colliders = new List<Collider>();
        hips.GameObject.GetComponentsInChildren(colliders);
        foreach (Collider collider in colliders)
        {
            GameObject bone = collider.GameObject;
            if (bone.Layer != PhysicsLayers.BodyPart)
            {
                continue;
            }

            BodyPart part = bone.GetComponent<BodyPart>() ?? bone.AddComponent<BodyPart>();
            RigidBody body = bone.GetComponent<RigidBody>() ?? bone.AddComponent<RigidBody>();
            body.IsKinematic = true;
            body.CollisionDetection = CollisionDetectionMode.ContinuousSpeculative;
            if (!parts.Contains(part))
            {
                parts.Add(part);
            }
        }

        foreach (BodyPart part in parts)
        {
            if (BoneOf(animator, part.Transform) is { } bone)
            {
                float? multiplier = bone switch
                {
                    HumanBone.Hips or HumanBone.Spine or HumanBone.Chest or HumanBone.UpperChest => TorsoValue,
                    HumanBone.Head => HeadValue,
                    HumanBone.LeftUpperLeg or HumanBone.RightUpperLeg or HumanBone.LeftLowerLeg or HumanBone.RightLowerLeg
                        or HumanBone.LeftFoot or HumanBone.RightFoot => LegValue,
                    HumanBone.LeftUpperArm or HumanBone.RightUpperArm or HumanBone.LeftLowerArm or HumanBone.RightLowerArm
                        or HumanBone.LeftHand or HumanBone.RightHand => ArmValue,
                    _ => null,
                };
                if (multiplier is { } value)
                {
                    part.DamageMultiplier = value;
                }
            }
        }

        return parts.ToArray();
    }

    private static HumanBone? BoneOf(Animator animator, Transform transform)
    {
        foreach (HumanBone bone in HumanBones.All)
        {
            if (animator.GetBoneTransform(bone) == transform)
            {
                return bone;
            }
        }

        return null;
    }
}
