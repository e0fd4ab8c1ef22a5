using System.Numerics;
using Zelk.Engine.Content;

namespace Zelk.Game.Content.Vehicles;

/// <summary>
/// How one vehicle drives, one entry of vehicle_handling.json: its weight, engine, brakes,
/// steering, springs and tyres.
/// </summary>
public sealed record VehicleHandling
{
    /// <summary>Kilograms of the whole vehicle.</summary>
    [AtLeast(1)]
    public float Mass { get; init; }

    /// <summary>m/s the engine pulls up to.</summary>
    [AtLeast(0.5)]
    public float MaxForwardSpeed { get; init; }

    [AtLeast(0.5)]
    public float MaxRearSpeed { get; init; }

    /// <summary>Motor torque of each driven wheel at full throttle, N·m.</summary>
    [AtLeast(0)]
    public float TorqueForce { get; init; }

    /// <summary>Brake torque of each wheel at full brake, N·m.</summary>
    [AtLeast(0)]
    public float BrakeForce { get; init; }

    /// <summary>Brake torque while nobody touches the throttle, N·m.</summary>
    [AtLeast(0)]
    public float AutoBrakeForce { get; init; }

    /// <summary>Degrees the front wheels turn at full lock.</summary>
    [AtLeast(0), AtMost(60)]
    public float MaxSteerAngle { get; init; }

    /// <summary>Degrees the rear wheels turn at full lock: negative against the front (the tank); 0 for none.</summary>
    [AtLeast(-60), AtMost(60)]
    public float RearSteerAngle { get; init; }

    /// <summary>Balance point of the body, in its own space (metres; y up from the ground).</summary>
    public Vector3 CenterOfMass { get; init; }

    /// <summary>Metres of suspension travel.</summary>
    [AtLeast(0.02), AtMost(1)]
    public float SuspensionDistance { get; init; }

    /// <summary>Share of critical damping of the springs: 0 bounces for ever, 1 settles without a bounce.</summary>
    [AtLeast(0.05), AtMost(2)]
    public float SpringDamping { get; init; }

    /// <summary>Tyre grip, 1 for an ordinary tyre.</summary>
    [AtLeast(0.1), AtMost(3)]
    public float TyreGrip { get; init; }

    /// <summary>How fast the steering follows the driver, full locks a second.</summary>
    [AtLeast(0.1)]
    public float SteerRiseRate { get; init; }
}
