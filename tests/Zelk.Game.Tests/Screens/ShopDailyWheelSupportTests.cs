/*
 * Checks the economy rules on the shop screens through EconomyScreensFixture, which can start from
 * an adjusted record or from the text of an earlier save. Tests open a tab, press buttons or watch
 * ads by path, then compare the texts with the record. Saved reads the save again, while Record is
 * the live one. Waits for the wheel are in game time, and the draw itself is also tested directly
 * on LuckyWheel with a seeded random.
 */
using Zelk.Engine.Core;
using Zelk.Game.Progress;
using Zelk.Game.Services;
using Zelk.Game.UI;

namespace Zelk.Game.Tests.Screens;

/// <summary>
/// No fixture is held in a field; tests build their own in a using, since many need a different
/// starting record. RecordingChestOpener is added to the scene only where a chest is meant to open.
/// </summary>
public sealed class ShopDailyWheelSupportTests
{
    [Fact]
    public void The_three_video_packs_count_in_the_record_across_a_restart_and_independently()
    {
        string gold = "UICash/Gold/Gold1/BuyBtn";
        string saveFile;
        using (var screens = new EconomyScreensFixture())
        {
            screens.Tab("Shop");
            Assert.Equal("Watch 0/3 Ads", screens.TextOf(gold + "/Text"));
            screens.WatchAd(gold);
            Assert.Equal("Watch 1/3 Ads", screens.TextOf(gold + "/Text"));
            screens.WatchAd(gold);
            screens.WatchAd("UICash/Diamond/Diamond1/BuyBtn");
            Assert.Equal("Watch 1/3 Ads", screens.TextOf("UICash/Diamond/Diamond1/BuyBtn/Text"));
            Assert.Equal(0, screens.Record.Gold);
            // Taken while the first fixture is alive, then handed to the second as its save, which
            // plays the part of a restart.
            saveFile = File.ReadAllText(screens.Game.SavePath);
        }

        // The next start, from that save file.
        using var again = new EconomyScreensFixture(saveFile);
        Assert.Equal((2, 1), (again.Record.GoldAds, again.Record.DiamondAds));
        again.Tab("Shop");
        Assert.Equal("Watch 2/3 Ads", again.TextOf(gold + "/Text"));
        again.WatchAd(gold);
        Assert.Equal("Watch 0/3 Ads", again.TextOf(gold + "/Text"));
        PlayerData after = EconomyScreensFixture.Saved();
        // The third video pays 200 gold and sets the gold count back to 0, leaving the diamond
        // count at 1.
        Assert.Equal((200, 0, 1), (after.Gold, after.GoldAds, after.DiamondAds));

        // A one-video pack pays at once and counts nothing.
        again.WatchAd("UICash/Diamond/Diamond0/BuyBtn");
        Assert.Equal((10, 1), (EconomyScreensFixture.Saved().Diamond, EconomyScreensFixture.Saved().DiamondAds));
        // The price follows the culture's decimal separator, so the expected text is built the
        // same way: 0.99$ or 0,99$.
        Assert.Equal("0.99$".Replace(".", System.Globalization.CultureInfo.CurrentCulture.NumberFormat.NumberDecimalSeparator), again.TextOf("UICash/Gold/Gold2/BuyBtn/Text"));
    }

    [Fact]
    public void Both_video_chests_share_one_count_and_a_chest_opens_only_when_earned()
    {
        using var screens = new EconomyScreensFixture(r => r.ChestAds = 3);
        RecordingChestOpener opener = screens.Runtime.CreateObject("Opener").AddComponent<RecordingChestOpener>();
        screens.Tab("Chests");
        Assert.Equal("Watch 3/5 Ads", screens.TextOf("ChestShop/Content/Silver/AdsBtn/Text"));
        screens.WatchAd("ChestShop/Content/Bronze/AdsBtn");
        Assert.Equal([(EChest.Bronze, 1)], opener.Opened);
        // The count was 3 and one Bronze video opened the chest, which also emptied the count that
        // Silver reads. Silver then needs its full five from 0.
        Assert.Equal(0, EconomyScreensFixture.Saved().ChestAds);

        for (int ad = 1; ad <= 5; ad++)
        {
            screens.WatchAd("ChestShop/Content/Silver/AdsBtn");
        }

        Assert.Equal([(EChest.Bronze, 1), (EChest.Silver, 1)], opener.Opened);
        Assert.Equal("Watch 0/5 Ads", screens.TextOf("ChestShop/Content/Silver/AdsBtn/Text"));

        // A store chest: the tier pressed is the one the store's grant will open.
        screens.Click("ChestShop/Content/Diamond/BuyBtn");
        Assert.Equal(EChest.Diamond, PellixBridge.Instance!.chest);
        // A press on the store button only notes the tier, so the opener still has its two
        // entries.
        Assert.Equal(2, opener.Opened.Count);
    }

