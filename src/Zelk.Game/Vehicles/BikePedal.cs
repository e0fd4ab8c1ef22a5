using Zelk.Engine.Core;
using Zelk.Engine.Mathematics;
using Zelk.Engine.Physics;
using Zelk.Kit.Vehicles;

namespace Zelk.Game.Vehicles;

/// <summary>
/// Turns a bicycle's crank with its speed and the back wheel's torque, keeping the pedals level,
/// so the rider's feet, which follow targets on the pedals, pedal.
/// </summary>
public sealed class BikePedal : Behaviour
{
    [NotCopied]
    public Vehicle? Bike;

    public WheelCollider? BackWheel;

    public float PedalRotateSpeed = 0.2f;

    public Transform? RightPedal;

    public Transform? LeftPedal;

    /// <summary>Whose up the pedals keep; the bike's own when not set.</summary>
    public Transform? FootUpOrientator;

    public Transform? RightFootTarget;

    public Transform? LeftFootTarget;

    /// <summary>Degrees the crank has turned in all.</summary>
    public float CrankTurned { get; private set; }

    protected override void Start()
    {
        Bike = GetComponentInParent<Vehicle>();
        FootUpOrientator ??= Bike?.Transform;
    }

    protected override void Update()
    {
        if (BackWheel is null || FootUpOrientator is null || Bike is null || RightFootTarget is null || LeftFootTarget is null || !Bike.IsGrounded)
        {
            return;
        }

        float top = Math.Max(Bike.Engine.MaxForwardSpeed, 0.1f);
        float degrees = Time.DeltaTime * BackWheel.MotorTorque * (PedalRotateSpeed * Math.Abs(Bike.ForwardSpeed) / top);
        Transform.LocalRotation *= System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitX, degrees * MathEx.Deg2Rad);
        CrankTurned += degrees;
        foreach (Transform? pedal in (ReadOnlySpan<Transform?>)[RightPedal, LeftPedal])
        {
            if (pedal is not null)
            {
                pedal.Rotation = MathEx.FromToRotation(pedal.Up, FootUpOrientator.Up) * pedal.Rotation;
            }
        }
    }
}
