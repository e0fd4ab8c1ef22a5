namespace Zelk.Kit.Combat;

/// <summary>
/// A part of a fighter's body that takes hits for it (head, torso, limbs), each with its own
/// multiplier. Fighters that have parts below their character collider are struck through the
/// parts only: damage dealers and projectiles skip the character collider itself.
/// </summary>
public interface IBodyPart
{
    /// <summary>Damage multiplier of this part (above 1 counts as a critical spot).</summary>
    float Multiplier { get; }

    /// <summary>Deals <paramref name="damage"/> × <see cref="Multiplier"/> to the owner's health; returns what was dealt.</summary>
    float DealDamage(float damage);
}