    [Fact]
    public void A_chest_video_is_not_offered_where_no_chest_can_be_opened()
    {
        using var screens = new EconomyScreensFixture();
        screens.Tab("Chests");
        // No opener is in this scene, so the press must neither open a chest nor add to the count.
        screens.WatchAd("ChestShop/Content/Bronze/AdsBtn");
        Assert.Contains("can't be opened here", screens.TextOf("ChestShop/Notice"));
        Assert.Equal(0, EconomyScreensFixture.Saved().ChestAds);
    }

    [Fact]
    public void The_day_is_claimed_once_per_build_paid_on_collect_and_day_7_starts_a_new_cycle()
    {
        const string Daily = "UIDailyReward/";
        using (var screens = new EconomyScreensFixture())
        {
            screens.Tab("Daily");
            Assert.True(screens.Shown(Daily + "Content/Day1/GlowVuong"));
            Assert.Equal(0.03f, screens.Find(Daily + "TimeLineTrack/timeLine").GetComponent<Zelk.Engine.UI.Image>()!.FillAmount);
            screens.Click(Daily + "ClaimBtn");
            Assert.Equal("+150 Gold", screens.TextOf(Daily + "RewardBoard/Content/Coin/GoldTxt"));
            Assert.False(screens.Shown(Daily + "RewardBoard/Content/Bonus"));
            Assert.False(screens.Shown(Daily + "ClaimBtn"));
            // The claim moves the day on to 2 at once, while the 150 gold waits for the collect
            // button.
            Assert.Equal((2, 0), (EconomyScreensFixture.Saved().DailyReward, EconomyScreensFixture.Saved().Gold));
            screens.Click(Daily + "RewardBoard/ClaimCoinBtn");
            Assert.False(screens.Shown("UIDailyReward"));
            Assert.Equal(150, EconomyScreensFixture.Saved().Gold);
        }

        using var day7 = new EconomyScreensFixture(r =>
        {
            r.DailyReward = 7;
            // Days 1 to 6 are marked as claimed, which leaves only day 7 open.
            r.dailyRewards.ForEach(d => d.IsReward = d.day < 7);
        });
        day7.Tab("Daily");
        day7.Click(Daily + "ClaimBtn");
        Assert.True(day7.Shown(Daily + "RewardBoard/Content/Bonus"));

        // Claimed but left by another way than Collect: the day's Gold is still paid.
        day7.Tab("Upgrades");
        PlayerData saved = EconomyScreensFixture.Saved();
        // After day 7 the counter wraps to 1 and the claimed marks of the whole cycle are cleared.
        Assert.Equal(1, saved.DailyReward);
        Assert.DoesNotContain(saved.dailyRewards, d => d.IsReward);
        Assert.Equal(200, saved.Gold);

        // The new cycle is looked at on a rebuilt scene, as one build lets only one day be
        // claimed.
        day7.Runtime.Scenes.LoadScene(Zelk.Game.Content.Scenes.EconomyDemoScene.Name);
        day7.Game.Host.StepFrames(3);
        day7.Tab("Daily");
        Assert.True(day7.Shown(Daily + "Content/Day1/GlowVuong"));
        Assert.False(day7.Shown(Daily + "Content/Day7/Complete"));
    }

    [Fact]
    public void A_spin_draws_only_unwon_pieces_and_the_last_candidate_only_when_alone()
    {
        // A fixed seed makes the draws repeat from run to run.
        var random = new GameRandom(7);
        List<LuckPiece> pieces = PlayerData.CreateDefault().LuckPieces;
        pieces[3].IsEarn = pieces[8].IsEarn = true;
        List<int> candidates = LuckyWheel.Candidates(pieces);
        var drawn = Enumerable.Range(0, 2000).Select(_ => LuckyWheel.Pick(candidates, random)).ToHashSet();
        // Pick leaves out the last candidate when there are others, so 2000 draws must reach every
        // value but that one.
        Assert.Equal(candidates.Take(candidates.Count - 1).ToHashSet(), drawn);

        pieces.ForEach(p => p.IsEarn = p.id != 11);
        // With a single candidate the exclusion no longer applies, and piece 11 comes back.
        Assert.Equal(11, LuckyWheel.Pick(LuckyWheel.Candidates(pieces), random));
    }

