using System.Numerics;
using Zelk.Engine.Animation;
using Zelk.Engine.Core;
using Zelk.Engine.Physics;
using Zelk.Kit.Combat;

namespace Zelk.Kit.Items;

/// <summary>
/// A blade: the fire input starts a swing (the carrier's attack animation), and during the
/// strike window of the swing its <see cref="Damager"/> is armed and cuts through the arc in front
/// of the carrier (<see cref="StrikeCenter"/>, in the carrier's space; the blade's own space
/// without a carrier), so every fighter in the arc is struck once per swing.
/// </summary>
public sealed class MeleeWeapon : HoldableItem
{
    /// <summary>The damage dealer on the blade (its damage and tags decide who is hurt and how much).</summary>
    public DamageDealer? Damager;

    /// <summary>Seconds from the start of one swing to the next.</summary>
    public float SwingTime = 0.55f;

    /// <summary>When the blade starts and stops cutting within a swing, seconds.</summary>
    public float StrikeStart = 0.15f;

    public float StrikeEnd = 0.4f;

    /// <summary>The arc the swing cuts through, in the carrier's local space: in front of him, at chest height.</summary>
    public Vector3 StrikeCenter = new(0f, 1f, 0.9f);

    public Vector3 StrikeHalfExtents = new(0.8f, 0.8f, 0.75f);

    /// <summary>Layers the blade cuts (body parts and characters by default).</summary>
    public int HitLayers = LayerMask.GetMask(PhysicsLayers.Character, PhysicsLayers.BodyPart, PhysicsLayers.Default);

    /// <summary>Animation trigger of a swing on the carrier.</summary>
    public string AttackTrigger = "Attack";

    /// <summary>The blade's condition, 0 to 100 (shown on the HUD).</summary>
    public float Condition = 100f;

    [NotCopied]
    private readonly Collider[] overlaps = new Collider[32];

    [NotCopied]
    private readonly HashSet<Health> struck = new();

    [NotCopied]
    private float swing = -1f;

    [NotCopied]
    private bool animationStrike;

    /// <summary>Swings started since the blade was made.</summary>
    public int Swings { get; private set; }

    public bool IsSwinging => swing >= 0f;

    protected override void Start()
    {
        RefreshItemDependencies();
        Damager ??= GetComponentInChildren<DamageDealer>(includeInactive: true);
        Damager?.DisableDamage();
    }

    public override void UseItem()
    {
        IsUsing = true;
        if (swing >= 0f || !CanUseItem)
        {
            return;
        }

        swing = 0f;
        Swings++;
        struck.Clear();
        OwnerController?.GetComponent<Animator>()?.SetTrigger(AttackTrigger);
    }

    /// <summary>The carrier's attack animation says the blade cuts (its "EnableDamager" and "DisableDamager" events); the swing's own window cuts too.</summary>
    public void StrikeByAnimation(bool cutting) => animationStrike = cutting && swing >= 0f;

    protected override void OnDisable()
    {
        swing = -1f;
        animationStrike = false;
        Damager?.DisableDamage();
    }

    protected override void Update()
    {
        if (swing < 0f)
        {
            return;
        }

        swing += Time.DeltaTime;
        bool cutting = animationStrike || (swing >= StrikeStart && swing <= StrikeEnd);
        if (Damager is not null)
        {
            if (cutting)
            {
                Damager.EnableDamage();
                Cut(Damager);
            }
            else
            {
                Damager.DisableDamage();
            }
        }

        if (swing >= SwingTime)
        {
            swing = -1f;
            animationStrike = false;
            IsUsing = false;
        }
    }

    private void Cut(DamageDealer damager)
    {
        Transform frame = Owner?.Transform ?? Transform;
        Vector3 centre = frame.TransformPoint(StrikeCenter);
        int count = PhysicsWorld.Of(Runtime).OverlapBoxNonAlloc(centre, StrikeHalfExtents * frame.LossyScale, frame.Rotation, overlaps, HitLayers, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < count; i++)
        {
            Collider other = overlaps[i];
            if (Owner is not null && other.Transform.IsChildOf(Owner.Transform))
            {
                continue;
            }

            Health? health = other.GetComponentInParent<Health>();
            if (health is null || health.IsDead || struck.Contains(health))
            {
                continue;
            }

            if (!damager.TagsToDamage.Contains(other.GameObject.Tag))
            {
                continue;
            }

            float before = health.CurrentHealth;
            damager.Touch(other, other.Transform.Position);
            if (health.CurrentHealth < before)
            {
                struck.Add(health);
            }
        }
    }
}
