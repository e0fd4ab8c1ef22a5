using Zelk.Engine.Core;
using Zelk.Engine.Particles;

namespace Zelk.Game.Content.Scenes.Showcase;

/// <summary>Sets off a blast of dust and fire where a bomb particle lands, as a bomb does in battle.</summary>
public sealed class BlastOnLanding : Behaviour, IParticleCollisionHandler
{
    public ParticleEmitter? Blast;

    private ParticleEmitter? bombs;

    /// <summary>Landings so far, for the showcase's checks.</summary>
    public int Landings { get; private set; }

    public void OnParticleCollision(GameObject other)
    {
        Landings++;
        bombs ??= GetComponent<ParticleEmitter>();
        if (Blast is null || bombs is null || bombs.ParticleCount == 0)
        {
            return;
        }

        // The lowest bomb is the one that landed.
        float lowest = float.MaxValue;
        System.Numerics.Vector3 at = default;
        foreach (Particle particle in bombs.Particles)
        {
            if (particle.Position.Y < lowest)
            {
                lowest = particle.Position.Y;
                at = particle.Position;
            }
        }

        Blast.Transform.Position = at;
        Blast.Emit(40);
    }
}
