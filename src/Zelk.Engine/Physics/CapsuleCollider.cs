using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Zelk.Engine.Physics;

/// <summary>The axis a capsule lies along, in the object's local space.</summary>
public enum CapsuleDirection
{
    X,
    Y,
    Z,
}

/// <summary>
/// A capsule of <see cref="Radius"/> and total <see cref="Height"/> (end to end, caps included)
/// along <see cref="Direction"/>; soldiers stand on one.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;
    private CapsuleDirection direction = CapsuleDirection.Y;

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

    /// <summary>End-to-end length; a height below twice the radius makes a ball.</summary>
    public float Height
    {
        get => height;
        set
        {
            float checkedHeight = CheckedExtent(value, "height", height);
            if (checkedHeight != height)
            {
                height = checkedHeight;
                Changed();
            }
        }
    }

    public CapsuleDirection Direction
    {
        get => direction;
        set
        {
            if (direction != value)
            {
                direction = value;
                Changed();
            }
        }
    }

    /// <summary>Local axis unit vector of <see cref="Direction"/>.</summary>
    public Vector3 Axis => direction switch
    {
        CapsuleDirection.X => Vector3.UnitX,
        CapsuleDirection.Z => Vector3.UnitZ,
        _ => Vector3.UnitY,
    };

    internal override RigidBodyShape? CreateShape(Vector3 scale, out Quaternion shapeRotation)
    {
        Vector3 s = Vector3.Abs(scale);
        (float along, float across) = direction switch
        {
            CapsuleDirection.X => (s.X, Math.Max(s.Y, s.Z)),
            CapsuleDirection.Z => (s.Z, Math.Max(s.X, s.Y)),
            _ => (s.Y, Math.Max(s.X, s.Z)),
        };

        float r = Math.Max(radius * across, MinimumExtent);
        float length = Math.Max((height * along) - (2f * r), 0f);

        // Jitter's capsule lies along Y; turn it onto the chosen axis.
        shapeRotation = direction switch
        {
            CapsuleDirection.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
            CapsuleDirection.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };

        return length <= 0f ? new Internal.OwnedSphere(this, r) : new Internal.OwnedCapsule(this, r, length);
    }
}
