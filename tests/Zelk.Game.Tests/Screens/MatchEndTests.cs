/*
 * Drives the gameplay scene to the end of a match and checks the screens, the saved record, the
 * analytics names and the ads. Match starts the services and the scene, sets the record's level
 * and gold, picks solo mode and can start the battle; tests then set GoldInGame and call
 * ShowUIEndGame themselves instead of playing to a result. xUnit builds a new instance, and so a
 * new fixture, for each test, while ZelkGameManager also holds process-wide state that Dispose has
 * to reset.
 */
using Zelk.Engine.Core;
using Zelk.Engine.UI;
using Zelk.Game.Flow;
using Zelk.Game.Progress;
using Zelk.Game.Tests.Support;
using Zelk.Game.UI;

namespace Zelk.Game.Tests.Screens;

/// <summary>The end of a match as the player meets it: the pay, the level counter, the chest and the reward ad.</summary>
public sealed class MatchEndTests : IDisposable
{
    private readonly ServicesFixture game = new();

    public void Dispose()
    {
        // The manager's static state outlives the fixture, so without this reset the next test
        // would start from what this one left.
        ZelkGameManager.ResetProcessState();
        game.Dispose();
    }

    /// <summary>
    /// Level and gold are written once the manager has its record, and before solo mode is chosen.
    /// menuSeconds is a point in game time to run until, not a number of frames. With play false
    /// the match is set up but no battle is started.
    /// </summary>
    private ZelkGameManager Match(int level, int gold = 1000, double menuSeconds = 0, bool play = true)
    {
        game.Start();
        ZelkGameManager manager = game.StartGamePlay();
        game.RunUntil(menuSeconds);
        manager.PlayerData.LevelMapVs100 = level;
        manager.PlayerData.Gold = gold;
        manager.ModelSolo();
        if (play)
        {
            manager.PlayGame();
        }

        game.Host.StepFrames(2);
        return manager;
    }

    private static ZelkUIManager Ui => ZelkUIManager.Instance!;

    private static string TextAt(GameObject? root, string path) => root!.Transform.Find(path)!.GetComponent<Text>()!.Value;

    [Fact]
    public void Winning_level_3_pays_the_match_gold_counts_the_level_opens_its_chest_and_asks_for_an_interstitial()
    {
        // Long enough in the menu for the interstitials' pacing to allow one.
        ZelkGameManager manager = Match(level: 2, menuSeconds: 50);
        Assert.False(Ui.UIMenu!.ActiveSelf);
        Assert.True(Ui.UIInGame!.ActiveSelf);
        Assert.False(Ui.goldTxt!.Transform.Parent!.GameObject.ActiveSelf);

        // The end screen adds GoldInGame to the balance: 1000 + 40 gives the 1040 below, and the
        // win text shows only the 40.
        Ui.GoldInGame = 40;
        Ui.ShowUIEndGame(true);

        Assert.Equal(1040, manager.PlayerData.Gold);
        Assert.Equal(3, manager.PlayerData.LevelMapVs100);
        Assert.Equal(3, SaveSystem.LoadPlayer().LevelMapVs100);
        Assert.Equal("+40", TextAt(Ui.UIWin, "CointTxt"));
        // The next button leads to level 4 and says so.
        Assert.Equal("Next Stage 4", TextAt(Ui.UIWin, "NextBtn/Text (TMP)"));
        Assert.True(Ui.UIWin!.ActiveSelf && !Ui.UILose!.ActiveSelf && Ui.UIEndGame!.ActiveSelf);
        Assert.False(Ui.UIGamePlay!.ActiveSelf);
        Assert.True(Ui.goldTxt!.Transform.Parent!.GameObject.ActiveSelf);

        // Level 3 pays one Bronze chest: its rewards wait for the claim.
        Assert.True(Ui.uIOpenChest!.GameObject.ActiveSelf);
        Assert.Equal(3, Ui.uIOpenChest.ItemSpawn.Count);
        Assert.Contains("Win_Game", game.AnalyticsNames());
        Assert.True(game.Network.Overlay!.IsShowingCard);
    }

    [Fact]
    public void A_loss_pays_nothing_keeps_the_level_opens_no_chest_and_logs_the_loss()
    {
        ZelkGameManager manager = Match(level: 2);
        Ui.GoldInGame = 40;
        Ui.ShowUIEndGame(false);

        Assert.Equal(1000, manager.PlayerData.Gold);
        Assert.Equal(2, manager.PlayerData.LevelMapVs100);
        Assert.True(Ui.UILose!.ActiveSelf && !Ui.UIWin!.ActiveSelf);
        Assert.False(Ui.uIOpenChest!.GameObject.ActiveSelf);
        Assert.Contains("Lose_Game", game.AnalyticsNames());
        Assert.DoesNotContain("Win_Game", game.AnalyticsNames());
    }

