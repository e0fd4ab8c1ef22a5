using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Physics;
using Zelk.Game.Battle;
using Zelk.Game.Flow;
using Zelk.Kit;
using Zelk.Kit.Combat;
using Zelk.Kit.Ragdoll;

namespace Zelk.Game.Units;

/// <summary>
/// The soldier AI of both sides: after a random start-up delay it measures the distance to its
/// target along a ray, advances at full or half speed, attacks when close, steps around obstacles
/// on layer 19, is knocked down by what rams it (layer 8) and picks its nearest foe again every 2 to 3.5 s.
/// </summary>
public sealed class EnemyMovement : CharacterMovement, ICollisionHandler, IExplosionReaction
{
    /// <summary>Objects that knock soldiers down (vehicles).</summary>
    public const int RamLayer = PhysicsLayers.Vehicle;

    /// <summary>Characters.</summary>
    public const int CharacterLayer = PhysicsLayers.Character;

    /// <summary>Obstacles soldiers walk around.</summary>
    public const int ObstacleLayer = PhysicsLayers.Obstacle;

    /// <summary>How far a soldier looks along its ray, units.</summary>
    public const float ViewDistance = 10f;

    /// <summary>Distance below which an obstacle in view makes the soldier sidestep.</summary>
    public const float SidestepDistance = 3f;

    /// <summary>The distance a blocked view counts as.</summary>
    public const float BlockedDistance = 1000f;

    /// <summary>
    /// What the soldier's view ray can be stopped by: scenery, characters and obstacles, not the body
    /// parts of the living (which belong to their character), the dead, or triggers.
    /// </summary>
    public static readonly int ViewLayers = LayerMask.DefaultRaycastLayers & ~LayerMask.Of(PhysicsLayers.BodyPart) & ~LayerMask.Of(PhysicsLayers.Dead);

    /// <summary>Height of the eyes the view ray starts from, above the feet (the ray keeps the direction from feet to feet).</summary>
    public const float EyeHeight = 1f;

    [NotCopied]
    private float timeDelay;

    [NotCopied]
    private float timeCheckTarget;

    [NotCopied]
    private float timeCheckTargetDefault;

    [NotCopied]
    private RigidBody[] rbs = [];

    [NotCopied]
    private RagdollController? ragdoll;

    /// <summary>The distance the last check measured (1000 when the view was blocked).</summary>
    public float LastDistance { get; private set; }

    public float TimeDelay => timeDelay;

    public float RetargetInterval => timeCheckTargetDefault;

    [NotCopied]
    private SpawnGameController? spawner;

    protected override void Start()
    {
        spawner = Needed.Manager(this, SpawnGameController.Instance, "the soldier picks no target");
        base.Start();
        timeDelay = Random.FloatMinInclusiveMaxInclusive(0f, 2f);
        float r = Random.FloatMinInclusiveMaxInclusive(2f, 3.5f);
        timeCheckTarget = timeCheckTargetDefault = r;
        if (ZelkGameManager.GameMode == GameMode.Survival)
        {
            RangeCanAttack *= 2f;
            basicSpeed *= 1.2f;
        }

        rbs = GetComponentsInChildren<RigidBody>();
        ragdoll = GetComponent<RagdollController>();
    }

    public override void Init() => base.Init();

    public override void GetTarget()
    {
        SpawnGameController? spawn = spawner;
        if (spawn is null || character is null)
        {
            return;
        }

        if (character.IsEnemy)
        {
            Target = spawn.GetPlayerTeam(Transform.Position);
        }
        else if (spawn.enemies.Count > 0)
        {
            Target = spawn.GetEnemy(Transform.Position);
        }
    }

    public override void Movement()
    {
        if (timeDelay > 0f)
        {
            timeDelay -= Time.FixedDeltaTime;
            return;
        }

        // Lying on the ground after a knock-back: the ragdoll has the body until it stands again.
        if (ragdoll is not null && ragdoll.State != RagdollState.Animated)
        {
            return;
        }

        if (!IsAttacking)
        {
            CheckDistanceToAttack();
            Move();
        }
    }

    public void CheckDistanceToAttack()
    {
        if (Alive(Target))
        {
            float distance = MeasureDistance(Target!);
            LastDistance = distance;
            if (distance < RangeAttack)
            {
                Attack();
            }
            else if (distance > 1f && distance < RangeCanAttack)
            {
                moveSpeed = basicSpeed;
            }
            else
            {
                moveSpeed = basicSpeed * 0.5f;
            }
        }

        if (timeCheckTarget >= 0f)
        {
            timeCheckTarget -= Time.FixedDeltaTime;
        }
        else
        {
            moveDirection = Vector3.Zero;
            GetTarget();
            timeCheckTarget = timeCheckTargetDefault;
        }
    }

