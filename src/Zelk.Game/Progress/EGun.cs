namespace Zelk.Game.Progress;

/// <summary>The hero's weapons; <see cref="Upgrade"/> names the upgrade shard, not a weapon. Stored as integers.</summary>
public enum EGun
{
    Katana = 0,
    Pistol = 1,
    Shotgun = 2,
    SMG = 3,
    M4A1 = 4,
    Sniper = 5,
    HeavyGun = 6,
    Rocket = 7,
    Upgrade = 8,
}