    [Fact]
    public void A_level_without_a_chest_opens_no_reveal_and_a_zero_gold_win_shows_plus_0()
    {
        ZelkGameManager manager = Match(level: 1);
        Ui.ShowUIEndGame(true);
        Assert.Equal("+0", TextAt(Ui.UIWin, "CointTxt"));
        Assert.Equal(1000, manager.PlayerData.Gold);
        Assert.False(Ui.uIOpenChest!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_watched_ad_triples_the_match_gold_once_and_a_skipped_one_changes_nothing()
    {
        // No battle runs meanwhile, so nothing else ends the match while the ads play.
        ZelkGameManager manager = Match(level: 1, gold: 0, play: false);
        // RunUntil takes an absolute time, so a wait is written as now plus seconds.
        game.RunUntil(game.Runtime.Time.TimeSinceStart + 3);
        Ui.GoldInGame = 50;
        Ui.ShowUIEndGame(true);
        Assert.Equal(50, manager.PlayerData.Gold);
        Button watch = Ui.UIWin!.Transform.FindChild("WatchAds")!.GetComponent<Button>()!;

        // Skipped: no pay, the button stays.
        watch.OnClick.Invoke();
        // One frame lets the ad card appear; closing it before it has run out counts as skipped.
        game.Host.StepFrames(1);
        game.Network.Overlay!.Close();
        game.Host.StepFrames(2);
        Assert.Equal(50, manager.PlayerData.Gold);
        Assert.True(watch.GameObject.ActiveSelf);

        // Watched to the end: twice more, and the button goes.
        game.RunUntil(game.Runtime.Time.TimeSinceStart + 70);
        // The first 50 is already paid, so the ad adds 2 × 50 and the balance ends at 150.
        watch.OnClick.Invoke();
        game.RunUntil(game.Runtime.Time.TimeSinceStart + 15);
        Assert.Equal(150, manager.PlayerData.Gold);
        Assert.Equal(150, SaveSystem.LoadPlayer().Gold);
        Assert.False(watch.GameObject.ActiveSelf);
        // Two presses give two events, though only one ad was watched through, so the event counts
        // presses and not payouts.
        Assert.Equal(2, game.AnalyticsNames().Count(n => n == "Gold_X2"));
    }

    [Fact]
    public void Claiming_a_chest_pays_its_gold_diamonds_and_shards_into_the_record()
    {
        ZelkGameManager manager = Match(level: 1, gold: 0, play: false);
        manager.PlayerData.Diamond = 0;
        // The default record may already hold shards, so the claim is checked as a difference from
        // this count.
        int pistolBefore = manager.PlayerData.Guns.First(g => g.name == EGun.Pistol).shardCurrent;
        Ui.OpenChest(EChest.Bronze, 2);
        // These are totals for two chests: 40 to 98 gold averages 20 to 49 a chest, and 10
        // diamonds is 5 each. The balance stays 0 until the claim.
        Assert.InRange(Ui.gold, 40, 98);
        Assert.Equal(10, Ui.diamond);
        Assert.Equal(0, manager.PlayerData.Gold);

        // Two rolls of one weapon make one entry.
        Assert.Equal(Ui.Shards.Count, Ui.Shards.Select(s => s.eGun).Distinct().Count());
        Assert.Equal(4, Ui.Shards.Sum(s => s.shardAmount));
        // This is 0 when no pistol shard was rolled, and the check after the claim still holds.
        int pistolShards = Ui.Shards.Where(s => s.eGun == EGun.Pistol).Sum(s => s.shardAmount);

        game.RunUntil(game.Runtime.Time.TimeSinceStart + 5);
        Transform claim = Ui.uIOpenChest!.Transform.GetChild(0).FindDeep("ClaimBtn")!;
        Assert.True(claim.GameObject.ActiveSelf);
        claim.GetComponent<Button>()!.OnClick.Invoke();

        PlayerData saved = SaveSystem.LoadPlayer();
        Assert.Equal(Ui.gold, saved.Gold);
        Assert.Equal(10, saved.Diamond);
        Assert.Equal(pistolBefore + pistolShards, saved.Guns.First(g => g.name == EGun.Pistol).shardCurrent);
        Assert.False(Ui.uIOpenChest.GameObject.ActiveSelf);
    }
}
