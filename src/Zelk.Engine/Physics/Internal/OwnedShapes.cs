/*
 * Subclasses Jitter's shapes so that each one carries the collider it was built for, set once at
 * construction. Code that is handed a bare shape or proxy tests for IOwnedShape and reads Owner,
 * as LayerFilter.Allows does for both sides of a pair.
 */
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Zelk.Engine.Physics.Internal;

/// <summary>A Jitter shape that knows which collider it stands for, so filters and queries need no look-up.</summary>
internal interface IOwnedShape
{
    Collider Owner { get; }
}

internal sealed class OwnedBox(Collider owner, JVector size) : BoxShape(size), IOwnedShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class OwnedSphere(Collider owner, float radius) : SphereShape(radius), IOwnedShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class OwnedCapsule(Collider owner, float radius, float length) : CapsuleShape(radius, length), IOwnedShape
{
    public Collider Owner { get; } = owner;
}

/// <summary>
/// The owner sits on the wrapper, so the inner shape can be a plain RigidBodyShape without one.
/// </summary>
internal sealed class OwnedTransformed(Collider owner, RigidBodyShape inner, JVector translation, JMatrix transform)
    : TransformedShape(inner, translation, transform), IOwnedShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class OwnedTriangle(Collider owner, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IOwnedShape
{
    public Collider Owner { get; } = owner;
}
