using Zelk.Engine.Core;
using Zelk.Engine.Particles;
using Zelk.Engine.Physics;
using Zelk.Kit.Combat;

namespace Zelk.Game.Units;

/// <summary>
/// The player's suicide bomber: the first enemy it bumps into sets off its blast (each body hurt once),
/// and it dies a tenth of a second later. Touching the hero or a wall does nothing.
/// </summary>
public sealed class BoomCharacter : Behaviour, ICollisionHandler
{
    /// <summary>Seconds from the blast to the bomber's death.</summary>
    public const float DeathDelay = 0.1f;

    [NotCopied]
    private Explosion? explosion;

    public Health? unitHealth;

    public ParticleEmitter? fx;

    [NotCopied]
    private Collider? coll;

    public bool Detonated { get; private set; }

    protected override void Start()
    {
        explosion = GetComponent<Explosion>();
        coll = GetComponent<Collider>();
    }

    void ICollisionHandler.OnCollisionEnter(Collision collision)
    {
        if (Detonated || !(collision.GameObject.CompareTag("Enemy") || collision.GameObject.CompareTag("Skin")))
        {
            return;
        }

        Detonated = true;
        fx?.Play();
        explosion?.Explode();
        Invoke(nameof(Death), DeathDelay);
        if (coll is not null)
        {
            coll.Enabled = false;
        }
    }

    public void Death() => unitHealth?.DealDamage(10000f, System.Numerics.Vector3.Zero);
}
