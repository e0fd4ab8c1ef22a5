using Zelk.Game.Progress;

namespace Zelk.Game.Battle;

/// <summary>
/// The thirty Vs100 levels: which unit types come in which order and how many, the allies who join,
/// and the chests a win pays. Index 0 is the level shown as 1; every other index (30 and up, or
/// negative) gives the last row, which equals index 26.
/// </summary>
public static class LevelTable
{
    private sealed record Row(int Allies, (int Count, int Id)[] Groups, (int Group, EChest Chest, int Amount)[] Chests);

    private static readonly Row[] Rows =
    [
        new(5, [(15, 1), (15, 7)], [(2, EChest.Silver, 1)]),
        new(5, [(20, 1), (15, 8)], []),
        new(10, [(15, 1), (10, 2), (15, 9)], [(1, EChest.Bronze, 1)]),
        new(5, [(10, 1), (15, 2), (15, 9)], []),
        new(10, [(25, 2), (25, 10)], []),
        new(10, [(10, 1), (15, 3), (25, 10)], [(3, EChest.Gold, 1)]),
        new(10, [(15, 2), (15, 3), (20, 11)], []),
        new(10, [(10, 2), (25, 3), (25, 11)], [(3, EChest.Diamond, 1)]),
        new(10, [(15, 1), (15, 3), (15, 4), (15, 11)], []),
        new(15, [(15, 2), (15, 3), (15, 4), (20, 12)], []),
        new(15, [(10, 1), (15, 2), (20, 3), (20, 4)], [(4, EChest.Bronze, 2)]),
        new(10, [(20, 2), (15, 3), (15, 4), (15, 12)], [(4, EChest.Gold, 1)]),
        new(15, [(30, 5), (40, 10)], []),
        new(10, [(10, 1), (10, 2), (20, 5), (20, 13)], []),
        new(15, [(15, 2), (15, 3), (15, 5), (15, 7), (15, 8)], [(5, EChest.Gold, 1)]),
        new(15, [(15, 4), (15, 3), (15, 5), (15, 9), (15, 10)], []),
        new(15, [(10, 1), (20, 4), (20, 5), (20, 13)], []),
        new(15, [(20, 1), (20, 3), (20, 11), (20, 12)], [(4, EChest.Bronze, 2)]),
        new(25, [(40, 2), (20, 4), (20, 7), (10, 8)], []),
        new(15, [(15, 2), (15, 3), (15, 4), (15, 5), (15, 6)], [(5, EChest.Gold, 1)]),
        new(20, [(30, 2), (20, 6), (20, 7), (10, 8)], []),
        new(20, [(45, 1), (45, 7)], [(2, EChest.Bronze, 1)]),
        new(20, [(45, 2), (45, 8)], []),
        new(20, [(45, 3), (45, 9)], []),
        new(20, [(45, 4), (45, 10)], [(2, EChest.Diamond, 1)]),
        new(20, [(45, 5), (45, 11)], []),
        new(20, [(45, 6), (45, 12)], []),
        new(20, [(20, 1), (20, 2), (20, 3), (20, 4), (20, 5)], [(5, EChest.Bronze, 1)]),
        new(20, [(20, 6), (20, 7), (20, 8), (20, 9), (20, 10), (20, 11)], []),
        new(20, [(20, 8), (20, 9), (20, 10), (20, 11), (20, 12), (20, 13)], [(6, EChest.Diamond, 2)]),
    ];

    private static readonly Row Other = new(20, [(45, 6), (45, 12)], []);

    /// <summary>Levels in the table (indices 0 to 29).</summary>
    public static int Count => Rows.Length;

    /// <summary>The groups of level index <paramref name="lv"/>, in spawn order, as a new array on every call.</summary>
    public static LevelMap[] GetLevelMapSpawn(int lv)
    {
        Row row = lv >= 0 && lv < Rows.Length ? Rows[lv] : Other;
        var groups = new LevelMap[row.Groups.Length];
        for (int i = 0; i < groups.Length; i++)
        {
            EChest chest = EChest.None;
            int amount = 1;
            foreach ((int group, EChest tier, int count) in row.Chests)
            {
                if (group == i + 1)
                {
                    chest = tier;
                    amount = count;
                }
            }

            groups[i] = new LevelMap(row.Groups[i].Id, row.Groups[i].Count, i == 0 ? row.Allies : 0, chest, amount);
        }

        return groups;
    }
}
