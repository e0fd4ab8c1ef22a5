/*
 * Drives the stat upgrade, weapon and garage screens by clicking UI paths, and checks that prices,
 * balances, unlocks and saved data agree. The tests hand EconomyScreensFixture a callback that
 * edits the player record, then click and read texts or visibility. The stat tests click without
 * choosing a tab, so the fixture has to open on the upgrade screen; the others call Tab first.
 * Results are checked on screen, in the live Record and in the record that Saved() returns. The
 * order of clicks matters, because the balance left by one purchase is the precondition of the
 * next check.
 */
using Zelk.Game.Progress;

namespace Zelk.Game.Tests.Screens;

public sealed class UpgradeWeaponGarageTests
{
    private const string Hp = "UIUpgrade/Content/HP/";

    [Fact]
    public void Stat_steps_raise_their_price_to_the_maximum_and_a_short_balance_changes_nothing()
    {
        // HP starts at 70 Gold a step, +10 each: 70 + 80 + ... + 160 for all ten steps.
        int allSteps = Enumerable.Range(0, 10).Sum(i => 70 + (10 * i));
        using var screens = new EconomyScreensFixture(r =>
        {
            // The ten steps cost 1150 in total, so 1150 - 160 = 990 Gold pays for exactly the
            // first nine (70 to 150). The tenth then meets a balance of 0, and 19 Diamonds cover
            // one step of 10 but not two.
            r.Gold = allSteps - 160;
            r.Diamond = 19;
        });
        Assert.Equal("0.0", screens.TextOf(Hp + "valueTxt"));
        Assert.Equal("> 20.0", screens.TextOf(Hp + "valueNextTxt"));
        Assert.Equal("> 0.2%", screens.TextOf("UIUpgrade/Content/AttackSpeed/valueNextTxt"));
        // The price is read before the click, so the loop expects 70 Gold at i = 0 and 150 Gold at
        // i = 8. A purchase that failed to raise the price would stop the test on the following
        // pass.
        for (int i = 0; i < 9; i++)
        {
            Assert.Equal($"{70 + (10 * i)} Gold", screens.TextOf(Hp + "CoinBtn/Text"));
            screens.Click(Hp + "CoinBtn");
        }

        // Gold is spent to exactly 0; the tenth step is paid with 10 of the 19 Diamonds.
        Assert.Equal(0, screens.Record.Gold);
        Assert.Equal("160 Gold", screens.TextOf(Hp + "CoinBtn/Text"));
        screens.Click(Hp + "CoinBtn");
        Assert.Contains("Not enough Gold: this costs 160, you have 0", screens.TextOf("UIUpgrade/Notice"));
        // The refused click must leave the count at 9. Upgrades is indexed by position: entry 4 is
        // HP, entry 1 is Dmg and entry 0 is Speed.
        Assert.Equal(9, screens.Record.Upgrades[4].CurrentNumberUpgrade);

        screens.Click(Hp + "DiamondBtn");
        Assert.Equal(9, screens.Record.Diamond);
        Assert.True(screens.Shown(Hp + "Max"));
        Assert.False(screens.Shown(Hp + "CoinBtn"));
        Assert.False(screens.Shown(Hp + "DiamondBtn"));
        Assert.False(screens.Shown(Hp + "valueNextTxt"));
        // Ten steps of 20 give 200.0. The value stays visible at the maximum, while the next value
        // and both buy buttons are hidden.
        Assert.Equal("200.0", screens.TextOf(Hp + "valueTxt"));

        // 9 Diamonds buy nothing elsewhere either.
        screens.Click("UIUpgrade/Content/Dmg/DiamondBtn");
        Assert.Equal(0, screens.Record.Upgrades[1].CurrentNumberUpgrade);
        Assert.Contains("Not enough Diamonds: this costs 10, you have 9", screens.TextOf("UIUpgrade/Notice"));

        PlayerData saved = EconomyScreensFixture.Saved();
        // GoldNeed ends at 70 + 10 * 10 = 170, because the price goes up after the tenth step too,
        // although nothing is left to buy. It also shows that a step paid in Diamonds raises the
        // Gold price just as one paid in Gold does.
        Assert.Equal((10, 200f, 170, 0, 9), (saved.Upgrades[4].CurrentNumberUpgrade, saved.Upgrades[4].CurrentValue, saved.Upgrades[4].GoldNeed, saved.Gold, saved.Diamond));
    }

