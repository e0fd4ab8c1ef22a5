using System.Numerics;
using Zelk.Game.Progress;

namespace Zelk.Game.Content.Vehicles;

/// <summary>
/// How one vehicle drives: its weight, engine, brakes, steering, springs and tyres. Each is tuned
/// to feel like what it is: the tank slow and heavy and turning on the spot, the sports car quick,
/// the bicycle pedalled.
/// </summary>
public sealed record VehicleHandling(
    float Mass,
    float MaxForwardSpeed,
    float MaxRearSpeed,
    float TorqueForce,
    float BrakeForce,
    float AutoBrakeForce,
    float MaxSteerAngle,
    float RearSteerAngle,
    Vector3 CenterOfMass,
    float SuspensionDistance,
    float SpringDamping,
    float TyreGrip,
    float SteerRiseRate)
{
    public static VehicleHandling For(EVehicle vehicle) => vehicle switch
    {
        EVehicle.Car0 => new(1200f, 28f, 10f, 600f, 1500f, 120f, 34f, 0f, new Vector3(0f, 0.45f, 0f), 0.25f, 0.55f, 1.1f, 4f),
        EVehicle.Car1 => new(1800f, 25f, 9f, 950f, 2200f, 180f, 32f, 0f, new Vector3(0f, 0.5f, 0.2f), 0.3f, 0.5f, 1.05f, 3.5f),
        EVehicle.Car2 => new(1500f, 24f, 10f, 900f, 2000f, 160f, 36f, 0f, new Vector3(0f, 0.5f, 0f), 0.35f, 0.45f, 1.2f, 4f),
        EVehicle.Car3 => new(1100f, 40f, 10f, 700f, 1600f, 100f, 30f, 0f, new Vector3(0f, 0.35f, -0.1f), 0.2f, 0.65f, 1.25f, 5f),
        EVehicle.Bike => new(80f, 9f, 3f, 50f, 160f, 12f, 22f, 0f, new Vector3(0f, 0.5f, 0f), 0.1f, 0.7f, 1.2f, 3f),
        EVehicle.Motorbike => new(220f, 32f, 4f, 480f, 700f, 40f, 28f, 0f, new Vector3(0f, 0.5f, 0f), 0.15f, 0.6f, 1.25f, 4f),
        EVehicle.Tank => new(9000f, 10f, 5f, 2600f, 8000f, 1500f, 24f, -24f, new Vector3(0f, 0.55f, 0f), 0.2f, 0.7f, 1.1f, 2.5f),
        _ => throw new ArgumentOutOfRangeException(nameof(vehicle), vehicle, "No vehicle to drive"),
    };
}
