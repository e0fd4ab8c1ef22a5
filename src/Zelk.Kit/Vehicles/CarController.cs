using Zelk.Engine.Core;
using Zelk.Engine.Physics;

namespace Zelk.Kit.Vehicles;

/// <summary>One axle of a car: a left and a right wheel sharing throttle, brake and steering.</summary>
[Serializable]
public sealed class WheelAxle
{
    public float ThrottleInfluence = 1f;

    public float BrakeInfluence = 1f;

    /// <summary>Degrees at full steering; negative steers against the front (a tank's rear).</summary>
    public float MaxSteerAngle;

    public WheelCollider? LeftWheel;

    public Transform? LeftWheelMesh;

    public WheelCollider? RightWheel;

    public Transform? RightWheelMesh;
}

/// <summary>A four-wheeled (or more) vehicle on axles: the cars and the tank.</summary>
public class CarController : Vehicle
{
    public List<WheelAxle> Axles =
    [
        new WheelAxle { ThrottleInfluence = 1f, BrakeInfluence = 1f, MaxSteerAngle = 35f },
        new WheelAxle { ThrottleInfluence = 1f, BrakeInfluence = 1f, MaxSteerAngle = 0f },
    ];

    public VehicleOverturnCheck OverturnCheck = new();

    public override void UpdateWheelsData()
    {
        var wheels = new WheelData[Axles.Count * 2];
        for (int i = 0; i < Axles.Count; i++)
        {
            WheelAxle axle = Axles[i];
            wheels[i * 2] = new WheelData(axle.LeftWheel, axle.LeftWheelMesh, false, axle.ThrottleInfluence, axle.BrakeInfluence, axle.MaxSteerAngle);
            wheels[(i * 2) + 1] = new WheelData(axle.RightWheel, axle.RightWheelMesh, false, axle.ThrottleInfluence, axle.BrakeInfluence, axle.MaxSteerAngle);
        }

        WheelsData = wheels;
    }

    protected override void Update()
    {
        base.Update();
        if (IsOn && UseDefaultInputs)
        {
            DriverControls.Read(this);
        }

        OverturnCheck.OverturnCheck(this);
        OverturnCheck.AntiOverturn(this);
    }
}
