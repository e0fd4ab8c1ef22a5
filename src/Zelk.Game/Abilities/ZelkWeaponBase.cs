using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Particles;
using Zelk.Engine.Tweening;
using Zelk.Kit.Combat;

namespace Zelk.Game.Abilities;

/// <summary>A particle effect whose particles hurt what they hit (the air strike's bombs): everyone but the hero.</summary>
public class ZelkWeaponBase : Behaviour, IParticleCollisionHandler
{
    public float damage = 100f;

    public Vector3 targetPos;

    public float timeToTarget = 1f;

    public ParticleEmitter? ThisParticle;

    protected override void Awake() => ThisParticle = GetComponent<ParticleEmitter>();

    /// <summary>Moves the effect to <see cref="targetPos"/> over <see cref="timeToTarget"/> seconds.</summary>
    public void Shot() => Transform.DoMove(targetPos, timeToTarget);

    public void OnParticleCollision(GameObject other) => Effect(other);

    /// <summary>
    /// The hero is spared; anyone else with health takes the damage (soldiers are struck through
    /// their body parts, so the health may sit on a parent).
    /// </summary>
    protected virtual void Effect(GameObject other)
    {
        if (other.CompareTag("Player"))
        {
            return;
        }

        Health? health = other.GetComponent<Health>() ?? other.GetComponentInParent<Health>();
        health?.DealDamage(damage, Vector3.Zero);
    }
}

/// <summary>The air strike's bombs; the blast where one lands is the scene's own effect beside them.</summary>
public sealed class Boom : ZelkWeaponBase
{
    public ParticleEmitter? Explorce;
}