    /// <summary>
    /// Starts from a finished stat instead of clicking up to it, so the Max state has to come from
    /// the stored record and not from a purchase made on the screen.
    /// </summary>
    [Fact]
    public void A_stat_already_at_its_maximum_shows_only_Max_and_its_value()
    {
        using var screens = new EconomyScreensFixture(r =>
        {
            // Count and value are stored separately, so both are set: the count is brought up to
            // MaxNumber, and the 3 is what the screen must print as 3.0.
            r.Upgrades[0].CurrentNumberUpgrade = r.Upgrades[0].MaxNumber;
            r.Upgrades[0].CurrentValue = 3f;
        });
        string speed = "UIUpgrade/Content/Speed/";
        Assert.True(screens.Shown(speed + "Max"));
        Assert.False(screens.Shown(speed + "CoinBtn") || screens.Shown(speed + "DiamondBtn") || screens.Shown(speed + "valueNextTxt"));
        Assert.Equal("3.0", screens.TextOf(speed + "valueTxt"));
    }

    /// <summary>
    /// The surplus is the shard count minus the 10 needed: 12 leaves 2, which takes gunShardUpgrade
    /// from 5 to 7, while 10 leaves 0 and it stays at 5.
    /// </summary>
    [Theory]
    [InlineData(12, 2)]
    [InlineData(10, 0)]
    public void Unlocking_with_shards_banks_the_surplus_and_keeps_the_weapons_count(int shards, int surplus)
    {
        using var screens = new EconomyScreensFixture(r =>
        {
            GunShard smg = r.Guns.Single(g => g.name == EGun.SMG);
            smg.shardCurrent = shards;
            smg.shardNeed = 10;
            r.gunShardUpgrade = 5;
        });
        screens.Tab("Weapons");
        screens.Click("UIWeapon/Content/SMG/UnlockBtn");
        Assert.Equal($"Shards {shards}/10", screens.TextOf("UIWeapon/Buy/Dialog/ShardBtn/AmountTxt"));
        screens.Click("UIWeapon/Buy/Dialog/ShardBtn");

        Assert.False(screens.Shown("UIWeapon/Buy"));
        Assert.True(screens.Shown("UIWeapon/Content/SMG/UpgradeBtn"));
        Assert.False(screens.Shown("UIWeapon/Content/SMG/UnlockBtn"));
        GunShard saved = EconomyScreensFixture.Saved().Guns.Single(g => g.name == EGun.SMG);
        Assert.True(saved.isUnlock);
        // The weapon keeps its full count, so 12 is still 12 after the unlock. The 10 needed act
        // as a threshold and are not deducted here.
        Assert.Equal(shards, saved.shardCurrent);
        Assert.Equal(5 + surplus, EconomyScreensFixture.Saved().gunShardUpgrade);
        // Comparing two booleans covers both rows: the notice must be there for a surplus of 2 and
        // absent for 0.
        Assert.Equal(surplus > 0, screens.TextOf("UIWeapon/Notice").Contains($"{surplus} spare shards became upgrade shards: you have {5 + surplus}"));
    }

