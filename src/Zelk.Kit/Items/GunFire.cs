using Zelk.Engine.Core;
using Zelk.Engine.Particles;
using Zelk.Engine.Physics;
using Zelk.Kit.Combat;

namespace Zelk.Kit.Items;

/// <summary>
/// A gun that hurts while the fire input is held (a flamethrower): its <see cref="damager"/>, a
/// capsule-shaped volume on a child object, is out and armed from the first frame of the press
/// to the release, and <see cref="fxFire"/> is the flame. A press that goes on is one use:
/// holding the trigger never re-arms the volume frame after frame.
/// </summary>
public sealed class GunFire : HoldableItem
{
    /// <summary>The damage volume, on a child object with a capsule collider; put away while the gun is not in use.</summary>
    public DamageDealer? damager;

    /// <summary>The flame.</summary>
    public ParticleEmitter? fxFire;

    protected override void Start()
    {
        if (damager?.GetComponent<CapsuleCollider>() is { } capsule)
        {
            capsule.Enabled = true;
        }
    }

    /// <summary>The fire input is held: the first call brings the volume out, arms it and lights the flame.</summary>
    public override void UseItem()
    {
        if (IsUsing)
        {
            return;
        }

        IsUsing = true;
        if (damager is not null)
        {
            damager.GameObject.SetActive(true);
            damager.EnableDamage();
        }

        Shot();
    }

    /// <summary>The fire input was let go: the volume is disarmed and put away, the flame goes out.</summary>
    public override void StopUseItem()
    {
        if (!IsUsing)
        {
            return;
        }

        damager?.DisableDamage();
        IsUsing = false;
        damager?.GameObject.SetActive(false);
        fxFire?.Stop();
    }

    /// <summary>Lights the flame.</summary>
    public void Shot() => fxFire?.Play();
}
