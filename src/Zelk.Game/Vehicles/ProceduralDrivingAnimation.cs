using System.Numerics;
using Zelk.Engine.Animation;
using Zelk.Engine.Core;
using Zelk.Engine.Mathematics;
using Zelk.Engine.Physics;
using Zelk.Kit.Characters;
using Zelk.Kit.Ragdoll;
using Zelk.Kit.Vehicles;

namespace Zelk.Game.Vehicles;

/// <summary>
/// Life in the driver on top of the seated pose: his head looks down the road and into the turn,
/// his hands hold the seat's grips, his feet rest on the pedals (or on the ground beside a
/// two-wheeler that stands still), his knees open with the steering and his back leans with the
/// throttle and the turn. Switching the component off switches all of it off.
/// </summary>
public sealed class ProceduralDrivingAnimation : CharacterAction, IAnimatorIKHandler
{
    public enum Axis
    {
        X = 0,
        Y = 1,
        Z = 2,
    }

    [NotCopied]
    private DriveVehicles? DriveAbility;

    /// <summary>Put the feet on the ground while slow.</summary>
    public bool FootPlacer;

    [NotCopied]
    private Transform? LeftFootTargetPosition;

    [NotCopied]
    private Transform? RightFootTargetPosition;

    /// <summary>Ground for the foot rays.</summary>
    public int GroundLayer = LayerMask.Nothing;

    private bool SpineLean = true;

    private float LeanDirection = 0.2f;

    private Axis ForwardLeanAxis = Axis.X;

    private Axis SidesLeanAxis = Axis.Z;

    public bool InvertForwardLean;

    public bool InvertSideLean;

    /// <summary>The knee hints of the last pass, in the hero's own space (for checks).</summary>
    public (Vector3 Left, Vector3 Right) KneeHints { get; private set; }

    /// <summary>The spine inclinations of the last pass in degrees: throttle lean, steering lean.</summary>
    public (float Forward, float Side) Leans { get; private set; }

    /// <summary>Frames the procedural pose was applied (0 while on foot, hidden or ragdolled).</summary>
    public int PassesApplied { get; private set; }

    public static Vector3 AxisVector(Axis axis, bool inverted)
    {
        Vector3 v = axis switch
        {
            Axis.X => Vector3.UnitX,
            Axis.Y => Vector3.UnitY,
            _ => Vector3.UnitZ,
        };
        return inverted ? -v : v;
    }

    public void OnAnimatorIK(int layerIndex)
    {
        if (DriveAbility is { IsAlive: true, DisableCharacterOnEnter: false, IsDriving: true } drive)
        {
            DoProceduralDrivingAnimation(drive.CurrentVehicle, drive.CurrentVehicleCharacterIK);
        }
    }

    public void DoProceduralDrivingAnimation(Vehicle? vehicle, VehicleSeat? vehicleCharacterIK)
    {
        if (vehicle is not { IsAlive: true } || vehicleCharacterIK is not { IsAlive: true } seat || Animator is null)
        {
            return;
        }

        if (GetComponent<RagdollController>() is { IsRagdolled: true })
        {
            return;
        }

        PassesApplied++;
        Transform car = vehicle.Transform;
        HeadLookAtAnimation(vehicle, seat);
        float d = Math.Min(Math.Abs(vehicle.ForwardSpeed), 15f);

        if (seat.LeftHandTarget is { } leftHand && seat.RightHandTarget is { } rightHand)
        {
            Hand(AvatarIKGoal.LeftHand, leftHand);
            Hand(AvatarIKGoal.RightHand, rightHand);
        }

        if (seat.LeftFootTarget is { } leftFoot && seat.RightFootTarget is { } rightFoot)
        {
            float l = Math.Min(Math.Max(vehicle.FinalSteer, -1f), 0f) * 6f;
            float r = Math.Min(Math.Max(vehicle.FinalSteer, 0f), 1f) * 6f;
            float h = seat.KneeHintWeight;
            Vector3 leftHint = new Vector3(0f, 0f, 10f) - (Vector3.UnitX * ((3f * h) - (d * l / 20f)));
            Vector3 rightHint = new Vector3(0f, 0f, 10f) + (Vector3.UnitX * ((3f * h) + (d * r / 20f)));
            KneeHints = (leftHint, rightHint);

            if (!FootPlacer || !seat.FootPlacement)
            {
                Foot(AvatarIKGoal.LeftFoot, AvatarIKHint.LeftKnee, leftFoot.Position, leftFoot.Rotation, leftHint, h);
                Foot(AvatarIKGoal.RightFoot, AvatarIKHint.RightKnee, rightFoot.Position, rightFoot.Rotation, rightHint, h);
            }
            else
            {
                PlaceFoot(LeftFootTargetPosition!, leftFoot, car, d, -1f);
                PlaceFoot(RightFootTargetPosition!, rightFoot, car, d, 1f);
                Foot(AvatarIKGoal.LeftFoot, AvatarIKHint.LeftKnee, LeftFootTargetPosition!.Position, LeftFootTargetPosition.Rotation, leftHint, h);
                Foot(AvatarIKGoal.RightFoot, AvatarIKHint.RightKnee, RightFootTargetPosition!.Position, RightFootTargetPosition.Rotation, rightHint, h);
            }
        }

        if (SpineLean)
        {
            float forward = vehicle.FinalThrottle * d * 0.25f;
            Animator.AddSpineLean(AxisVector(ForwardLeanAxis, InvertForwardLean), forward, seat.FrontalLeanWeight);
            Vector3 sideAxis = Vector3.UnitY + (Math.Clamp(LeanDirection, 0f, 1f) * (AxisVector(SidesLeanAxis, InvertSideLean) - Vector3.UnitY));
            float side = vehicle.FinalSteer * d / -5f;
            Animator.AddSpineLean(sideAxis, side, seat.SideLeanWeight);
            Leans = (forward, side);
        }
    }

