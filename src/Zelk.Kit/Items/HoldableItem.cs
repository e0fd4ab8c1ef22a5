using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Kit.Cameras;

namespace Zelk.Kit.Items;

/// <summary>
/// An item held in the right hand and used with the fire input: a gun, a blade. The controller
/// points it every frame (<see cref="SetWeaponOrientation"/>), calls <see cref="UseItem"/> while
/// the fire input is held and <see cref="StopUseItem"/> when it is let go, and
/// <see cref="Reload"/> on the reload input. Subclasses decide what a use does.
/// </summary>
public class HoldableItem : Item
{
    /// <summary>Slot number for the number keys and for "equip on start" (0 is the first slot).</summary>
    public int ItemSwitchID;

    /// <summary>Holding this item never puts the character into firing mode (a medkit, a map).</summary>
    public bool BlockFireMode;

    /// <summary>Whether a use is allowed right now (a gun between shots says no).</summary>
    public bool CanUseItem = true;

    /// <summary>Being used (the fire input is held on it).</summary>
    public bool IsUsing;

    /// <summary>
    /// The wield transforms the item is held by (a gun kicks its wield transform back on recoil and
    /// eases it home); their rest poses are kept in <see cref="WieldRestPositions"/> and <see cref="WieldRestRotations"/>.
    /// </summary>
    public List<Transform> WeaponRotationCenter = new();

    [NotCopied]
    public List<Vector3> WieldRestPositions = new();

    [NotCopied]
    public List<Quaternion> WieldRestRotations = new();

    /// <summary>Which wield transform is in use.</summary>
    public int WieldPositionID;

    /// <summary>The camera that follows the carrier (recoil kicks it).</summary>
    [NotCopied]
    public CameraController? CameraPivot;

    /// <summary>Where shots and swings start from; the item itself when not set.</summary>
    public virtual Transform AimOrigin => Transform;

    /// <summary>The wield transform in use, or null without one.</summary>
    public Transform? WieldTransform =>
        WieldPositionID >= 0 && WieldPositionID < WeaponRotationCenter.Count ? WeaponRotationCenter[WieldPositionID] : null;

    public override void RefreshItemDependencies()
    {
        base.RefreshItemDependencies();
        CameraPivot = OwnerController?.PivotCamera;
        if (WieldRestPositions.Count != WeaponRotationCenter.Count)
        {
            WieldRestPositions.Clear();
            WieldRestRotations.Clear();
            foreach (Transform wield in WeaponRotationCenter)
            {
                WieldRestPositions.Add(wield.LocalPosition);
                WieldRestRotations.Add(wield.LocalRotation);
            }
        }
    }

    /// <summary>The fire input is held on the item.</summary>
    public virtual void UseItem() => IsUsing = true;

    /// <summary>The fire input was let go (or the item was put away).</summary>
    public virtual void StopUseItem() => IsUsing = false;

    public virtual void Reload()
    {
    }

    /// <summary>Where the carrier's camera is and which way the item should shoot this frame.</summary>
    public virtual void SetWeaponOrientation(Vector3 cameraPosition, Vector3 shootDirection)
    {
    }
}
