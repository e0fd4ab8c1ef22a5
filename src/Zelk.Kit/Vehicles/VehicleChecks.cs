using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Physics;

namespace Zelk.Kit.Vehicles;

/// <summary>
/// Whether the vehicle lies on its roof: a flat box over the roof that touches the ground. When
/// it does, the body is turned back towards the ground under it.
/// </summary>
[Serializable]
public sealed class VehicleOverturnCheck
{
    public Vector3 CheckboxPosition = new(0f, 1.5f, 0f);

    /// <summary>Half extents.</summary>
    public Vector3 CheckboxScale = new(0.4f, 0.3f, 1.5f);

    public int CheckboxLayerMask = LayerMask.Nothing;

    public bool EnableAntiOverturn;

    public float AntiOverturnSpeed = 1f;

    public bool IsOverturned;

    private RaycastHit GroundHit;

    public void OverturnCheck(Vehicle vehicle)
    {
        IsOverturned = vehicle.BoxTouchesOther(CheckboxPosition, CheckboxScale, CheckboxLayerMask);
    }

    /// <summary>Turns an overturned vehicle towards the normal of the ground below it (world up without ground).</summary>
    public void AntiOverturn(Vehicle vehicle)
    {
        if (!IsOverturned)
        {
            return;
        }

        Transform transform = vehicle.Transform;
        Vector3 normal = Vector3.UnitY;
        if (PhysicsWorld.Of(vehicle.Runtime).Raycast(transform.Position + Vector3.UnitY, -Vector3.UnitY, out GroundHit, 5f, CheckboxLayerMask, QueryTriggerInteraction.Ignore))
        {
            normal = GroundHit.Normal;
        }

        Quaternion wanted = Engine.Mathematics.MathEx.FromToRotation(transform.Up, normal) * transform.Rotation;
        transform.Rotation = Vehicle.Nlerp(transform.Rotation, wanted, Math.Clamp(AntiOverturnSpeed * vehicle.Time.DeltaTime, 0f, 1f));
    }
}

/// <summary>Whether a box at an offset of the vehicle touches something.</summary>
[Serializable]
public sealed class VehicleOverlapBoxCheck
{
    public Vector3 CheckboxPosition;

    public Vector3 CheckboxScale = new(0.4f, 0.4f, 0.4f);

    public int CheckboxLayerMask = LayerMask.Nothing;

    public bool Collided;

    public void Check(Vehicle vehicle)
    {
        Collided = vehicle.BoxTouchesOther(CheckboxPosition, CheckboxScale, CheckboxLayerMask);
        if (Collided)
        {
            vehicle.Runtime.Log.Debug("collided");
        }
    }
}

/// <summary>A ray from an offset of the vehicle: the vehicle AI's front sensor.</summary>
[Serializable]
public sealed class VehicleRaycastCheck
{
    public Vector3 OriginPosition;

    public float RayMaxDistance = 1f;

    public int RayLayerMask = LayerMask.Nothing;

    public bool IsCollided;

    public RaycastHit raycastHit;

    public void Check(Vehicle vehicle, Vector3 direction)
    {
        Transform t = vehicle.Transform;
        Vector3 origin = t.Position + (t.Right * OriginPosition.X) + (t.Up * OriginPosition.Y) + (t.Forward * OriginPosition.Z);
        IsCollided = RaycastSkippingSelf(vehicle, origin, direction, out raycastHit);
    }

    private bool RaycastSkippingSelf(Vehicle vehicle, Vector3 origin, Vector3 direction, out RaycastHit hit)
    {
        PhysicsWorld world = PhysicsWorld.Of(vehicle.Runtime);
        RaycastHit[] hits = Scratch;
        int count = world.RaycastNonAlloc(origin, direction, hits, RayMaxDistance, RayLayerMask, QueryTriggerInteraction.Ignore);
        hit = default;
        float nearest = float.PositiveInfinity;
        for (int i = 0; i < count; i++)
        {
            if (hits[i].Collider.AttachedRigidBody is { } body && body == vehicle.RigidBody)
            {
                continue;
            }

            if (hits[i].Distance < nearest)
            {
                nearest = hits[i].Distance;
                hit = hits[i];
            }
        }

        return nearest < float.PositiveInfinity;
    }

    [NonSerialized]
    private readonly RaycastHit[] Scratch = new RaycastHit[8];
}
