namespace Zelk.Engine.Physics;

/// <summary>
/// Tyre grip against slip: rises from zero to the extremum, falls to the asymptote and stays
/// there. Slip is in metres per second of sliding at the contact patch. The value times
/// <see cref="Stiffness"/> times the wheel's load is the most force the tyre can give.
/// </summary>
public struct WheelFrictionCurve
{
    public float ExtremumSlip;
    public float ExtremumValue;
    public float AsymptoteSlip;
    public float AsymptoteValue;
    public float Stiffness;

    public WheelFrictionCurve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue, float stiffness = 1f)
    {
        ExtremumSlip = extremumSlip;
        ExtremumValue = extremumValue;
        AsymptoteSlip = asymptoteSlip;
        AsymptoteValue = asymptoteValue;
        Stiffness = stiffness;
    }

    /// <summary>Grip when rolling: peaks early, keeps half when spinning.</summary>
    public static WheelFrictionCurve DefaultForward => new(0.4f, 1f, 0.8f, 0.5f, 1f);

    /// <summary>Grip across the wheel: peaks early, keeps three quarters when sliding.</summary>
    public static WheelFrictionCurve DefaultSideways => new(0.2f, 1f, 0.5f, 0.75f, 1f);

    /// <summary>The curve's value at a slip (either sign), stiffness not included.</summary>
    public readonly float Evaluate(float slip)
    {
        slip = Math.Abs(slip);
        if (!float.IsFinite(slip))
        {
            return AsymptoteValue;
        }

        if (slip <= ExtremumSlip)
        {
            if (ExtremumSlip <= 0f)
            {
                return ExtremumValue;
            }

            // Ease up to the peak: steep at first, flat at the top.
            float t = slip / ExtremumSlip;
            return ExtremumValue * t * (2f - t);
        }

        if (slip >= AsymptoteSlip || AsymptoteSlip <= ExtremumSlip)
        {
            return AsymptoteValue;
        }

        float u = (slip - ExtremumSlip) / (AsymptoteSlip - ExtremumSlip);
        float smooth = u * u * (3f - (2f * u));
        return ExtremumValue + ((AsymptoteValue - ExtremumValue) * smooth);
    }
}
