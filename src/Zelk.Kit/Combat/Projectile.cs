using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Physics;

namespace Zelk.Kit.Combat;

/// <summary>How a projectile travels.</summary>
public enum ProjectileMovement
{
    /// <summary>Flies along its forward axis at its speed.</summary>
    Physics = 0,

    /// <summary>Flies straight to <see cref="Projectile.FinalPoint"/> at its speed, then on as <see cref="Physics"/>.</summary>
    Calculated = 1,

    /// <summary>Lands on <see cref="Projectile.FinalPoint"/> at once.</summary>
    Teleport = 2,

    /// <summary>Ballistic: launched at <see cref="Projectile.RicochetAngle"/> degrees so that it comes down <see cref="Projectile.Speed"/> metres away, under gravity.</summary>
    Arrow = 3,
}

/// <summary>A surface effect for struck objects of one tag.</summary>
[Serializable]
public sealed class SurfaceEffect
{
    public string Tag = string.Empty;

    public GameObject? Template;
}

/// <summary>
/// A bullet, shell or rocket. It moves itself every physics step and finds what it strikes with a ray along
/// that step's path, so a fast bullet never passes through a thin target. On striking a collider:
/// <list type="number">
/// <item>a tag in <see cref="IgnoreTags"/> is flown through;</item>
/// <item>on <see cref="BodyPartLayer"/> or <see cref="CharacterLayer"/>: a character collider with body parts below it is
/// flown through (its parts take the hit), a body part takes <see cref="Damage"/> × its multiplier, else the
/// <see cref="Health"/> in its parents takes <see cref="Damage"/>; on other layers the struck object's own health does;</item>
/// <item><see cref="ImpactPush"/> pushes the struck body along the flight by <see cref="Speed"/> × <see cref="Mass"/>;</item>
/// <item>the <see cref="SurfaceEffects"/> entry of the struck tag is copied at the impact, turned onto the surface, parented
/// to the struck object, and removed after 5 s;</item>
/// <item>when the owner's tag is <see cref="HitMarkerOwnerTag"/> and a character was struck, the hit goes to <see cref="HitFeedback"/>;</item>
/// <item>with <see cref="Ricochet"/> and a glancing enough hit it bounces on; otherwise it stops and is removed after
/// <see cref="DestroyTime"/>;</item>
/// <item>every <see cref="IProjectileHitHandler"/> on the struck object hears of the hit;</item>
/// <item>with <see cref="ExplodeOnImpact"/> the <see cref="Explosion"/> on it goes off and <see cref="ExplosionEffect"/> is
/// shown for 3 s.</item>
/// </list>
/// A projectile lives at most <see cref="LifeTime"/> seconds.
/// </summary>
public sealed class Projectile : Behaviour
{
    public const int CharacterLayer = PhysicsLayers.Character;

    public const int BodyPartLayer = PhysicsLayers.BodyPart;

    public float Damage = 10f;

    /// <summary>Who fired it.</summary>
    public GameObject? Owner;

    /// <summary>Where it is meant to land (the aim point), and the surface there.</summary>
    public Vector3 FinalPoint;

    public Vector3 FinalNormal = Vector3.UnitY;

    public ProjectileMovement Movement = ProjectileMovement.Physics;

    /// <summary>Metres per second; for <see cref="ProjectileMovement.Arrow"/>, the range in metres.</summary>
    public float Speed = 80f;

    /// <summary>Seconds it stays after stopping in something.</summary>
    public float DestroyTime;

    public float LifeTime = 10f;

    public bool Ricochet;

    /// <summary>Ricochet threshold in degrees; for <see cref="ProjectileMovement.Arrow"/> the launch angle (never 0 or 90).</summary>
    public float RicochetAngle = 45f;

    public int MaxRicochets = 3;

    public bool ImpactPush;

    /// <summary>Mass of the projectile, kg, for its push.</summary>
    public float Mass = 0.05f;

    public bool UseGravity;

    public List<SurfaceEffect> SurfaceEffects = new();

    public bool ExplodeOnImpact;

    public GameObject? ExplosionEffect;

    /// <summary>Tags it never strikes (its own side, other projectiles).</summary>
    public List<string> IgnoreTags = new();

    public string HitMarkerOwnerTag = "Player";

    /// <summary>Layers it can strike.</summary>
    public int Layers = LayerMask.DefaultRaycastLayers;

    [NotCopied]
    private readonly RaycastHit[] hits = new RaycastHit[16];

