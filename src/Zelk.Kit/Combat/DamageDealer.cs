using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Physics;

namespace Zelk.Kit.Combat;

/// <summary>
/// A volume that hurts what it touches: a blade, a fist, an arrow's head, a vehicle's bumper.
/// <list type="bullet">
/// <item>Put it on an object with a trigger collider (or a solid one: collisions count too). It hurts only while armed
/// (<see cref="EnableDamage"/> / <see cref="DisableDamage"/>; <see cref="DisableOnStart"/> starts it disarmed).</item>
/// <item>It hurts colliders whose tag is in <see cref="TagsToDamage"/>, once per contact (on entering), and then rests for
/// <see cref="CollidingTime"/> (0.1 s) before it can hurt again.</item>
/// <item>A character collider on <see cref="CharacterLayer"/> that has <see cref="IBodyPart"/>s below it is skipped (such
/// fighters are struck through their parts). Otherwise the damage goes to the collider's body part (× its multiplier),
/// else to the <see cref="Health"/> on the collider or its parents, with no hit position.</item>
/// <item><see cref="Push"/> adds an impulse along the dealer's forward axis of (its body's mass × <see cref="PushForce"/>);
/// <see cref="HitMarker"/> reports a hit on a living target to <see cref="HitFeedback"/>; <see cref="SurfaceEffect"/> is
/// copied at the contact, parented to the struck object, and removed after 5 s.</item>
/// </list>
/// </summary>
public sealed class DamageDealer : Behaviour, ITriggerHandler, ICollisionHandler
{
    /// <summary>The layer of characters whose body parts take their hits.</summary>
    public const int CharacterLayer = PhysicsLayers.Character;

    public float Damage = 10f;

    /// <summary>Tags of the objects this dealer may hurt.</summary>
    public List<string> TagsToDamage = new();

    /// <summary>Disarm when the dealer starts (a melee weapon between swings).</summary>
    public bool DisableOnStart;

    /// <summary>Seconds the dealer rests after a hit.</summary>
    public float CollidingTime = 0.1f;

    /// <summary>
    /// Hurt each fighter at most once between arming and disarming (a swing that brushes several of its
    /// parts, an arrow), counting what the volume already touches when it is armed.
    /// </summary>
    public bool OncePerArming;

    public bool Push;

    public float PushForce = 5f;

    public bool HitMarker;

    public GameObject? SurfaceEffect;

    /// <summary>Who wields it (a thrown or shot dealer's shooter); the struck health remembers it as its attacker. None: the dealer's root.</summary>
    public GameObject? Owner;

    [NotCopied]
    private bool armed = true;

    [NotCopied]
    private float restUntil = float.NegativeInfinity;

    [NotCopied]
    private readonly HashSet<Health> struckThisArming = new();

    /// <summary>Raised with the health struck and the damage dealt, after each hit.</summary>
    public event Action<Health, float>? Struck;

    /// <summary>Armed: touching something hurts it.</summary>
    public bool IsDamaging => armed;

    /// <summary>Resting after a hit.</summary>
    public bool IsColliding => Time.TimeSinceStart < restUntil;

    // Hits are reported from inside physics steps; the feedback must exist before the first one.
    protected override void Awake() => HitFeedback.Of(Runtime);

    protected override void Start()
    {
        if (DisableOnStart)
        {
            armed = false;
        }
    }

    public void EnableDamage()
    {
        if (!armed)
        {
            struckThisArming.Clear();
        }

        armed = true;
    }

    public void DisableDamage() => armed = false;

    void ITriggerHandler.OnTriggerEnter(Collider other) => Touch(other, other.Transform.Position);

    // A blade already touching its foe when the swing starts still lands: once per arming, not once per overlap.
    void ITriggerHandler.OnTriggerStay(Collider other)
    {
        if (OncePerArming)
        {
            Touch(other, other.Transform.Position);
        }
    }

    void ICollisionHandler.OnCollisionEnter(Collision collision) =>
        Touch(collision.Collider, collision.ContactCount > 0 ? collision.GetContact(0).Point : collision.Transform.Position);

    /// <summary>One contact with <paramref name="other"/> at <paramref name="point"/>: hurts it if the rules allow.</summary>
    public void Touch(Collider other, Vector3 point)
    {
        if (!armed || !IsActiveAndEnabled || IsColliding || !Alive(other) || !TagsToDamage.Contains(other.GameObject.Tag))
        {
            return;
        }

        if (other.GameObject.Layer == CharacterLayer && other.GetComponentInChildren<IBodyPart>() is not null && other.GetComponent<IBodyPart>() is null)
        {
            return;
        }

        Health? health = other.GetComponentInParent<Health>();
        if (OncePerArming && health is not null && !struckThisArming.Add(health))
        {
            return;
        }

        float dealt;
        if (other.GetComponent<IBodyPart>() is { } part)
        {
            restUntil = Time.TimeSinceStart + CollidingTime;
            health?.NoteAttacker(Owner ?? Transform.Root.GameObject);
            dealt = part.DealDamage(Damage);
        }
        else
        {
            if (health is null)
            {
                return;
            }

            restUntil = Time.TimeSinceStart + CollidingTime;
            health.DealDamage(Damage, Vector3.Zero, Owner ?? Transform.Root.GameObject);
            dealt = Damage;
        }

        if (Push && other.AttachedRigidBody is { } body)
        {
            float mass = GetComponentInParent<RigidBody>()?.Mass ?? 1f;
            body.AddForce(Transform.Forward * (mass * PushForce), ForceMode.Impulse);
        }

        if (HitMarker && health is { IsDead: false })
        {
            HitFeedback.Of(Runtime).Report(new HitReport(other.GameObject.Tag, point, dealt, health.LastHitCritical));
        }

        if (SurfaceEffect is not null && GameObject.Alive(SurfaceEffect))
        {
            GameObject effect = Runtime.Instantiate(SurfaceEffect, point, Quaternion.Identity, other.Transform);
            Runtime.Destroy(effect, 5f);
        }

        if (health is not null)
        {
            Struck?.Invoke(health, dealt);
        }
    }
}
