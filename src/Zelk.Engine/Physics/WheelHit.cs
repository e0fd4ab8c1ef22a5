using System.Numerics;

namespace Zelk.Engine.Physics;

/// <summary>Where a wheel touches the ground, and how it grips there, in the last physics step.</summary>
public struct WheelHit
{
    public Vector3 Point;
    public Vector3 Normal;

    /// <summary>The rolling direction on the ground (steer included).</summary>
    public Vector3 ForwardDir;

    /// <summary>Across the wheel, to its right.</summary>
    public Vector3 SidewaysDir;

    /// <summary>Suspension force pressing the tyre on the ground (N).</summary>
    public float Force;

    /// <summary>Tyre surface speed minus ground speed along the rolling direction (m/s); positive when spinning.</summary>
    public float ForwardSlip;

    /// <summary>Sliding speed across the wheel (m/s).</summary>
    public float SidewaysSlip;

    public Collider Collider;
}