    [NotCopied]
    private Vector3 velocity;

    [NotCopied]
    private bool flying = true;

    [NotCopied]
    private bool calculatedLeg;

    [NotCopied]
    private int ricochets;

    [NotCopied]
    private float age;

    public Vector3 Velocity => velocity;

    /// <summary>Still in flight (not stopped in something).</summary>
    public bool IsFlying => flying;

    /// <summary>Raised with every collider it struck and the damage dealt there.</summary>
    public event Action<Collider, float>? Struck;

    protected override void Awake() => HitFeedback.Of(Runtime);

    protected override void Start()
    {
        Vector3 forward = Transform.Forward;
        switch (Movement)
        {
            case ProjectileMovement.Teleport:
                TeleportToFinalPoint();
                break;
            case ProjectileMovement.Calculated:
                calculatedLeg = true;
                Vector3 toEnd = FinalPoint - Transform.Position;
                velocity = (toEnd.LengthSquared() > 1e-10f ? Vector3.Normalize(toEnd) : forward) * Speed;
                break;
            case ProjectileMovement.Arrow:
                UseGravity = true;
                velocity = Transform.TransformDirection(BallisticLaunch(Speed, RicochetAngle, PhysicsWorld.Of(Runtime).Gravity.Length()));
                break;
            default:
                velocity = forward * Speed;
                break;
        }
    }

    /// <summary>
    /// The local launch velocity (0, v sin θ, v cos θ) that carries a projectile <paramref name="range"/> metres on level
    /// ground at <paramref name="angleDegrees"/> above the horizontal: v = √(range × g ÷ sin 2θ).
    /// </summary>
    public static Vector3 BallisticLaunch(float range, float angleDegrees, float gravity)
    {
        float theta = angleDegrees * (MathF.PI / 180f);
        float sin2 = MathF.Sin(2f * theta);
        if (sin2 <= 1e-4f || range <= 0f || gravity <= 0f)
        {
            // Straight up, flat or nowhere to go: a flat shot at the range's speed rather than an infinite one.
            return new Vector3(0f, 0f, MathF.Max(range, 1f));
        }

        float v = MathF.Sqrt(range * gravity / sin2);
        return new Vector3(0f, v * MathF.Sin(theta), v * MathF.Cos(theta));
    }

    protected override void FixedUpdate()
    {
        float dt = Time.FixedDeltaTime;
        age += dt;
        if (age >= LifeTime)
        {
            Runtime.Destroy(GameObject);
            flying = false;
            return;
        }

        if (!flying)
        {
            return;
        }

        if (UseGravity)
        {
            velocity += PhysicsWorld.Of(Runtime).Gravity * dt;
        }

        Vector3 from = Transform.Position;
        Vector3 step = velocity * dt;
        if (calculatedLeg && Vector3.Dot(FinalPoint - from, step) <= step.LengthSquared())
        {
            // The straight leg ends at the aim point; from there on it flies as a plain bullet.
            step = FinalPoint - from;
            calculatedLeg = false;
        }

        Fly(from, step);
    }

    private void Fly(Vector3 from, Vector3 step)
    {
        float length = step.Length();
        if (length < 1e-6f)
        {
            return;
        }

        Vector3 direction = step / length;
        PhysicsWorld physics = PhysicsWorld.Of(Runtime);
        int count = physics.RaycastNonAlloc(from, direction, hits, length, Layers, QueryTriggerInteraction.Ignore);
        Array.Sort(hits, 0, count, HitByDistance.Instance);
        for (int i = 0; i < count; i++)
        {
            RaycastHit hit = hits[i];
            if (IsOwn(hit.Collider) || !Strike(hit.Collider, hit.Point, hit.Normal, direction))
            {
                continue;
            }

            return;
        }

        Transform.Position = from + step;
        if (velocity.LengthSquared() > 1e-8f)
        {
            Transform.LookAt(Transform.Position + velocity);
        }
    }

    private bool IsOwn(Collider collider) =>
        collider.GameObject == GameObject || (Owner is not null && collider.Transform.IsChildOf(Owner.Transform));

