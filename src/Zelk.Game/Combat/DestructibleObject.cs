using System.Collections;
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Physics;
using Zelk.Kit.Characters;
using Zelk.Kit.Combat;
using Zelk.Kit.Effects;

namespace Zelk.Game.Combat;

/// <summary>
/// A prop that breaks (a crate, a barrel, a fence): a bullet touching it or a body ramming it
/// faster than 5 m/s replaces it, after <see cref="TimeToFracture"/>, with its broken version,
/// plays its effect and may slow time down. However often it is hit, it breaks once.
/// </summary>
public sealed class DestructibleObject : Behaviour, ITriggerHandler, ICollisionHandler, IProjectileHitHandler
{
    /// <summary>Speed above which a body that runs into the prop breaks it, m/s.</summary>
    public const float BreakingSpeed = 5f;

    public float Strength;

    public GameObject? FracturedObject;

    public Vector3 PositionOffset;

    public float TimeToDestroy = 15f;

    [NotCopied]
    private bool IsFractured;

    public bool DoSlowmotionWhenDestroy;

    public bool DoSlowmotionWhenPlayerIsJumping;

    public float TimeToFracture;

    public GameObject? DestructionFX;

    /// <summary>Whether the prop has been replaced by its broken version.</summary>
    public bool Fractured => IsFractured;

    /// <summary>The broken version, once made.</summary>
    public GameObject? Broken { get; private set; }

    void ITriggerHandler.OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Bullet"))
        {
            StartRoutine(DestroyObject());
        }
    }

    void ICollisionHandler.OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.CompareTag("Bullet"))
        {
            StartRoutine(DestroyObject());
            return;
        }

        if (collision.RigidBody is { } body && MathF.Max(body.Velocity.Length(), collision.RelativeVelocity.Length()) > BreakingSpeed)
        {
            StartRoutine(DestroyObject());
        }
    }

    void ICollisionHandler.OnCollisionStay(Collision collision)
    {
        if (collision.GameObject.CompareTag("Bullet"))
        {
            StartRoutine(DestroyObject());
        }
    }

    // Bullets fly by rays, not bodies: a strike on the prop counts as the bullet touching it.
    void IProjectileHitHandler.OnProjectileHit(Projectile projectile, Vector3 point)
    {
        if (projectile.CompareTag("Bullet"))
        {
            StartRoutine(DestroyObject());
        }
    }

    public IEnumerator DestroyObject()
    {
        if (!IsFractured)
        {
            if (FracturedObject is not null)
            {
                Invoke(nameof(FractureThisObject), TimeToFracture);
                if (DestructionFX is not null && GameObject.Alive(DestructionFX))
                {
                    Runtime.Instantiate(DestructionFX, Transform.Position, Transform.Rotation, Transform);
                }
            }
            else
            {
                Runtime.Log.Warning("There is no 'Fractured Object' linked in " + GameObject.Name);
            }

            if (DoSlowmotionWhenDestroy)
            {
                SlowMotion.Play(Runtime, 0.1f, 5f);
            }

            if (DoSlowmotionWhenPlayerIsJumping && Runtime.FindObjectOfType<ThirdPersonController>() is { IsJumping: true })
            {
                SlowMotion.Play(Runtime, 0.1f, 5f);
            }
        }

        yield return WaitEndOfFrame.Instance;
    }

    public void FractureThisObject()
    {
        if (IsFractured || FracturedObject is null)
        {
            return;
        }

        Broken = Runtime.Instantiate(FracturedObject, Transform.Position + PositionOffset, Transform.Rotation);
        Runtime.Destroy(GameObject, 0.01f);
        Runtime.Destroy(Broken, TimeToDestroy);
        IsFractured = true;
    }
}