    [Fact]
    public void Diamonds_unlock_a_weapon_down_to_exactly_0_and_never_below()
    {
        // The balance is taken from the weapon's own price, so the purchase ends at exactly 0 even
        // if that price is changed.
        using var screens = new EconomyScreensFixture(r => r.Diamond = r.Guns.Single(g => g.name == EGun.Sniper).price);
        int price = screens.Record.Guns.Single(g => g.name == EGun.Sniper).price;
        screens.Tab("Weapons");

        // Too few shards: nothing happens but the reason.
        screens.Click("UIWeapon/Content/Shotgun/UnlockBtn");
        screens.Click("UIWeapon/Buy/Dialog/ShardBtn");
        Assert.False(screens.Record.Guns.Single(g => g.name == EGun.Shotgun).isUnlock);
        Assert.Contains("Not enough Shotgun shards", screens.TextOf("UIWeapon/Notice"));
        // The dialog stays open after a refusal, so it is dismissed by a click on its parent
        // before another weapon's dialog is opened.
        screens.Click("UIWeapon/Buy");

        screens.Click("UIWeapon/Content/Sniper/UnlockBtn");
        Assert.Equal($"{price} Diamonds", screens.TextOf("UIWeapon/Buy/Dialog/BuyBtn/priceTxt"));
        screens.Click("UIWeapon/Buy/Dialog/BuyBtn");
        Assert.Equal(0, screens.Record.Diamond);
        Assert.True(screens.Shown("UIWeapon/Content/Sniper/UpgradeBtn"));

        // A second weapon at 0 Diamonds: refused, the record unchanged, the price shown in red.
        screens.Click("UIWeapon/Content/Rocket/UnlockBtn");
        // The colour is checked before the click: an unaffordable price is marked as soon as the
        // dialog opens, not after a refusal.
        Assert.Equal(Zelk.Engine.UI.UiPalette.ErrorText, screens.Find("UIWeapon/Buy/Dialog/BuyBtn/priceTxt").GetComponent<Zelk.Engine.UI.Text>()!.Color);
        screens.Click("UIWeapon/Buy/Dialog/BuyBtn");
        PlayerData saved = EconomyScreensFixture.Saved();
        Assert.Equal(0, saved.Diamond);
        Assert.False(saved.Guns.Single(g => g.name == EGun.Rocket).isUnlock);
        // The refusal must not undo the purchase made just before it.
        Assert.True(saved.Guns.Single(g => g.name == EGun.Sniper).isUnlock);
        Assert.Contains("Not enough Diamonds", screens.TextOf("UIWeapon/Notice"));
    }

    [Fact]
    public void Weapon_upgrades_spend_shards_for_the_weapons_own_steps()
    {
        using var screens = new EconomyScreensFixture(r =>
        {
            // The pistol is not unlocked here yet offers UpgradeBtn below, so the starting record
            // already has it unlocked; the shotgun has to be unlocked by hand. 15 shards pay for
            // one pistol step of 10 and leave 5, and the shotgun gets exactly one step's worth.
            r.Guns.Single(g => g.name == EGun.Pistol).shardCurrent = 15;
            GunShard shotgun = r.Guns.Single(g => g.name == EGun.Shotgun);
            shotgun.isUnlock = true;
            shotgun.shardCurrent = shotgun.shardUpgradeTarget;
        });
        screens.Tab("Weapons");
        string dialog = "UIWeapon/Buy/Dialog/";
        screens.Click("UIWeapon/Content/Pistol/UpgradeBtn");
        // An unlocked weapon has nothing to buy with Diamonds, so the same dialog appears without
        // BuyBtn.
        Assert.False(screens.Shown(dialog + "BuyBtn"));
        screens.Click(dialog + "ShardBtn");
        // The dialog redraws in place after the step: both numbers read 15 with 20 to follow, and
        // the shards are 15 - 10 = 5 of the next 10.
        Assert.Equal(("15", "> 20"), (screens.TextOf(dialog + "Upgrade/Item1/value"), screens.TextOf(dialog + "Upgrade/Item1/valueNext")));
        Assert.Equal(("15", "> 20"), (screens.TextOf(dialog + "Upgrade/Item2/value"), screens.TextOf(dialog + "Upgrade/Item2/valueNext")));
        Assert.Equal("Upgrade: shards 5/10", screens.TextOf(dialog + "ShardBtn/AmountTxt"));

        // 5 of 10: refused, the dialog stays with its numbers.
        screens.Click(dialog + "ShardBtn");
        GunShard pistol = EconomyScreensFixture.Saved().Guns.Single(g => g.name == EGun.Pistol);
        Assert.Equal((5, 15, 15), (pistol.shardCurrent, pistol.basicDmg, pistol.basicAmountBullet));
        Assert.Contains("Not enough Pistol shards", screens.TextOf("UIWeapon/Notice"));

        screens.Click("UIWeapon/Buy");
        screens.Click("UIWeapon/Content/Shotgun/UpgradeBtn");
        Assert.False(screens.Shown(dialog + "Upgrade/Item2"));
        // The shotgun's second row is hidden, and its bullet count must not move with the upgrade.
        // The count is read beforehand so that the comparison needs no fixed number.
        int bullets = screens.Record.Guns.Single(g => g.name == EGun.Shotgun).basicAmountBullet;
        screens.Click(dialog + "ShardBtn");
        GunShard shotgunSaved = EconomyScreensFixture.Saved().Guns.Single(g => g.name == EGun.Shotgun);
        Assert.Equal(bullets, shotgunSaved.basicAmountBullet);
        Assert.Equal(0, shotgunSaved.shardCurrent);
    }

