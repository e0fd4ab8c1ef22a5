using System.Numerics;

namespace Zelk.Kit.Vehicles;

/// <summary>How hard a vehicle pulls and stops: top speeds, torques and the balance point of its body.</summary>
[Serializable]
public sealed class EngineSettings
{
    /// <summary>m/s; the acceleration curve reaches its end here.</summary>
    public float MaxForwardSpeed = 30f;

    /// <summary>m/s going backwards.</summary>
    public float MaxRearSpeed = 20f;

    /// <summary>Motor torque per wheel at full throttle, N·m, before the wheel's own share.</summary>
    public float TorqueForce = 600f;

    /// <summary>Brake torque per wheel at full brake, N·m.</summary>
    public float BrakeForce = 1200f;

    /// <summary>Brake torque while nobody touches the throttle: a released car rolls to a stop.</summary>
    public float AutoBrakeForce = 100f;

    /// <summary>Share of the torque by share of the top speed: full at rest, none at the top.</summary>
    public KeyframeCurve AccelerationCurve = new(new CurveKey(0f, 1f), new CurveKey(1f, 0f));

    /// <summary>In the vehicle's own space.</summary>
    public Vector3 CenterOfMass;
}

/// <summary>How fast the smoothed inputs follow the driver's, in input units a second.</summary>
[Serializable]
public sealed class PadSmooth
{
    public float RiseRateThrottle = 2f;

    public float FallRateThrotte = 2f;

    public float RiseRateSteer = 4f;

    public float FallRateSteer = 4f;

    public float RiseRateBrake = 2f;

    public float RiseFallBrake = 2f;
}
