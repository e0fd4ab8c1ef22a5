using System.Numerics;
using Zelk.Engine.Particles;

namespace Zelk.Engine.Physics;

/// <summary>
/// Particles against the physics world: each step of a particle is a sphere cast through the
/// colliders (triggers left out), so a bomb's shrapnel hits the soldiers, walls and ground that
/// are really there and names the object it struck. A particle that starts inside a collider
/// flies out of it rather than sticking.
/// </summary>
public sealed class PhysicsParticleCollisionWorld : IParticleCollisionWorld
{
    private readonly Collider[] inside = new Collider[1];

    public PhysicsParticleCollisionWorld(PhysicsWorld physics) => Physics = physics;

    public PhysicsWorld Physics { get; }

    public bool SphereCast(Vector3 from, Vector3 to, float radius, int layerMask, out ParticleHit hit)
    {
        hit = default;
        Vector3 move = to - from;
        float distance = move.Length();
        if (Physics.IsDisposed || !(distance > 1e-6f) || !float.IsFinite(distance))
        {
            return false;
        }

        // A slightly smaller ball than the particle: one that rests on a surface then sits just clear
        // of it, where the next cast still sees the surface (a cast that starts touching sees nothing).
        if (!Physics.SphereCast(from, MathF.Max(radius * 0.9f, 1e-3f), move / distance, out RaycastHit cast, distance, layerMask, QueryTriggerInteraction.Ignore))
        {
            return false;
        }

        // A hit at once is either a particle resting on a surface (it stays) or one born inside a
        // body, as blood is (it flies free): only the second has its centre inside a collider.
        if (cast.Distance <= 1e-5f && Physics.OverlapSphereNonAlloc(from, 1e-3f, inside, layerMask, QueryTriggerInteraction.Ignore) > 0)
        {
            return false;
        }

        hit = new ParticleHit(cast.Point, cast.Normal, cast.Distance, cast.Collider.GameObject);
        return true;
    }
}