    private void TeleportToFinalPoint()
    {
        Vector3 from = Transform.Position;
        Vector3 toEnd = FinalPoint - from;
        float length = toEnd.Length();
        if (length > 1e-5f)
        {
            Vector3 direction = toEnd / length;
            int count = PhysicsWorld.Of(Runtime).RaycastNonAlloc(from, direction, hits, length + 0.05f, Layers, QueryTriggerInteraction.Ignore);
            Array.Sort(hits, 0, count, HitByDistance.Instance);
            for (int i = 0; i < count; i++)
            {
                if (!IsOwn(hits[i].Collider) && Strike(hits[i].Collider, hits[i].Point, hits[i].Normal, direction))
                {
                    return;
                }
            }
        }

        Transform.Position = FinalPoint;
        Stop();
    }

    /// <summary>One strike; false when the projectile flies on through this collider untouched.</summary>
    private bool Strike(Collider other, Vector3 point, Vector3 normal, Vector3 direction)
    {
        GameObject struck = other.GameObject;
        if (IgnoreTags.Contains(struck.Tag))
        {
            return false;
        }

        float shown = Damage;
        bool critical = false;
        bool character = struck.Layer is CharacterLayer or BodyPartLayer;
        if (character)
        {
            if (struck.Layer == CharacterLayer && other.GetComponent<IBodyPart>() is null && other.GetComponentInChildren<IBodyPart>() is not null)
            {
                return false;
            }

            if (other.GetComponent<IBodyPart>() is { } part)
            {
                other.GetComponentInParent<Health>()?.NoteAttacker(Owner);
                shown = part.DealDamage(Damage);
                critical = part.Multiplier > 1f;
            }
            else if (other.GetComponentInParent<Health>() is { } health)
            {
                health.DealDamage(Damage, Vector3.Zero, Owner);
            }
        }
        else if (struck.GetComponent<Health>() is { } health)
        {
            health.DealDamage(Damage, Vector3.Zero, Owner);
        }

        if (ImpactPush && other.AttachedRigidBody is { IsKinematic: false } body)
        {
            body.AddForce(direction * (Speed * Mass), ForceMode.Impulse);
        }

        FinalPoint = point;
        FinalNormal = normal;
        Transform.Position = point;
        SpawnSurfaceEffect(struck, point, normal, direction);

        if (Owner is not null && GameObject.Alive(Owner) && Owner.Tag == HitMarkerOwnerTag && character)
        {
            HitFeedback.Of(Runtime).Report(new HitReport(struck.Tag, point, shown, critical));
        }

        Struck?.Invoke(other, shown);
        NotifyStruck(struck, point);

        if (ExplodeOnImpact)
        {
            GetComponent<Explosion>()?.Explode();
            if (ExplosionEffect is not null && GameObject.Alive(ExplosionEffect))
            {
                Runtime.Destroy(Runtime.Instantiate(ExplosionEffect, Transform.Position, Quaternion.Identity), 3f);
            }
        }

        if (Ricochet && ricochets < MaxRicochets && Vector3.Dot(direction, normal) >= RicochetAngle / -360f)
        {
            ricochets++;
            velocity = Vector3.Reflect(velocity, normal);
            Transform.Position = point + (normal * 0.01f);
            return true;
        }

        Stop();
        return true;
    }

    private void NotifyStruck(GameObject struck, Vector3 point)
    {
        IReadOnlyList<Component> components = struck.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is IProjectileHitHandler handler)
            {
                handler.OnProjectileHit(this, point);
            }
        }
    }

    private void Stop()
    {
        flying = false;
        velocity = Vector3.Zero;
        Runtime.Destroy(GameObject, DestroyTime);
    }

    private void SpawnSurfaceEffect(GameObject struck, Vector3 point, Vector3 normal, Vector3 direction)
    {
        foreach (SurfaceEffect effect in SurfaceEffects)
        {
            if (effect.Tag == struck.Tag && effect.Template is { } template && GameObject.Alive(template))
            {
                Quaternion turn = FromTo(direction, normal);
                GameObject copy = Runtime.Instantiate(template, point, turn, struck.Transform);
                Runtime.Destroy(copy, 5f);
                return;
            }
        }
    }

    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        Vector3 axis = Vector3.Cross(from, to);
        float dot = Math.Clamp(Vector3.Dot(from, to), -1f, 1f);
        if (axis.LengthSquared() < 1e-10f)
        {
            return dot > 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        }

        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(dot));
    }

    private sealed class HitByDistance : IComparer<RaycastHit>
    {
        public static readonly HitByDistance Instance = new();

        public int Compare(RaycastHit x, RaycastHit y) => x.Distance.CompareTo(y.Distance);
    }
}
