using System.Numerics;
using Zelk.Engine.Core;

namespace Zelk.Engine.Animation;

/// <summary>
/// The bones of a humanoid under this object, by <see cref="HumanBone"/>, with the pose they
/// were built in. Clips rotate bones relative to that pose; copies keep their own bones.
/// </summary>
public sealed class HumanoidRig : Behaviour
{
    /// <summary>Bone transforms by <see cref="HumanBone"/> index; a rig may lack some (no shoulders).</summary>
    public Transform?[] Bones = new Transform?[HumanBones.Count];

    /// <summary>Local rotations of the bones as built.</summary>
    public Quaternion[] BindRotations = [];

    /// <summary>Local positions of the bones as built.</summary>
    public Vector3[] BindPositions = [];

    public Transform? this[HumanBone bone] => Bones[(int)bone];

    public bool HasBindPose => BindRotations.Length == HumanBones.Count;

    /// <summary>Finds each bone below this object by its name (the <see cref="HumanBone"/> name); returns how many were found.</summary>
    public int FindBones()
    {
        int found = 0;
        foreach (HumanBone bone in HumanBones.All)
        {
            Transform? transform = Transform.FindDeep(bone.ToString());
            Bones[(int)bone] = transform;
            if (transform is not null)
            {
                found++;
            }
        }

        return found;
    }

    /// <summary>Remembers the bones' current local pose as the pose clips and ragdoll returns start from.</summary>
    public void CaptureBindPose()
    {
        BindRotations = new Quaternion[HumanBones.Count];
        BindPositions = new Vector3[HumanBones.Count];
        for (int i = 0; i < HumanBones.Count; i++)
        {
            BindRotations[i] = Bones[i]?.LocalRotation ?? Quaternion.Identity;
            BindPositions[i] = Bones[i]?.LocalPosition ?? Vector3.Zero;
        }
    }

    /// <summary>Puts every bone back in the built pose.</summary>
    public void ResetToBindPose()
    {
        if (!HasBindPose)
        {
            return;
        }

        for (int i = 0; i < HumanBones.Count; i++)
        {
            if (Bones[i] is { } bone)
            {
                bone.LocalRotation = BindRotations[i];
                bone.LocalPosition = BindPositions[i];
            }
        }
    }

    protected internal override void Awake()
    {
        if (!HasBindPose)
        {
            CaptureBindPose();
        }
    }
}
