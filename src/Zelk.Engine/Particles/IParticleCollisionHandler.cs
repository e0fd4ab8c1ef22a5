using Zelk.Engine.Core;

namespace Zelk.Engine.Particles;

/// <summary>
/// A behaviour on an emitter's object that hears about each particle of it that struck
/// something (bombs hurting soldiers, blood staining the ground). Called in the frame the
/// particle hit, after that frame's particles have moved.
/// </summary>
public interface IParticleCollisionHandler
{
    void OnParticleCollision(GameObject other);
}
