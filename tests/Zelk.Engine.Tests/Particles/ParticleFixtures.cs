using Zelk.Engine.Core;
using Zelk.Engine.Particles;

namespace Zelk.Engine.Tests.Particles;

/// <summary>Counts what an emitter's particles struck.</summary>
internal sealed class HitCounter : Behaviour, IParticleCollisionHandler
{
    public List<GameObject> Hits { get; } = new();

    public void OnParticleCollision(GameObject other) => Hits.Add(other);
}

internal static class ParticleFixtures
{
    /// <summary>Six slow particles let go at once that fall and stay where they land: a handful of bomblets.</summary>
    public static ParticleEmitter FallingBurst(GameObject bombs)
    {
        ParticleEmitter emitter = bombs.AddComponent<ParticleEmitter>();
        emitter.Looping = false;
        emitter.RateOverTime = 0f;
        emitter.Bursts.Add(new ParticleBurst(0f, 6));
        emitter.Shape = EmitterShape.Sphere;
        emitter.Speed = new FloatRange(0.5f, 1f);
        emitter.GravityModifier = 1f;
        emitter.Lifetime = new FloatRange(5f, 5f);
        emitter.Collides = true;
        emitter.Bounce = 0f;
        return emitter;
    }
}
