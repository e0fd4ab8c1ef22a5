using Zelk.Game.Progress;

namespace Zelk.Game.Battle;

/// <summary>One spawn group of a level: so many units of one type, the allies that join (first group only) and the chest it pays on a win.</summary>
public sealed class LevelMap
{
    /// <summary>Unit type, 1 to 13: the spawn controller's template Id − 1.</summary>
    public int Id;

    public int totalEnemy;

    /// <summary>Allied soldiers joining in Vs100 (first group only; 0 in later groups).</summary>
    public int totalTeammate;

    public EChest chest;

    /// <summary>How many chests of that tier (1 or 2; 1 where there is none).</summary>
    public int amountChest;

    public LevelMap(int id, int totalE, int totalTeammate, EChest chest, int amountChest)
    {
        Id = id;
        totalEnemy = totalE;
        this.totalTeammate = totalTeammate;
        this.chest = chest;
        this.amountChest = amountChest;
    }

    public override string ToString() => $"{totalEnemy} x {Id}";
}
