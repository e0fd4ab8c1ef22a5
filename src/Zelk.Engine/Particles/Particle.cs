using System.Numerics;
using Zelk.Engine.Rendering;

namespace Zelk.Engine.Particles;

/// <summary>One live particle, in world space. Size and colour are the ones to draw this frame.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Color StartColor;
    public float Size;
    public Color Color;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float NormalizedAge => Lifetime <= 0f ? 1f : Math.Clamp(Age / Lifetime, 0f, 1f);
}

/// <summary>A random pick between two bounds, both inclusive.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static FloatRange Constant(float value) => new(value, value);
}

/// <summary>A number of particles sent out at once, <see cref="Time"/> seconds into each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>Where new particles start and which way they fly.</summary>
public enum EmitterShape
{
    /// <summary>From the object's position, in a cone round its forward (+Z).</summary>
    Cone,

    /// <summary>From inside a ball, outwards in every direction.</summary>
    Sphere,

    /// <summary>From inside a ball, outwards and upwards only (dust, blood spray off the ground).</summary>
    Hemisphere,
}
