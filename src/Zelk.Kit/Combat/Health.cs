using System.Numerics;
using Zelk.Engine.Core;

namespace Zelk.Kit.Combat;

/// <summary>One hit as the struck health saw it, after the critical roll.</summary>
public readonly record struct DamageTaken(Health Health, float Amount, bool IsCritical, Vector3 Position);

/// <summary>
/// A fighter's health (hero, teammates, soldiers, the castle).
/// <list type="bullet">
/// <item><see cref="Initialise"/> sets health and maximum at once; <see cref="DealDamage(float, System.Numerics.Vector3)"/> is the one way to hurt.</item>
/// <item>Every hit may be critical (double) by the run's <see cref="CombatRules"/>; health is clamped into [0, max]
/// and the attached <see cref="HealthBar"/> told; <see cref="IHitReaction"/>s on the object flinch.</item>
/// <item>The state is checked every 0.5 s and 0.016 s after each hit: at 0 the fighter dies once — the rules'
/// <see cref="CombatRules.Dying"/>, the dead layer (18), its <see cref="DamageDealer"/>s' objects switched off, then
/// <see cref="Died"/>. Raised above 0 again, the next check clears <see cref="IsDead"/>.</item>
/// <item>Blood: <see cref="BloodHitParticle"/> is copied at the hit (0.7 above the origin when the hit has no position)
/// and removed 3 s later; <see cref="ScreenBlood"/> raises <see cref="ScreenBloodFlash"/> for the player's overlay.</item>
/// </list>
/// </summary>
public class Health : Behaviour
{
    /// <summary>The layer a dead fighter moves to.</summary>
    public const int DeadLayer = PhysicsLayers.Dead;

    /// <summary>Delay of the state check after a hit, seconds.</summary>
    public const float HitCheckDelay = 0.016f;

    /// <summary>Interval of the regular state check, seconds.</summary>
    public const float CheckInterval = 0.5f;

    public float CurrentHealth = 100f;

    public float MaxHealth = 100f;

    /// <summary>Template copied at each hit's position for a moment (blood); optional.</summary>
    public GameObject? BloodHitParticle;

    /// <summary>Flash the screen-blood overlay on every hit (the player's own health).</summary>
    public bool ScreenBlood;

    /// <summary>Optional display told about every change (a component implementing <see cref="IHealthBar"/>).</summary>
    public IHealthBar? HealthBar;

    [NotCopied]
    private IHitReaction[] reactions = [];

    [NotCopied]
    private bool dead;

    /// <summary>The death event; bind its listeners (death animation, ragdoll) in the template.</summary>
    public event Action? Died;

    /// <summary>Raised after every hit with what it dealt (damage numbers).</summary>
    public event Action<DamageTaken>? Damaged;

    /// <summary>Raised on a hit when <see cref="ScreenBlood"/> is set.</summary>
    public event Action? ScreenBloodFlash;

    public bool IsDead => dead;

    /// <summary>Health as a fraction of the maximum.</summary>
    public float Fraction => MaxHealth > 0f ? CurrentHealth / MaxHealth : 0f;

    /// <summary>Who dealt the last hit that said so (the killer, once dead); may be gone.</summary>
    public GameObject? LastAttacker { get; private set; }

    /// <summary>Whether the last hit was critical.</summary>
    public bool LastHitCritical { get; private set; }

    /// <summary>Health and maximum both become <paramref name="maxHealth"/>.</summary>
    public void Initialise(float maxHealth)
    {
        MaxHealth = maxHealth;
        CurrentHealth = maxHealth;
        LimitHealth();
    }

    // The rules are looked up in the middle of physics steps; they must exist before the first one.
    protected override void Awake() => CombatRules.Of(Runtime);

    protected override void Start()
    {
        LimitHealth();
        InvokeRepeating(nameof(CheckHealth), 0f, CheckInterval);
        reactions = GetComponents<IHitReaction>();
    }

    /// <summary>
    /// Hurts the fighter by <paramref name="amount"/> (doubled on a critical roll). A
    /// <paramref name="hitPosition"/> of (0, 0, 0) means the hit has no position of its own.
    /// </summary>
    public void DealDamage(float amount, Vector3 hitPosition) => DealDamage(amount, hitPosition, null);

    /// <summary>As <see cref="DealDamage(float, Vector3)"/>, remembering who struck (<see cref="LastAttacker"/>).</summary>
    public virtual void DealDamage(float amount, Vector3 hitPosition, GameObject? attacker)
    {
        if (!float.IsFinite(amount))
        {
            Runtime.Log.Error($"{Transform.Path}: refused a non-finite hit of {amount}");
            return;
        }

        if (attacker is not null)
        {
            LastAttacker = attacker;
        }

        bool critical = CombatRules.Of(Runtime).RollCritical(Random);
        if (critical)
        {
            amount *= 2f;
        }

        LastHitCritical = critical;
        CurrentHealth -= amount;
        LimitHealth();
        foreach (IHitReaction reaction in reactions)
        {
            reaction.GetHit();
        }

        Invoke(nameof(CheckHealth), HitCheckDelay);

        if (hitPosition.LengthSquared() < 1e-10f)
        {
            hitPosition = Transform.Position + new Vector3(0f, 0.7f, 0f);
        }

        if (ScreenBlood)
        {
            ScreenBloodFlash?.Invoke();
        }

        if (BloodHitParticle is not null && GameObject.Alive(BloodHitParticle))
        {
            GameObject blood = Runtime.Instantiate(BloodHitParticle, hitPosition, Quaternion.Identity);
            Runtime.Destroy(blood, 3f);
        }

        Damaged?.Invoke(new DamageTaken(this, amount, critical, hitPosition));
    }

    /// <summary>Remembers <paramref name="attacker"/> for the next hit that comes without one (a body part's forwarded hit).</summary>
    public void NoteAttacker(GameObject? attacker)
    {
        if (attacker is not null)
        {
            LastAttacker = attacker;
        }
    }

    /// <summary>Clamps health into [0, max] and updates the bar.</summary>
    public void LimitHealth()
    {
        CurrentHealth = Math.Clamp(CurrentHealth, 0f, Math.Max(0f, MaxHealth));
        HealthBar?.UpdateHealth(CurrentHealth, MaxHealth);
    }

    /// <summary>The state check: the death steps run once when health reaches 0.</summary>
    public void CheckHealth()
    {
        LimitHealth();
        if (CurrentHealth <= 0f && !dead)
        {
            CurrentHealth = 0f;
            dead = true;
            CombatRules.Of(Runtime).Dying?.Invoke(this);
            GameObject.Layer = DeadLayer;
            foreach (DamageDealer dealer in GetComponentsInChildren<DamageDealer>(includeInactive: true))
            {
                // A dealer on the fighter's own object is only disarmed: switching it off would hide the fighter.
                if (dealer.GameObject == GameObject)
                {
                    dealer.DisableDamage();
                }
                else
                {
                    dealer.GameObject.SetActive(false);
                }
            }

            Died?.Invoke();
        }

        if (CurrentHealth > 0f)
        {
            dead = false;
        }
    }
}
