/*
 * Pins the level table as read through GetLevelMapSpawn: the enemy groups of a level, its allies,
 * its chests and what an index outside the table gives. No scene or clock is needed, because the
 * lookup is static. A deliberate change to a level has to be matched in the rows expected here.
 */
using Zelk.Game.Battle;
using Zelk.Game.Progress;

namespace Zelk.Game.Tests.Battle;

public sealed class LevelTableTests
{
    /// <summary>
    /// A group prints as count x unit type, so index 0 is 15 of type 1 and then 15 of type 7, 30
    /// enemies in all. The allies of the whole level are carried by its first group.
    /// </summary>
    [Theory]
    [InlineData(0, 30, 5, "15 x 1, 15 x 7")]
    [InlineData(2, 40, 10, "15 x 1, 10 x 2, 15 x 9")]
    [InlineData(12, 70, 15, "30 x 5, 40 x 10")]
    [InlineData(18, 90, 25, "40 x 2, 20 x 4, 20 x 7, 10 x 8")]
    [InlineData(28, 120, 20, "20 x 6, 20 x 7, 20 x 8, 20 x 9, 20 x 10, 20 x 11")]
    [InlineData(29, 120, 20, "20 x 8, 20 x 9, 20 x 10, 20 x 11, 20 x 12, 20 x 13")]
    public void Rows_hold_their_groups_totals_and_allies(int index, int total, int allies, string groups)
    {
        LevelMap[] level = SpawnGameController.GetLevelMapSpawn(index);
        Assert.Equal(groups, string.Join(", ", level.Select(g => g.ToString())));
        Assert.Equal(total, level.Sum(g => g.totalEnemy));
        Assert.Equal(allies, level[0].totalTeammate);
    }

    [Fact]
    public void Every_index_outside_the_table_is_the_last_row_which_equals_index_26()
    {
        string Shape(int lv) => string.Join(", ", SpawnGameController.GetLevelMapSpawn(lv).Select(g => $"{g} {g.totalTeammate} {g.chest}"));
        Assert.Equal(Shape(26), Shape(30));
        Assert.Equal(Shape(26), Shape(-1));
        Assert.Equal(Shape(26), Shape(1000));
        // Two lookups of one index give separate arrays, so replacing a group in one result does
        // not alter the other.
        Assert.NotSame(SpawnGameController.GetLevelMapSpawn(3), SpawnGameController.GetLevelMapSpawn(3));
    }

    [Fact]
    public void Later_groups_bring_no_allies_and_chests_sit_on_their_groups()
    {
        for (int lv = 0; lv < LevelTable.Count; lv++)
        {
            LevelMap[] level = SpawnGameController.GetLevelMapSpawn(lv);
            Assert.InRange(level.Length, 2, 6);
            Assert.All(level.Skip(1), g => Assert.Equal(0, g.totalTeammate));
            Assert.All(level, g => Assert.InRange(g.Id, 1, 13));
            // A group without a chest still reports an amount of 1, so the amount alone does not
            // tell whether there is a chest.
            Assert.All(level.Where(g => g.chest == EChest.None), g => Assert.Equal(1, g.amountChest));
        }

        // Flattens the table to level index, group number counted from 1, chest and amount. The
        // full list is compared in order, so a chest moved, added or dropped anywhere fails.
        var chests = Enumerable.Range(0, LevelTable.Count)
            .SelectMany(lv => SpawnGameController.GetLevelMapSpawn(lv).Select((g, i) => (lv, group: i + 1, g.chest, g.amountChest)))
            .Where(c => c.chest != EChest.None)
            .ToList();
        Assert.Equal(
            [(0, 2, EChest.Silver, 1), (2, 1, EChest.Bronze, 1), (5, 3, EChest.Gold, 1), (7, 3, EChest.Diamond, 1), (10, 4, EChest.Bronze, 2),
             (11, 4, EChest.Gold, 1), (14, 5, EChest.Gold, 1), (17, 4, EChest.Bronze, 2), (19, 5, EChest.Gold, 1), (21, 2, EChest.Bronze, 1),
             (24, 2, EChest.Diamond, 1), (27, 5, EChest.Bronze, 1), (29, 6, EChest.Diamond, 2)],
            chests);
    }
}
