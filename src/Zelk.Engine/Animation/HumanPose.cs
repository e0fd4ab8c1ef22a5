using System.Numerics;

namespace Zelk.Engine.Animation;

/// <summary>A pose of the humanoid: each bone's turn from the built pose, and how far the hips moved.</summary>
public sealed class HumanPose
{
    public Quaternion[] Rotations { get; } = new Quaternion[HumanBones.Count];

    /// <summary>Offset of the hips from their built position, in the rig's local space.</summary>
    public Vector3 HipsOffset { get; set; }

    public HumanPose() => Reset();

    public void Reset()
    {
        Array.Fill(Rotations, Quaternion.Identity);
        HipsOffset = Vector3.Zero;
    }

    public void CopyFrom(HumanPose other)
    {
        other.Rotations.CopyTo(Rotations, 0);
        HipsOffset = other.HipsOffset;
    }

    /// <summary>Writes the blend of <paramref name="from"/> towards <paramref name="to"/> by <paramref name="weight"/> into this pose.</summary>
    public void Blend(HumanPose from, HumanPose to, float weight)
    {
        weight = Math.Clamp(weight, 0f, 1f);
        for (int i = 0; i < Rotations.Length; i++)
        {
            Rotations[i] = Quaternion.Slerp(from.Rotations[i], to.Rotations[i], weight);
        }

        HipsOffset = Vector3.Lerp(from.HipsOffset, to.HipsOffset, weight);
    }
}
