namespace Zelk.Game.Combat;

/// <summary>How a gun fires while the trigger is held.</summary>
public enum WeaponFireMode
{
    Auto = 0,
    SemiAuto = 1,
    BoltAction = 2,
    Shotgun = 3,
}

/// <summary>What the camera does while the player aims with the gun.</summary>
public enum WeaponAimMode
{
    None = 0,
    CameraApproach = 1,
    Scope = 2,
}

/// <summary>A local axis of a gun part.</summary>
public enum Axis
{
    Z = 0,
    X = 1,
    Y = 2,
}
