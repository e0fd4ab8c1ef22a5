using System.Numerics;
using Zelk.Engine.Core;

namespace Zelk.Engine.Physics;

/// <summary>Where a ray or shape cast met a collider.</summary>
public struct RaycastHit
{
    /// <summary>The point hit, on the collider's surface (for shape casts, the first touching point).</summary>
    public Vector3 Point;

    /// <summary>Surface normal at the point, facing back along the cast; zero when the cast started inside.</summary>
    public Vector3 Normal;

    /// <summary>How far along the cast (metres) the hit is; 0 when the cast started inside.</summary>
    public float Distance;

    public Collider Collider;

    public readonly RigidBody? RigidBody => Collider?.AttachedRigidBody;

    public readonly Transform Transform => Collider.Transform;

    public readonly GameObject GameObject => Collider.GameObject;

    public override readonly string ToString() => $"hit {Collider} at {Point} (distance {Distance:0.###})";
}
