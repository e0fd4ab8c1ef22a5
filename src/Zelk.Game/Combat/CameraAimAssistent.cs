using System.Numerics;
using Zelk.Kit;
using Zelk.Engine.Core;
using Zelk.Engine.Mathematics;
using Zelk.Engine.Physics;
using Zelk.Kit.Cameras;

namespace Zelk.Game.Combat;

/// <summary>A tag that draws the aim assist, and how high above the object's origin to aim at it.</summary>
[Serializable]
public sealed class TargetTagOffset
{
    public string Tag = "";

    public float UpOffset;

    public TargetTagOffset()
    {
    }

    public TargetTagOffset(string tag, float upOffset)
    {
        Tag = tag;
        UpOffset = upOffset;
    }

    /// <summary>The offset of the first entry whose tag is the object's; 0 without a list, an object or a match.</summary>
    public static float GetUpOffset(IReadOnlyList<TargetTagOffset>? targetTagList, GameObject? objectTag)
    {
        if (targetTagList is null || objectTag is null)
        {
            return 0f;
        }

        foreach (TargetTagOffset entry in targetTagList)
        {
            if (entry.Tag == objectTag.Tag)
            {
                return entry.UpOffset;
            }
        }

        return 0f;
    }
}

/// <summary>
/// Aim assist on the camera rig: an enemy under the middle of the screen within
/// <see cref="DistanceToDetect"/> pulls the camera's target heading and pitch towards a point
/// <see cref="TargetTagOffset.UpOffset"/> above it, closing a fraction
/// <see cref="AssistentForce"/> × frame time of the remaining angle each frame.
/// </summary>
public sealed class CameraAimAssistent : Behaviour
{
    [NotCopied]
    private CameraController? targetCamera;

    public float DistanceToDetect = 50f;

    public float AssistentForce = 3f;

    public int TargetLayer = LayerMask.GetMask(PhysicsLayers.Character, PhysicsLayers.BodyPart);

    public List<TargetTagOffset> TargetsTagsAndOffsets = [new("Enemy", 1f)];

    [NotCopied]
    private string[] AllTags = [];

    [NotCopied]
    private GameObject? ObjectInCameraCenter;

    /// <summary>The offset of the tag of the object under the screen centre.</summary>
    public float UpOffset => TargetTagOffset.GetUpOffset(TargetsTagsAndOffsets, ObjectInCameraCenter);

    protected override void Start()
    {
        targetCamera = GetComponent<CameraController>();
        AllTags = TargetsTagsAndOffsets.Select(t => t.Tag).ToArray();
    }

    protected override void Update()
    {
        if (targetCamera is null)
        {
            return;
        }

        ObjectInCameraCenter = targetCamera.ObjectInScreenCenter(DistanceToDetect, TargetLayer);
        if (ObjectInCameraCenter is null || Array.IndexOf(AllTags, ObjectInCameraCenter.Tag) < 0)
        {
            return;
        }

        Vector3 aim = ObjectInCameraCenter.Transform.Position + (Transform.Up * UpOffset);
        Vector3 to = aim - targetCamera.Transform.Position;
        if (to.LengthSquared() < 1e-8f)
        {
            return;
        }

        Vector3 look = MathEx.ToEuler(MathEx.LookRotation(Vector3.Normalize(to)));
        float f = MathEx.Clamp01(AssistentForce * Time.DeltaTime);
        targetCamera.TargetYaw += MathEx.DeltaAngle(targetCamera.TargetYaw, look.Y) * f;
        targetCamera.TargetPitch += MathEx.DeltaAngle(targetCamera.TargetPitch, look.X) * f;
    }
}
