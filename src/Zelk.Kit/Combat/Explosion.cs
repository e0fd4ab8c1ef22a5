using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Physics;

namespace Zelk.Kit.Combat;

/// <summary>
/// A blast around its object (a bomber, a rocket, an air-strike bomb).
/// <see cref="Explode"/> finds every collider within <see cref="Radius"/> on <see cref="Layers"/>; each
/// <see cref="Health"/> among them whose object's tag is in <see cref="TagsToDamage"/> (any tag when the list is
/// empty) takes <see cref="Damage"/> scaled by the falloff — 1 at the centre down to <see cref="MinFalloff"/> at the
/// edge — once per blast, however many of its colliders are inside. Every rigid body inside is pushed away from the
/// centre (raised by <see cref="UpwardsModifier"/>) with a velocity change of <see cref="Force"/> × falloff, unless an
/// <see cref="IExplosionReaction"/> on its object takes the push itself.
/// </summary>
public sealed class Explosion : Behaviour
{
    public float Radius = 4f;

    public float Damage = 50f;

    /// <summary>Velocity change at the centre, m/s.</summary>
    public float Force = 8f;

    /// <summary>Share of the damage and push still dealt at the very edge.</summary>
    public float MinFalloff = 0.2f;

    /// <summary>Metres the push's origin is lowered by, so things fly up as well as out.</summary>
    public float UpwardsModifier = 1f;

    public int Layers = LayerMask.Everything;

    public List<string> TagsToDamage = new();

    /// <summary>Who set it off; the hurt remember it as their attacker. None: the explosion's own object.</summary>
    public GameObject? Owner;

    [NotCopied]
    private Collider[] found = new Collider[64];

    [NotCopied]
    private readonly HashSet<Health> hurt = new();

    [NotCopied]
    private readonly HashSet<RigidBody> pushed = new();

    /// <summary>How many fighters the last blast hurt.</summary>
    public int LastHurtCount { get; private set; }

    /// <summary>Raised once per fighter hurt, with the damage before its critical roll.</summary>
    public event Action<Health, float>? Hurt;

    /// <summary>The blast, at the object's position now.</summary>
    public void Explode()
    {
        Vector3 centre = Transform.Position;
        PhysicsWorld physics = PhysicsWorld.Of(Runtime);
        int count = physics.OverlapSphereNonAlloc(centre, Radius, found, Layers);
        while (count == found.Length)
        {
            found = new Collider[found.Length * 2];
            count = physics.OverlapSphereNonAlloc(centre, Radius, found, Layers);
        }

        hurt.Clear();
        pushed.Clear();
        for (int i = 0; i < count; i++)
        {
            Collider collider = found[i];
            if (!Alive(collider) || collider.GameObject == GameObject)
            {
                continue;
            }

            Bounds bounds = collider.Bounds;
            Vector3 closest = Vector3.Clamp(centre, bounds.Min, bounds.Max);
            float falloff = Falloff(Vector3.Distance(centre, closest));
            if (collider.GetComponentInParent<Health>() is { IsDead: false } health && health.GameObject != GameObject &&
                (TagsToDamage.Count == 0 || TagsToDamage.Contains(health.GameObject.Tag)) && hurt.Add(health))
            {
                float amount = Damage * falloff;
                health.DealDamage(amount, closest, Owner ?? GameObject);
                Hurt?.Invoke(health, amount);
            }

            if (collider.AttachedRigidBody is { IsKinematic: false } body && pushed.Add(body))
            {
                Vector3 away = body.Position - (centre - new Vector3(0f, UpwardsModifier, 0f));
                away = away.LengthSquared() > 1e-10f ? Vector3.Normalize(away) : Vector3.UnitY;
                Vector3 push = away * (Force * falloff);
                if (body.GameObject.GetComponent<IExplosionReaction>() is { } reaction)
                {
                    reaction.OnExplosion(push);
                }
                else
                {
                    body.AddForce(push, ForceMode.VelocityChange);
                }
            }
        }

        LastHurtCount = hurt.Count;
    }

    /// <summary>Share dealt at <paramref name="distance"/> from the centre: linear from 1 to <see cref="MinFalloff"/> at the edge.</summary>
    public float Falloff(float distance)
    {
        if (Radius <= 0f)
        {
            return 1f;
        }

        float t = Math.Clamp(distance / Radius, 0f, 1f);
        return 1f + ((MinFalloff - 1f) * t);
    }
}
