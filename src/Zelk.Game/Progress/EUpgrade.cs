namespace Zelk.Game.Progress;

/// <summary>The hero's five permanent stat upgrades; stored as integers.</summary>
public enum EUpgrade
{
    Speed = 0,
    Dmg = 1,
    Crits = 2,
    AttackSpeed = 3,
    HP = 4,
}
