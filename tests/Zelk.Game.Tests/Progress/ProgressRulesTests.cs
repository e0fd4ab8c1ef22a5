/*
 * Checks the rules that PlayerData applies to a player's progress: level wins, support unlocks,
 * the daily calendar, weapon shards, volume, the equipped vehicle and currency. xUnit builds a new
 * instance for each test case, so each starts from a default record and its own SaveFolderFixture.
 * A test changes the record in memory and calls the rule. Where the rule must also save, the test
 * reads the record back through SaveSystem.LoadPlayer without calling SavePlayer itself, so the
 * value can only come from the rule's own save.
 */
using Zelk.Engine.Diagnostics;
using Zelk.Game.Flow;
using Zelk.Game.Progress;
using Zelk.Game.Tests.Support;

namespace Zelk.Game.Tests.Progress;

public sealed class ProgressRulesTests : IDisposable
{
    private readonly SaveFolderFixture game = new();
    private readonly PlayerData data = PlayerData.CreateDefault();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The rows sit around the threshold: 3 becomes 4 and the support stays shut, 4 becomes 5 and
    /// it opens. 11 becomes 12 and it opens too, so the rule is "five or more", not "exactly five".
    /// </summary>
    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(11, true)]
    public void Winning_the_fifth_Vs100_level_unlocks_the_second_support_and_saves(int levelBefore, bool unlocked)
    {
        data.LevelMapVs100 = levelBefore;

        data.UpLevelMap(GameMode.Vs100);

        Assert.Equal(levelBefore + 1, data.LevelMapVs100);
        Assert.Equal(unlocked, data.CharacterSupports[1].IsUnlock);
        Assert.Equal([false, false], new[] { data.CharacterSupports[0].IsUnlock, data.CharacterSupports[2].IsUnlock });
        Assert.Equal(levelBefore + 1, SaveSystem.LoadPlayer().LevelMapVs100);
        Assert.Equal(unlocked, SaveSystem.LoadPlayer().CharacterSupports[1].IsUnlock);
    }

    [Fact]
    public void A_Survival_win_moves_only_the_Survival_counter()
    {
        // 8 is already past the fifth level, so an unlock check that also ran for a Survival win
        // would open the second support and fail below.
        data.LevelMapVs100 = 8;

        data.UpLevelMap(GameMode.Survival);

        Assert.Equal((8, 1), (data.LevelMapVs100, data.LevelMapSurvival));
        Assert.DoesNotContain(data.CharacterSupports, s => s.IsUnlock);
        // The getters do not return the stored counters: here 8 reads as 9 and 1 reads as 4.
        Assert.Equal((9, 4), (data.GetLevelMapVs100(), data.GetLevelMapSurvival()));
        Assert.Equal(1, SaveSystem.LoadPlayer().LevelMapSurvival);
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    public void Survival_opens_once_three_supports_are_owned(int owned, bool open)
    {
        for (int i = 0; i < owned; i++)
        {
            data.CharacterSupports[i].IsUnlock = true;
        }

        data.Gold = 77;
        data.CheckCharacterSupportUnlocked();

        // Saved either way: the Gold shows the check wrote the file even when Survival stays shut.
        Assert.Equal(open, data.SurvivalModeUnlock);
        Assert.Equal((open, 77), (SaveSystem.LoadPlayer().SurvivalModeUnlock, SaveSystem.LoadPlayer().Gold));

        // Never closed again, even if a support were lost.
        data.CharacterSupports.ForEach(s => s.IsUnlock = false);
        data.CheckCharacterSupportUnlocked();
        Assert.Equal(open, data.SurvivalModeUnlock);
    }

    [Fact]
    public void The_daily_calendar_moves_one_day_per_claim_and_starts_over_after_day_seven()
    {
        var days = new List<int>();
        for (int claim = 0; claim < 8; claim++)
        {
            // DailyReward counts days from 1 and the list from 0, hence the minus one. The claimed
            // flag is set here, and GetDailyReward then moves the day.
            data.dailyRewards[data.DailyReward - 1].IsReward = true;
            data.GetDailyReward();
            days.Add(data.DailyReward);
            // After the sixth claim all six flags must still stand. The wrap from day 7 to day 1
            // clears them, which leaves only the eighth claim's flag at the end.
            if (claim == 5)
            {
                Assert.Equal(6, data.dailyRewards.Count(d => d.IsReward));
            }
        }

        Assert.Equal([2, 3, 4, 5, 6, 7, 1, 2], days);
        Assert.Equal([true, false, false, false, false, false, false], data.dailyRewards.Select(d => d.IsReward));
    }

    [Fact]
    public void Chest_shards_go_to_their_weapons_first_reward_per_weapon_only()
    {
        data.UpdateWeaponPiece([new Shard(EGun.Shotgun, 5), new Shard(EGun.Sniper, 3), new Shard(EGun.Shotgun, 40), new Shard(EGun.Upgrade, 9)]);

        // The second Shotgun entry is ignored, so index 2 holds 5 rather than 40 or 45. The
        // Upgrade entry reaches neither a weapon nor gunShardUpgrade.
        Assert.Equal(
            [0, 0, 5, 0, 0, 3, 0, 0],
            data.Guns.Select(g => g.shardCurrent));
        Assert.Equal(0, data.gunShardUpgrade);
    }

    [Fact]
    public void Shards_are_read_and_spent_by_weapon_name_and_a_missing_weapon_is_logged()
    {
        var otherRecordsSniper = new GunShard(EGun.Sniper, 0, 0, 0, 0, 0, 0, false);
        data.Guns[5].shardCurrent = 12;

        // The argument is a separate object that shares only its name with Guns[5]. 12 - 20 gives
        // -8, so spending does not stop at zero.
        data.GetWeaponPiece(otherRecordsSniper, 20);
        Assert.Equal(-8, data.WeaponPieceCurrent(otherRecordsSniper));

        data.Guns.RemoveAll(g => g.name == EGun.Rocket);
        var rocket = new GunShard(EGun.Rocket, 0, 0, 4, 0, 0, 0, false);
        Assert.Equal(0, data.WeaponPieceCurrent(rocket));
        data.GetWeaponPiece(rocket, 3);
        // Reading and spending each log one error; the read answers 0 and the spend does not
        // throw.
        Assert.Equal(2, game.Log.At(LogLevel.Error).Count(e => e.Message == "Error: Can't find Rocket"));
    }

    /// <summary>
    /// Worked through: 12.5 / 5 = 2.5 goes to 2 and gives 10, while 17.5 / 5 = 3.5 goes to 4 and
    /// gives 20.
    /// </summary>
    [Theory]
    [InlineData(12.5f, 100f, 10f, 100f)]
    [InlineData(17.5f, 7.4f, 20f, 5f)]
    [InlineData(0.8f, 2.5f, 0f, 0f)]
    [InlineData(97.6f, 63f, 100f, 65f)]
    public void Volumes_are_kept_in_steps_of_five_with_halves_to_the_even_step(float music, float sound, float keptMusic, float keptSound)
    {
        data.SetValueVolume(music, sound);

        Assert.Equal((keptMusic, keptSound), (data.Volume.volumeMusic, data.Volume.volumeSound));
    }

    [Fact]
    public void The_equipped_vehicle_is_the_first_flagged_one()
    {
        Assert.Equal(EVehicle.Bike, data.GetVehicleEquiped());

        // Bike is still flagged too. List order decides, not the order of flagging, so index 2
        // wins over 4 and 6.
        data.Vehicles[6].IsEquiped = true;
        data.Vehicles[2].IsEquiped = true;
        Assert.Equal(EVehicle.Car2, data.GetVehicleEquiped());

        data.Vehicles.ForEach(v => v.IsEquiped = false);
        Assert.Equal(EVehicle.None, data.GetVehicleEquiped());
    }

    [Fact]
    public void The_map_memory_is_saved_at_once()
    {
        data.SetNameOldMap(EMap.Map2);

        Assert.Equal(EMap.Map2, SaveSystem.LoadPlayer().NameOldMap);
    }

    /// <summary>
    /// Each step is (id + 1) times 0.1 speed, 50 hp, 5 crits and 5 dmg: id 2 gives 0.3, 150, 15 and
    /// 15.
    /// </summary>
    [Theory]
    [InlineData(0, 0.1f, 50f, 5f, 5f)]
    [InlineData(2, 0.3f, 150f, 15f, 15f)]
    [InlineData(3, 0.4f, 200f, 20f, 20f)]
    public void A_support_upgrade_grows_with_the_characters_place(int id, float speedAtk, float hp, float crits, float dmg)
    {
        IndexCharacter support = data.CharacterSupports[id];
        var before = (support.speedAtk, support.hp, support.crits, support.dmg, support.moveSpeed, support.UpgradePrice);

        support.UpgradeSupport();

        Assert.Equal(before.speedAtk + speedAtk, support.speedAtk);
        Assert.Equal(before.hp + hp, support.hp);
        Assert.Equal(before.crits + crits, support.crits);
        Assert.Equal(before.dmg + dmg, support.dmg);
        Assert.Equal((before.moveSpeed, before.UpgradePrice), (support.moveSpeed, support.UpgradePrice));
    }

    [Fact]
    public void The_record_own_currency_rules_clamp_at_zero()
    {
        data.Gold = 30;
        data.UpdateCoin(-50);
        data.UpdateDiamond(-1);
        Assert.Equal((0, 0), (data.Gold, data.Diamond));

        // Gold is 0 here, so the first call lands exactly on the maximum. One more would wrap to a
        // negative number without the upper clamp.
        data.UpdateCoin(int.MaxValue);
        data.UpdateCoin(1);
        Assert.Equal(int.MaxValue, data.Gold);
    }
}