    [Fact]
    public void The_garage_offers_each_vehicles_ways_and_keeps_exactly_one_equipped()
    {
        // 29 is one short of the car's price of 30, which makes the refusal below a boundary case.
        using var screens = new EconomyScreensFixture(r => r.Diamond = 29);
        screens.Tab("Garage");
        string ask = "UIVehicle/BuyAsk/Dialog/";
        Assert.True(screens.Shown("UIVehicle/Content/Bike/EquipedBtn"));
        Assert.Equal(EVehicle.Bike, screens.Record.GetVehicleEquiped());

        screens.Click("UIVehicle/Content/Tank/BuyBtn");
        // The flags follow the order of the button names: the tank can be had for cash, but not
        // for ads, Diamonds or coins.
        Assert.Equal([false, false, false, true], new[] { "WatchAdBtn", "DiamondBtn", "CoinBtn", "CashBtn" }.Select(b => screens.Shown(ask + b)));
        // The expected price is formatted with the current culture, because the decimal sign
        // differs between machines (1.99 or 1,99).
        Assert.Equal(1.99f.ToString(System.Globalization.CultureInfo.CurrentCulture) + "$", screens.TextOf(ask + "CashBtn/priceTxt"));
        screens.Click("UIVehicle/BuyAsk");

        // 29 of 30 Diamonds: refused and nothing changes; then three ads grant the car.
        screens.Click("UIVehicle/Content/Car0/BuyBtn");
        Assert.Equal("30 Diamonds", screens.TextOf(ask + "DiamondBtn/priceTxt"));
        screens.Click(ask + "DiamondBtn");
        Assert.Equal(29, EconomyScreensFixture.Saved().Diamond);
        Assert.False(EconomyScreensFixture.Saved().Vehicles.Single(v => v.type == EVehicle.Car0).IsUnlock);
        Assert.Contains("Not enough Diamonds: this costs 30, you have 29", screens.TextOf("UIVehicle/Notice"));
        for (int ad = 1; ad <= 3; ad++)
        {
            screens.WatchAd(ask + "WatchAdBtn");
            // The counter is checked after the first two ads. The third grants the car and closes
            // the dialog, so no counter is left to read.
            if (ad < 3)
            {
                Assert.Equal($"Watch ads {ad}/3", screens.TextOf(ask + "WatchAdBtn/AmountTxt"));
                Assert.Equal(ad, EconomyScreensFixture.Saved().Vehicles.Single(v => v.type == EVehicle.Car0).adsWatched);
            }
        }

        Assert.False(screens.Shown("UIVehicle/BuyAsk"));
        Assert.True(screens.Shown("UIVehicle/Content/Car0/EquipBtn"));
        Assert.False(screens.Shown("UIVehicle/Content/Car0/BuyBtn"));
        // Getting a vehicle does not equip it: the bike stays in use until EquipBtn is clicked.
        Assert.Equal(EVehicle.Bike, EconomyScreensFixture.Saved().GetVehicleEquiped());

        screens.Click("UIVehicle/Content/Car0/EquipBtn");
        Assert.True(screens.Shown("UIVehicle/Content/Bike/EquipBtn"));
        Assert.False(screens.Shown("UIVehicle/Content/Bike/EquipedBtn"));
        Assert.True(screens.Shown("UIVehicle/Content/Car0/EquipedBtn"));
        PlayerData saved = EconomyScreensFixture.Saved();
        // Assert.Single fails on none as well as on two, so it proves that equipping the car also
        // took the bike off.
        Assert.Equal(EVehicle.Car0, Assert.Single(saved.Vehicles, v => v.IsEquiped).type);
        Assert.Equal(29, saved.Diamond);
        screens.Game.Log.AssertNoErrors();
    }
}
