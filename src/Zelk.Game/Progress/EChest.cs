namespace Zelk.Game.Progress;

/// <summary>Chest tiers; stored as integers.</summary>
public enum EChest
{
    Bronze = 0,
    Silver = 1,
    Gold = 2,
    Diamond = 3,
    None = 4,
}
