using System.Numerics;
using Zelk.Engine.Core;

namespace Zelk.Engine.Particles;

/// <summary>Where a moving particle touched the world.</summary>
public readonly record struct ParticleHit(Vector3 Point, Vector3 Normal, float Distance, GameObject? Other);

/// <summary>
/// The world particles bounce off: a ball of <c>radius</c> swept from one point to another
/// against the surfaces on the layers of <c>layerMask</c>. Physics answers it with its shape
/// casts; without physics a flat ground does.
/// </summary>
public interface IParticleCollisionWorld
{
    bool SphereCast(Vector3 from, Vector3 to, float radius, int layerMask, out ParticleHit hit);
}

/// <summary>An endless flat ground at <see cref="Height"/>, standing for <see cref="Ground"/> (which may be none).</summary>
public sealed class GroundPlaneCollisionWorld : IParticleCollisionWorld
{
    public float Height { get; set; }

    /// <summary>The object a particle hitting the ground reports; without one, ground hits call nobody back.</summary>
    public GameObject? Ground { get; set; }

    /// <summary>The layer the ground is on, for collision masks.</summary>
    public int Layer { get; set; }

    public bool SphereCast(Vector3 from, Vector3 to, float radius, int layerMask, out ParticleHit hit)
    {
        hit = default;
        int layer = Ground?.Layer ?? Layer;
        if ((layerMask & (1 << layer)) == 0)
        {
            return false;
        }

        float surface = Height + radius;
        if (from.Y < surface - 1e-4f || to.Y >= surface)
        {
            return false;
        }

        float t = from.Y - to.Y <= 1e-9f ? 0f : (from.Y - surface) / (from.Y - to.Y);
        Vector3 centre = Vector3.Lerp(from, to, Math.Clamp(t, 0f, 1f));
        hit = new ParticleHit(centre with { Y = Height }, Vector3.UnitY, Vector3.Distance(from, centre), Ground);
        return true;
    }
}
