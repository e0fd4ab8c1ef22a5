namespace Zelk.Engine.Physics;

/// <summary>A spring and damper with a rest point: the suspension of a wheel.</summary>
public struct JointSpring
{
    /// <summary>Stiffness, N/m.</summary>
    public float Spring;

    /// <summary>Damping, N per m/s.</summary>
    public float Damper;

    /// <summary>Where along the travel the spring exerts no force: 0 fully extended, 1 fully compressed.</summary>
    public float TargetPosition;

    public JointSpring(float spring, float damper, float targetPosition)
    {
        Spring = spring;
        Damper = damper;
        TargetPosition = targetPosition;
    }
}