    private float MeasureDistance(Transform target)
    {
        Vector3 from = Transform.Position;
        Vector3 to = target.Position;
        Vector3 direction = to - from;
        float straight = direction.Length();
        if (straight < 1e-5f)
        {
            return 0f;
        }

        direction /= straight;
        Vector3 eye = from + new Vector3(0f, EyeHeight, 0f);
        // The nearest thing in the way that is not the soldier himself (his capsule; his other parts are off the view's layers).
        PhysicsWorld physics = PhysicsWorld.Of(Runtime);
        if (rb is null || !physics.Raycast(eye, direction, rb, out RaycastHit nearest, ViewDistance, ViewLayers, QueryTriggerInteraction.Ignore))
        {
            return straight;
        }

        GameObject struck = nearest.Collider!.GameObject;
        if (struck.Layer == ObstacleLayer && nearest.Distance < SidestepDistance)
        {
            moveDirection = Vector3.UnitX * (IsRight ? 1.5f : -1.5f);
        }

        // Any part of the target counts as seeing it (a castle is many walls).
        return struck.Transform == target || struck.Transform.IsChildOf(target) ? nearest.Distance : BlockedDistance;
    }

    public override void Attack()
    {
        IsAttacking = true;
        enemyAnimator?.Attack();
        moveSpeed = 0f;
        AttackTime = enemyAnimator?.TimeAnimation ?? 3f;
        StartRoutine(IEAttack());
    }

    void ICollisionHandler.OnCollisionEnter(Collision collision)
    {
        if (unitHealth is { IsDead: true } || character is null)
        {
            return;
        }

        GameObject other = collision.GameObject;
        int layer = other.Layer;
        if (layer is RamLayer or CharacterLayer)
        {
            Vector3 own = Transform.Position;
            Vector3 theirs = other.Transform.Position;
            if (layer == RamLayer)
            {
                Vector3 away = own - theirs;
                Vector3 direction = away.Length() > 1e-5f ? Vector3.Normalize(away) : Vector3.Zero;
                Knockback(direction, collision.RelativeVelocity.Length());
            }

            moveDirection = theirs - own;
            bool foe = character.IsEnemy ? other.CompareTag("Player") || other.CompareTag("PlayerTeam") : other.CompareTag("Enemy");
            if (foe)
            {
                Target = other.Transform;
                Attack();
            }
        }
        else if (layer == ObstacleLayer)
        {
            moveDirection = Vector3.UnitX * (IsRight ? 1.5f : -1.5f);
        }
    }

    void ICollisionHandler.OnCollisionExit(Collision collision) => moveDirection = Vector3.Zero;

    /// <summary>Knocked down: a velocity change of direction × force (doubled below 5 m/s), taken by the ragdoll when the unit has one.</summary>
    public void Knockback(Vector3 knockbackDirection, float force)
    {
        Vector3 v = KnockbackVelocity(knockbackDirection, force);
        if (ragdoll is not null)
        {
            ragdoll.Knockback(v);
        }
        else
        {
            rb?.AddForce(v, ForceMode.VelocityChange);
        }
    }

    /// <summary>direction × force, doubled when that is slower than 5 m/s.</summary>
    public static Vector3 KnockbackVelocity(Vector3 direction, float force)
    {
        Vector3 v = direction * force;
        return v.Length() < 5f ? v * 2f : v;
    }

    void IExplosionReaction.OnExplosion(Vector3 velocityChange)
    {
        if (unitHealth is { IsDead: true })
        {
            rb?.AddForce(velocityChange, ForceMode.VelocityChange);
            return;
        }

        if (ragdoll is not null)
        {
            ragdoll.Knockback(velocityChange);
        }
        else
        {
            rb?.AddForce(velocityChange, ForceMode.VelocityChange);
        }
    }

    /// <summary>The death event's fall: the bones go limp (the kit's ragdoll; the live ones stay capped).</summary>
    public void Ragdoll()
    {
        if (ragdoll is not null)
        {
            ragdoll.Activate();
            return;
        }

        foreach (RigidBody body in rbs)
        {
            if (Alive(body))
            {
                body.IsKinematic = false;
            }
        }
    }
}