    public void HeadLookAtAnimation(Vehicle vehicle, VehicleSeat vehicleCharacterIK)
    {
        Transform car = vehicle.Transform;
        Vector3 point = Transform.Position + (car.Forward * 10f) + (car.Up * 0.6f) + (car.Right * vehicle.FinalSteer * 8f);
        Animator!.SetLookAtPosition(point);
        Animator.SetLookAtWeight(vehicleCharacterIK.LookAtWeight, 0f, 1f);
    }

    protected override void ActionStart()
    {
        DriveAbility = GetComponent<DriveVehicles>();
        LeftFootTargetPosition = WorkingTarget("LeftFootTargetPosition");
        RightFootTargetPosition = WorkingTarget("RightFootTargetPosition");
    }

    private Transform WorkingTarget(string name)
    {
        GameObject target = Runtime.CreateObject(name);
        target.Transform.Position = Transform.Position;
        target.Transform.SetParent(Transform, worldPositionStays: true);
        return target.Transform;
    }

    // At rest the foot stands on the ground beside the vehicle; from 5 m/s on it is on its pedal.
    private void PlaceFoot(Transform working, Transform pedal, Transform car, float d, float side)
    {
        Vector3 origin = pedal.Position + (car.Forward * d / 5f) + (car.Right * 0.2f * side);
        Vector3 ground = pedal.Position;
        Vector3 normal = working.Up;
        if (PhysicsWorld.Of(Runtime).Raycast(origin, -car.Up, out RaycastHit hit, 0.8f, GroundLayer, QueryTriggerInteraction.Ignore))
        {
            ground = hit.Point + (hit.Normal * 0.15f);
            normal = hit.Normal;
        }

        float share = Math.Min(d / 5f, 1f);
        Quaternion onGround = MathEx.FromToRotation(working.Up, normal) * working.Rotation;
        working.Rotation = Quaternion.Slerp(onGround, pedal.Rotation, share);
        working.Position = ground + (share * (pedal.Position - ground));
    }

    private void Hand(AvatarIKGoal goal, Transform target)
    {
        Animator!.SetIKPosition(goal, target.Position);
        Animator.SetIKPositionWeight(goal, 1f);
    }

    private void Foot(AvatarIKGoal goal, AvatarIKHint hint, Vector3 position, Quaternion rotation, Vector3 kneeHint, float hintWeight)
    {
        Animator!.SetIKPosition(goal, position);
        Animator.SetIKPositionWeight(goal, 1f);
        Animator.SetIKRotation(goal, rotation);
        Animator.SetIKRotationWeight(goal, 1f);
        Animator.SetIKHintPosition(hint, Transform.TransformPoint(kneeHint));
        Animator.SetIKHintPositionWeight(hint, hintWeight);
    }
}
