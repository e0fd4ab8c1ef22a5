/*
 * Keeps a box's checked edge lengths, marks the collider changed when they differ, and builds the
 * Jitter shape from them times the scale.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Zelk.Engine.Physics.Internal;

namespace Zelk.Engine.Physics;

/// <summary>A box of <see cref="Size"/> (full edge lengths, local units) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set
        {
            // Axes are checked separately: (NaN, 0, 3) set on a unit box gives (1, 0.001, 3).
            var checkedSize = new Vector3(
                CheckedExtent(value.X, "size X", size.X),
                CheckedExtent(value.Y, "size Y", size.Y),
                CheckedExtent(value.Z, "size Z", size.Z));
            if (checkedSize != size)
            {
                size = checkedSize;
                Changed();
            }
        }
    }

    internal override RigidBodyShape? CreateShape(Vector3 scale, out Quaternion shapeRotation)
    {
        shapeRotation = Quaternion.Identity;
        // Abs handles mirrored scales; the minimum applies again because scale can shrink a
        // checked edge: 2 at -0.0001 gives 0.001.
        Vector3 extent = Vector3.Max(Vector3.Abs(size * scale), new Vector3(MinimumExtent));
        return new OwnedBox(this, extent.ToJ());
    }
}
