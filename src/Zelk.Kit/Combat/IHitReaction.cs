namespace Zelk.Kit.Combat;

/// <summary>A behaviour on a fighter that plays its flinch when <see cref="Health"/> on the same object takes a hit.</summary>
public interface IHitReaction
{
    void GetHit();
}

/// <summary>A display of a fighter's health (a bar over its head); told every time the health is clamped.</summary>
public interface IHealthBar
{
    void UpdateHealth(float health, float maxHealth);
}

/// <summary>A behaviour on a struck object that reacts to an explosion's push itself (a soldier that ragdolls instead of sliding).</summary>
public interface IExplosionReaction
{
    /// <summary>The blast's velocity change for this object, already scaled by its falloff.</summary>
    void OnExplosion(System.Numerics.Vector3 velocityChange);
}
