using System.Numerics;
using Zelk.Engine.Core;

namespace Zelk.Kit.Combat;

/// <summary>A piece of armour over a body part: it wears down with the hits the part takes and breaks at 0.</summary>
[Serializable]
public sealed class ArmorPiece
{
    public float Health = 100f;

    public bool Active = true;

    public bool IsBroken { get; private set; }

    /// <summary>Wears the armour by <paramref name="damage"/>; at 0 or below it breaks and stays at 0.</summary>
    public void Wear(float damage)
    {
        Health -= damage;
        if (Health <= 0f)
        {
            Health = 0f;
            IsBroken = true;
            Active = false;
        }
    }
}

/// <summary>
/// One bone collider of a fighter that takes hits for it: the damage times <see cref="DamageMultiplier"/>
/// goes to the fighter's <see cref="Health"/> (found in the parents when not set).
/// </summary>
public sealed class BodyPart : Behaviour, IBodyPart
{
    /// <summary>The health this part forwards its hits to.</summary>
    public Health? Health;

    public float DamageMultiplier = 1f;

    /// <summary>Optional armour over this part.</summary>
    public ArmorPiece? Armor;

    public float Multiplier => DamageMultiplier;

    protected override void Start() => Health ??= GetComponentInParent<Health>();

    /// <summary>Deals multiplier × <paramref name="damage"/> to the health (no hit position) and wears the armour by <paramref name="damage"/>; returns what was dealt.</summary>
    public float DealDamage(float damage)
    {
        Health ??= GetComponentInParent<Health>();
        if (Health is null || !Health.IsAlive)
        {
            Runtime.Log.Warning("Could not do damage as the Health variable is null");
            return 0f;
        }

        float dealt = DamageMultiplier * damage;
        Health.DealDamage(dealt, Vector3.Zero);
        if (Armor is { Active: true })
        {
            Armor.Wear(damage);
        }

        return dealt;
    }
}
