using System.Numerics;
using Zelk.Game.Flow;
using Zelk.Game.Units;
using Zelk.Kit.Combat;

namespace Zelk.Game.Tests.Battle;

public sealed class SoldierTests : IDisposable
{
    private readonly BattleFixture battle = new();

    public void Dispose() => battle.Dispose();

    [Fact]
    public void Two_swordsmen_facing_each_other_trade_blows_until_one_falls()
    {
        Character enemy = battle.Soldier(1, enemy: true, new Vector3(0f, 0f, 42f), 180f);
        Character ally = battle.Soldier(10, enemy: false, new Vector3(0f, 0f, 38f));
        Health enemyHealth = enemy.GetComponent<Health>()!;
        Health allyHealth = ally.GetComponent<Health>()!;
        battle.Seconds(30);
        Assert.True(enemyHealth.IsDead || allyHealth.IsDead, $"enemy {enemyHealth.CurrentHealth}, ally {allyHealth.CurrentHealth}");
    }
}
