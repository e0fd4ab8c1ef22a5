namespace Zelk.Engine.Physics;

/// <summary>How a force given to a body is read.</summary>
public enum ForceMode
{
    /// <summary>Newtons, spread over the next step (mass matters).</summary>
    Force,

    /// <summary>Metres per second squared over the next step (mass ignored).</summary>
    Acceleration,

    /// <summary>Newton-seconds, at once (mass matters).</summary>
    Impulse,

    /// <summary>Metres per second, at once (mass ignored).</summary>
    VelocityChange,
}

/// <summary>Axes a body may not move along or turn about, in world space.</summary>
[Flags]
public enum RigidBodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>How hard the engine works to stop a fast body passing through thin things.</summary>
public enum CollisionDetectionMode
{
    Discrete,

    /// <summary>Sweeps the body's motion each step; for bullets, arrows and shells.</summary>
    Continuous,

    /// <summary>Same sweep, for kinematic bodies pushed around by animation (hit boxes).</summary>
    ContinuousSpeculative,
}

/// <summary>What the drawn pose of a body shows between physics steps.</summary>
public enum RigidBodyInterpolation
{
    /// <summary>The pose of the last step.</summary>
    None,

    /// <summary>Blends the last two steps, a step behind but smooth at any frame rate.</summary>
    Interpolate,
}

/// <summary>Whether a query reports triggers.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>As <see cref="PhysicsWorld.QueriesHitTriggers"/> says.</summary>
    UseGlobal,
    Ignore,
    Collide,
}
