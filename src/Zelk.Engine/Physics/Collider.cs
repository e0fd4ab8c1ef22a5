using System.Numerics;
using Jitter2.Collision.Shapes;
using Zelk.Engine.Core;
using Zelk.Engine.Physics.Internal;

namespace Zelk.Engine.Physics;

/// <summary>
/// A collision shape on an object. It belongs to the nearest enabled <see cref="RigidBody"/> on
/// the object or its parents (several colliders under one body make a compound body); without
/// one it is static scenery that follows its transform. A trigger reports overlaps and pushes
/// nothing.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool isTrigger;
    private Vector3 center;
    private PhysicsMaterial? material;

    [NotCopied]
    internal ColliderState State = new();

    private protected Collider()
    {
    }

    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger != value)
            {
                isTrigger = value;
                Changed();
            }
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            if (!JitterMath.IsFinite(value))
            {
                Runtime.Log.Error($"Refused a non-finite centre {value} for the collider of {Transform.Path}");
                return;
            }

            if (center != value)
            {
                center = value;
                Changed();
            }
        }
    }

    /// <summary>Surface friction and bounciness; null uses <see cref="PhysicsMaterial.Default"/>.</summary>
    public PhysicsMaterial? Material
    {
        get => material;
        set
        {
            material = value;
            if (State.Body is { Removed: false } body)
            {
                PhysicsWorld.ApplyMaterial(body);
            }
        }
    }

    internal PhysicsMaterial EffectiveMaterial => material ?? PhysicsMaterial.Default;

    /// <summary>The body this collider moves with, or null when it is static scenery.</summary>
    public RigidBody? AttachedRigidBody
    {
        get
        {
            if (State.Registered)
            {
                return State.Body?.Component;
            }

            return GetComponentInParent<RigidBody>();
        }
    }

    /// <summary>World-space box around the collider as the physics world sees it (empty when not in the world).</summary>
    public Bounds Bounds
    {
        get
        {
            PhysicsWorld? world = State.World;
            return world is null ? default : world.BoundsOf(this);
        }
    }

    /// <summary>The world this collider is registered with, or null.</summary>
    internal PhysicsWorld? World => State.World;

    /// <summary>Stable number in the order colliders first joined the world; orders callbacks.</summary>
    internal int Id => State.Id;

    /// <summary>Builds the collision shape centred on its own origin, sized with <paramref name="scale"/>; null when it can't be built.</summary>
    internal abstract RigidBodyShape? CreateShape(Vector3 scale, out Quaternion shapeRotation);

    /// <summary>Mesh colliders build many shapes straight in the body's frame.</summary>
    internal virtual bool IsMesh => false;

    internal virtual void CreateMeshShapes(Matrix4x4 toBody, List<RigidBodyShape> into)
    {
    }

    /// <summary>Called by subclasses when something that shapes the collider changed.</summary>
    private protected void Changed()
    {
        State.ShapeVersion++;
        State.World?.MarkColliderDirty(this);
    }

    /// <summary>Clamps a size the designer gave to something the collision code can handle, saying so.</summary>
    private protected float CheckedExtent(float value, string what, float keep)
    {
        if (!float.IsFinite(value))
        {
            Runtime.Log.Error($"{GetType().Name} on {Transform.Path}: refused a non-finite {what} {value}");
            return keep;
        }

        if (value < MinimumExtent)
        {
            Runtime.Log.Error($"{GetType().Name} on {Transform.Path}: {what} {value} is degenerate; clamped to {MinimumExtent}");
            return MinimumExtent;
        }

        return value;
    }

    internal const float MinimumExtent = 0.001f;

    protected internal override void OnEnable() => PhysicsWorld.Of(Runtime).ColliderEnabled(this);

    protected internal override void OnDisable() => State.World?.ColliderDisabled(this);

    // A collider switched off before it goes (an inactive object unloaded with its scene) is
    // still on the world's list: the next sync takes it off, or every scene it was in stays in memory.
    protected internal override void OnDestroy() => State.World?.MarkColliderDirty(this);
}

/// <summary>The physics world's bookkeeping for one collider; never copied with a template.</summary>
internal sealed class ColliderState
{
    public PhysicsWorld? World;
    public int Id = -1;
    public bool Registered;
    public bool Dirty;
    public bool Enabled;
    public BodyHandle? Body;
    public GameObject? LastBodyObject;
    public readonly List<RigidBodyShape> Shapes = new(1);
    public Transform? LastParent;
    public int LastVersion = int.MinValue;
    public Matrix4x4 LocalToBody = Matrix4x4.Identity;

    /// <summary>The collider's <see cref="Transform.LossyScale"/> when its body's shapes were last built.</summary>
    public Vector3 LossyScaleAtBuild;
    public int ListIndex = -1;

    /// <summary>Counts changes to what shapes the collider; a shape built at another count is stale.</summary>
    public int ShapeVersion;

    /// <summary>The shape last built for the collider, what it was built from, and its off-centre wrapper.</summary>
    public RigidBodyShape? BuiltShape;
    public Vector3 BuiltScale;
    public Quaternion BuiltRotation = Quaternion.Identity;
    public int BuiltVersion = -1;
    public OwnedTransformed? Placed;
}
