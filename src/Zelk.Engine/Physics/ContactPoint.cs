using System.Numerics;

namespace Zelk.Engine.Physics;

/// <summary>One point where two colliders touch, seen from <see cref="ThisCollider"/>.</summary>
public readonly record struct ContactPoint(
    Vector3 Point,
    Vector3 Normal,
    float Separation,
    float Impulse,
    Collider ThisCollider,
    Collider OtherCollider)
{
    // Point: on the other collider's surface. Normal: from the other collider towards this one.
    // Separation: negative while the two overlap. Impulse: along the normal in the last step (N·s).
}
