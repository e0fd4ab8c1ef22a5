/*
 * Turns a stored radius into an Internal.OwnedSphere on request. The setter passes each value
 * through CheckedExtent and calls Changed only when the stored number differs.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Zelk.Engine.Physics;

/// <summary>A ball of <see cref="Radius"/> around <see cref="Collider.Center"/>; scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            float checkedRadius = CheckedExtent(value, "radius", radius);
            if (checkedRadius != radius)
            {
                radius = checkedRadius;
                Changed();
            }
        }
    }

    internal override RigidBodyShape? CreateShape(Vector3 scale, out Quaternion shapeRotation)
    {
        shapeRotation = Quaternion.Identity;
        Vector3 s = Vector3.Abs(scale);
        // A ball cannot stretch, so the largest absolute axis wins: radius 0.5 at scale (1, -3, 2)
        // gives 1.5.
        float r = Math.Max(radius * Math.Max(s.X, Math.Max(s.Y, s.Z)), MinimumExtent);
        return new Internal.OwnedSphere(this, r);
    }
}
