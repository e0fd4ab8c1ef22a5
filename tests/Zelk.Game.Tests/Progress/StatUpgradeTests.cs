/*
 * Checks the permanent stat upgrades against fixed figures: what each step costs, what it adds,
 * and how the bonuses reach the hero's stat block. The tests buy steps by calling UpgradeIndex on
 * entries of a default PlayerData, then either read the entry itself or have GetIndexPlayer add
 * the bonuses to an IndexCharacter. No Gold is deducted anywhere here, so the spending is summed
 * by the test.
 */
using Zelk.Game.Progress;

namespace Zelk.Game.Tests.Progress;

public class StatUpgradeTests
{
    /// <summary>
    /// The Gold columns fit a price that rises evenly. Speed goes up by 10 a step, so its 15 steps
    /// run from 70 to 210 and come to 15 x (70 + 210) / 2 = 2100.
    /// </summary>
    public static TheoryData<EUpgrade, int, float, int, int, int> Rows => new()
    {
        // stat, steps, bonus at the maximum, Gold for all steps, price of the last step, price after the maximum
        { EUpgrade.Speed, 15, 15 * 0.2f, 2100, 210, 220 },
        { EUpgrade.Dmg, 10, 20f, 1450, 190, 200 },
        { EUpgrade.Crits, 10, 35f, 1675, 235, 250 },
        { EUpgrade.AttackSpeed, 10, 10 * 0.2f, 1675, 235, 250 },
        { EUpgrade.HP, 10, 200f, 1150, 160, 170 },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Buying_every_step_costs_and_gives_what_the_balance_sheet_says(
        EUpgrade stat, int steps, float bonusAtMax, int totalGold, int lastPrice, int priceAfterMax)
    {
        Upgrade upgrade = PlayerData.CreateDefault().Upgrades.Single(u => u.EUpgrade == stat);
        int spent = 0;
        int price = 0;
        float expectedBonus = 0f;

        for (int step = 0; step < steps; step++)
        {
            Assert.False(upgrade.IsMax());
            // Read before the step, because UpgradeIndex moves GoldNeed on to the next price.
            // After the loop the variable therefore still holds the last price paid.
            price = upgrade.GoldNeed;
            spent += price;
            expectedBonus += upgrade.UpdateValue;
            upgrade.UpgradeIndex();
        }

        Assert.True(upgrade.IsMax());
        Assert.Equal(steps, upgrade.CurrentNumberUpgrade);
        // Exact, since the test adds the same floats in the same order. The sheet's product can
        // round differently from a running sum, hence the four decimals on the next check.
        Assert.Equal(expectedBonus, upgrade.CurrentValue);
        Assert.Equal(bonusAtMax, upgrade.CurrentValue, 4);
        Assert.Equal(totalGold, spent);
        Assert.Equal(lastPrice, price);
        Assert.Equal(priceAfterMax, upgrade.GoldNeed);
    }

    [Fact]
    public void Each_stat_bonus_raises_its_own_field_of_the_heros_block_and_no_other()
    {
        PlayerData data = PlayerData.CreateDefault();
        (EUpgrade Stat, int Steps)[] bought = [(EUpgrade.Speed, 2), (EUpgrade.Dmg, 1), (EUpgrade.Crits, 3), (EUpgrade.AttackSpeed, 4), (EUpgrade.HP, 5)];
        foreach ((EUpgrade stat, int steps) in bought)
        {
            Upgrade upgrade = data.Upgrades.Single(u => u.EUpgrade == stat);
            for (int i = 0; i < steps; i++)
            {
                upgrade.UpgradeIndex();
            }
        }

        // Non-zero starting values show that bonuses are added to the block and do not replace it.
        var hero = new IndexCharacter { moveSpeed = 1f, dmg = 10f, crits = 5f, speedAtk = 1f, hp = 100f };
        data.GetIndexPlayer(hero);

        // Speed 2 x 0.2, damage 1 x 2, crits 3 x 3.5, attack speed 4 x 0.2, HP 5 x 20.
        Assert.Equal(1.4f, hero.moveSpeed, 5);
        Assert.Equal(12f, hero.dmg, 5);
        Assert.Equal(15.5f, hero.crits, 5);
        Assert.Equal(1.8f, hero.speedAtk, 5);
        Assert.Equal(200f, hero.hp, 5);
    }

    [Fact]
    public void The_bought_bonuses_are_added_to_the_heros_match_block()
    {
        PlayerData data = PlayerData.CreateDefault();
        Upgrade hp = data.Upgrades.Single(u => u.EUpgrade == EUpgrade.HP);
        Upgrade speed = data.Upgrades.Single(u => u.EUpgrade == EUpgrade.Speed);
        for (int i = 0; i < 3; i++)
        {
            hp.UpgradeIndex();
        }

        speed.UpgradeIndex();
        speed.UpgradeIndex();
        var hero = new IndexCharacter { Id = 99, moveSpeed = 1f, hp = 100f };

        data.GetIndexPlayer(hero);

        Assert.Equal(160f, hero.hp);
        // The brackets matter: the steps are summed first and the base added afterwards, and
        // another grouping of floats could round differently.
        Assert.Equal(1f + (0.2f + 0.2f), hero.moveSpeed);
        Assert.Equal(1.4f, hero.moveSpeed, 5);
        Assert.Equal((0f, 0f, 0f), (hero.dmg, hero.crits, hero.speedAtk));
    }

    [Fact]
    public void A_step_past_the_maximum_is_not_refused_and_an_unknown_stat_keeps_its_price()
    {
        // One step allowed, 1 per step, price 50. Two steps give a count of 2 and a bonus of 2, so
        // a caller has to ask IsMax before buying. IsMax stays true beyond the limit.
        var odd = new Upgrade((EUpgrade)9, "?", 1, 1f, 50);
        odd.UpgradeIndex();
        odd.UpgradeIndex();

        Assert.Equal((2, 2f, 50), (odd.CurrentNumberUpgrade, odd.CurrentValue, odd.GoldNeed));
        Assert.True(odd.IsMax());
    }
}