    [Fact]
    public void The_wheel_pays_its_piece_after_five_seconds_once_and_says_so_when_every_piece_is_won()
    {
        using var screens = new EconomyScreensFixture(r => r.LuckPieces.ForEach(p => p.IsEarn = p.id != 1));
        screens.Tab("Wheel");
        screens.Click("UILuckyWheel/RollBtn");

        // A second press while it turns changes nothing.
        screens.Find("UILuckyWheel/RollBtn").GetComponent<Zelk.Engine.UI.Button>()!.Click();
        // 4.5 s is before the payout and 5.5 s after it, which brackets the five-second spin.
        screens.Game.RunUntil(screens.Runtime.Time.TimeSinceStart + 4.5);
        Assert.Equal(0, screens.Record.Gold);
        screens.Game.RunUntil(screens.Runtime.Time.TimeSinceStart + 1);
        PlayerData saved = EconomyScreensFixture.Saved();
        // Exactly 100 shows that the second press did not start a second payout.
        Assert.Equal(100, saved.Gold);
        Assert.All(saved.LuckPieces, p => Assert.True(p.IsEarn));
        Assert.True(screens.Shown("UILuckyWheel/Content/1/Earned"));

        // Exhausted: the spin button does nothing and the wheel says why.
        screens.Tab("Upgrades");
        screens.Tab("Wheel");
        screens.Find("UILuckyWheel/RollBtn").GetComponent<Zelk.Engine.UI.Button>()!.Click();
        screens.Game.RunUntil(screens.Runtime.Time.TimeSinceStart + 6);
        Assert.Equal(100, EconomyScreensFixture.Saved().Gold);
        Assert.Equal("Every prize on the wheel is won.", screens.TextOf("UILuckyWheel/Notice"));
    }

    [Fact]
    public void Support_characters_come_by_videos_or_Gold_and_upgrade_for_Gold()
    {
        // 1099 pays for two steps and not the third: 500 for character 3 leaves 599, 300 for
        // upgrading character 0 leaves 299, too little for the 1000 upgrade.
        using var screens = new EconomyScreensFixture(r => r.Gold = 1099);
        screens.Tab("Support");
        const string Rows = "UICharacterSuport/Content/";
        Assert.Equal("Level 5 Unlock", screens.TextOf(Rows + "1/TargetLevelTxt"));
        Assert.False(screens.Shown(Rows + "1/BuyBtn"));
        for (int ad = 1; ad <= 3; ad++)
        {
            screens.WatchAd(Rows + "0/WatchAds");
        }

        Assert.True(screens.Shown(Rows + "0/UpdateBtn"));
        Assert.True(EconomyScreensFixture.Saved().CharacterSupports[0].IsUnlock);

        screens.Click(Rows + "3/BuyBtn");
        Assert.Equal(599, screens.Record.Gold);
        screens.Click(Rows + "0/UpdateBtn");
        IndexCharacter first = EconomyScreensFixture.Saved().CharacterSupports[0];
        IndexCharacter defaults = PlayerData.CreateDefault().CharacterSupports[0];
        Assert.Equal(defaults.hp + 50, first.hp);
        Assert.Equal(defaults.crits + 5, first.crits);
        Assert.True(screens.Shown("UICharacterSuport/Info"));

        // 299 Gold against a 1000 upgrade: refused, nothing changes.
        screens.Click(Rows + "3/UpdateBtn");
        PlayerData saved = EconomyScreensFixture.Saved();
        Assert.Equal(299, saved.Gold);
        Assert.Equal(PlayerData.CreateDefault().CharacterSupports[3].hp, saved.CharacterSupports[3].hp);
        Assert.Contains("Not enough Gold", screens.TextOf("UICharacterSuport/Notice"));
    }

    /// <summary>
    /// Keeps what was asked for and grants nothing, so tests can check tiers, counts and order
    /// without a real reveal. It is a Behaviour so that it can be added to a scene object.
    /// </summary>
    private sealed class RecordingChestOpener : Behaviour, IChestOpener
    {
        public List<(EChest, int)> Opened { get; } = new();

        public void OpenChest(EChest chest, int count) => Opened.Add((chest, count));
    }
}
