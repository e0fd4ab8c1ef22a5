using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Physics;

namespace Zelk.Kit.Vehicles;

/// <summary>
/// Where a driver sits in a vehicle and where his hands and feet go, how much his body leans and
/// looks with the driving, and where he steps out.
/// </summary>
public sealed class VehicleSeat : Behaviour
{
    public bool CharactersCanGetIn = true;

    public Transform? Seat;

    public Transform? LeftHandTarget;

    public Transform? RightHandTarget;

    public Transform? LeftFootTarget;

    public Transform? RightFootTarget;

    /// <summary>Where the driver steps out, beside the vehicle; its ground is found below it.</summary>
    public Transform? ExitPoint;

    public float FrontalLeanWeight = 1f;

    public float SideLeanWeight = 1f;

    public float LookAtWeight = 0.8f;

    public float KneeHintWeight = 0.5f;

    /// <summary>Put the feet down beside the vehicle while it stands still (two-wheelers).</summary>
    public bool FootPlacement;

    /// <summary>Fills the seat's markers from the children named like the vehicle models name them.</summary>
    public void FindMarkers()
    {
        Seat ??= Transform.FindDeep("Seat");
        LeftHandTarget ??= Transform.FindDeep("LeftHandTarget");
        RightHandTarget ??= Transform.FindDeep("RightHandTarget");
        LeftFootTarget ??= Transform.FindDeep("LeftFootTarget");
        RightFootTarget ??= Transform.FindDeep("RightFootTarget");
        ExitPoint ??= Transform.FindDeep("ExitPoint");
    }

    /// <summary>The ground under the exit point (found from 2 m above it, 4 m down), or the exit point itself without ground.</summary>
    public Vector3 GetExitPosition(int groundLayer)
    {
        Vector3 point = ExitPoint is null ? Transform.Position - (Transform.Right * 3f) : ExitPoint.Position;
        if (PhysicsWorld.Of(Runtime).Raycast(point + new Vector3(0f, 2f, 0f), -Vector3.UnitY, out RaycastHit hit, 4f, groundLayer, QueryTriggerInteraction.Ignore))
        {
            return hit.Point;
        }

        return point;
    }
}
