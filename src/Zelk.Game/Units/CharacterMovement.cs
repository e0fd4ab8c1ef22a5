using System.Collections;
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Mathematics;
using Zelk.Engine.Physics;
using Zelk.Kit.Combat;

namespace Zelk.Game.Units;

/// <summary>
/// The movement every soldier shares: speeds, target and attack timing, and the one steering step
/// (<see cref="Move"/>): turn towards the target at 720 degrees a second and set the body's velocity
/// towards it, plus a drift that collisions use to push the unit aside. The AI proper is the subclass.
/// </summary>
public class CharacterMovement : Behaviour
{
    /// <summary>How fast a unit turns, degrees per second.</summary>
    public const float TurnRate = 720f;

    public float basicSpeed = 150f;

    public float moveSpeed = 150f;

    public RigidBody? rb;

    protected EnemyAnimator? enemyAnimator;

    public Transform? Target;

    protected bool IsRight;

    /// <summary>Within this distance the unit advances at full speed.</summary>
    public float RangeCanAttack = 10f;

    /// <summary>Below this distance the unit attacks.</summary>
    public float RangeAttack = 1f;

    public bool IsAttacking;

    public float AttackTime;

    protected Health? unitHealth;

    protected Vector3 moveDirection;

    protected Character? character;

    [NotCopied]
    private float animspeed;

    /// <summary>The drift added to the steering (read-only view, for tests and tools).</summary>
    public Vector3 MoveDirection => moveDirection;

    public bool StandsRight => IsRight;

    protected override void Awake()
    {
        character = GetComponent<Character>();
        unitHealth = GetComponent<Health>();
        rb = GetComponent<RigidBody>();
        enemyAnimator = GetComponent<EnemyAnimator>();
    }

    protected override void Start()
    {
        // A player-side soldier leans forward into the battle at 1 unit a second.
        moveDirection = character is { IsEnemy: false } ? Vector3.Normalize(Vector3.UnitZ * 71f) : Vector3.Zero;
        Init();
        GetTarget();
    }

    /// <summary>Draws the side to step to when blocked: right with probability 0.4.</summary>
    public virtual void Init() => IsRight = Random.IntMinInclusiveMaxInclusive(0, 9) > 5;

    public void Init(float speed, float rangeAtk)
    {
        RangeAttack = rangeAtk;
        basicSpeed *= speed;
    }

    public virtual void GetTarget() => Runtime.Log.Debug("GetTarget");

    protected override void FixedUpdate()
    {
        if (unitHealth is not null && !unitHealth.IsDead)
        {
            Movement();
        }
    }

    public virtual void Movement()
    {
    }

    /// <summary>The shared steering step; runs inside a physics step.</summary>
    public void Move()
    {
        if (rb is null)
        {
            return;
        }

        float step = Time.FixedDeltaTime;
        Vector3 position = Transform.Position;
        Vector3 d;
        if (Alive(Target))
        {
            Vector3 to = Target!.Position - position;
            d = to.Length() > 1e-5f ? Vector3.Normalize(to) : Vector3.Zero;
        }
        else
        {
            d = Transform.Forward;
        }

        Turn(d, step);
        rb.Velocity = new Vector3((d.X * step * moveSpeed) + moveDirection.X, moveDirection.Y, (d.Z * step * moveSpeed) + moveDirection.Z);

        float ratio = basicSpeed > 0f ? moveSpeed / basicSpeed : 0f;
        animspeed = ratio < 0.1f ? 0f : MathEx.MoveTowards(animspeed, ratio, step);
        enemyAnimator?.SetSpeed(animspeed);
    }

    private void Turn(Vector3 d, float step)
    {
        if (d.X * d.X + d.Z * d.Z < 1e-10f)
        {
            return;
        }

        Quaternion look = MathEx.LookRotation(d, Vector3.UnitY);
        Quaternion yaw = Quaternion.Normalize(new Quaternion(0f, look.Y, 0f, look.W));
        Quaternion current = Transform.Rotation;
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(current, yaw)), 1f);
        if (dot > 0.999999f)
        {
            Transform.Rotation = yaw;
            return;
        }

        float angle = MathEx.Angle(current, yaw);
        Transform.Rotation = Quaternion.Slerp(current, yaw, MathF.Min(1f, TurnRate * step / angle));
    }

    public virtual void Attack() => StartRoutine(IEAttack());

    public IEnumerator IEAttack()
    {
        IsAttacking = true;
        yield return new WaitSeconds(AttackTime);
        IsAttacking = false;
    }
}
