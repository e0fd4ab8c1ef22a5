using System.Numerics;
using Zelk.Engine.Animation;
using Zelk.Engine.Core;
using Zelk.Engine.Mathematics;
using Zelk.Engine.Physics;
using Zelk.Kit.Combat;

namespace Zelk.Game.Units;

/// <summary>
/// A soldier's attack, hit and death animations: picks the attack trigger, arms and disarms the
/// melee weapon's damage dealer on the clips' events, launches the archer's arrows, and plays the
/// death that removes the unit 3 s later. A hit or death that cuts a swing short disarms the weapon.
/// </summary>
public sealed class EnemyAnimator : Behaviour, IHitReaction
{
    /// <summary>Seconds a unit's corpse stays after its death animation starts.</summary>
    public const float CorpseTime = 3f;

    [NotCopied]
    private Animator? animator;

    public float TimeAnimation = 1f;

    private string[] attacks = ["Attack", "Attack2", "Attack3"];

    public bool IsRanger;

    [NotCopied]
    private Character? character;

    /// <summary>The arrow template (archers).</summary>
    public GameObject? Arrow;

    public float launchAngle = 10f;

    public DamageDealer? damager;

    /// <summary>Arrows this unit has loosed.</summary>
    public int ArrowsShot { get; private set; }

    /// <summary>The trigger of the last attack.</summary>
    public string? LastAttack { get; private set; }

    protected override void Awake()
    {
        character = GetComponent<Character>();
        animator = GetComponent<Animator>();
    }

    protected override void Start()
    {
        damager = GetComponentInChildren<DamageDealer>();
        damager?.DisableDamage();
    }

    public void Attack()
    {
        if (damager is null)
        {
            damager = GetComponentInChildren<DamageDealer>();
            if (damager is not null)
            {
                damager.Enabled = true;
            }
        }

        string trigger = IsRanger
            ? "Attack"
            : character?.CharacterBase is { AnimAtk.Length: > 0 } template ? template.AnimAtk : attacks[Random.IntMinInclusiveMaxInclusive(0, 2)];
        LastAttack = trigger;
        animator?.SetTrigger(trigger);
        TimeAnimation = 3f;
    }

    public void EnableDamager()
    {
        damager ??= GetComponentInChildren<DamageDealer>();
        Arm(true);
    }

    public void DisableDamager()
    {
        damager ??= GetComponentInChildren<DamageDealer>();
        Arm(false);
    }

    /// <summary>The flinch; the swing it interrupts never reaches its disarm event, so the weapon is disarmed here.</summary>
    public void GetHit()
    {
        animator?.SetTrigger("GetHit");
        Arm(false);
    }

    public void Die()
    {
        Arm(false);
        animator?.SetBool("Die", true);
        Runtime.Destroy(GameObject, CorpseTime);
    }

    /// <summary>
    /// Arms or disarms the melee weapon. Its volume is switched with it: between swings it can hurt
    /// nothing, and physics need not ask what it touches. Armed, it meets what it already touches
    /// on the next step, as a blade already against its foe when the swing starts does.
    /// </summary>
    private void Arm(bool armed)
    {
        if (damager is null)
        {
            return;
        }

        if (armed)
        {
            damager.EnableDamage();
        }
        else
        {
            damager.DisableDamage();
        }

        if (damager.GetComponent<Collider>() is { IsTrigger: true } volume)
        {
            volume.Enabled = armed;
        }
    }

    public void SetSpeed(float speed) => animator?.SetFloat("SpeedBT", Math.Clamp(speed, 0f, 1f));

    /// <summary>The archer's release: an arrow from the weapon point, fast enough to come down on the target.</summary>
    public void ShootArrow()
    {
        Transform? target = character?.enemyMovement?.Target;
        if (!Alive(target) || Arrow is null || character is null)
        {
            return;
        }

        Transform? muzzle = character.WeaponPos;
        Vector3 start = muzzle is not null ? muzzle.Position : Transform.Position + new Vector3(0f, 1.4f, 0f);
        GameObject arrow = Runtime.Instantiate(Arrow, start, Quaternion.Identity);

        // The arrow carries the archer's blow and hurts the archer's foes.
        if (arrow.GetComponentInChildren<DamageDealer>(includeInactive: true) is { } head)
        {
            head.Damage = character.CharacterBase?.Damage ?? head.Damage;
            head.TagsToDamage = Character.FoeTags(character.IsEnemy);
            head.Owner = GameObject;
        }

        float range = Vector3.Distance(Transform.Position, target!.Position);
        float gravity = PhysicsWorld.Of(Runtime).Gravity.Length();
        Vector3 local = Projectile.BallisticLaunch(range, launchAngle, gravity);
        Vector3 velocity = Transform.TransformDirection(local);
        arrow.SetActive(true);
        if (arrow.GetComponent<RigidBody>() is { } body)
        {
            body.Velocity = velocity;
        }

        if (velocity.LengthSquared() > 1e-8f)
        {
            arrow.Transform.Rotation = MathEx.LookRotation(Vector3.Normalize(velocity), Vector3.UnitY);
        }

        ArrowsShot++;
    }
}
