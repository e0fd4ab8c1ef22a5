/*
 * Takes purchases from the request to the granted goods: PurchaseIAP opens a dialog, Confirm or
 * Cancel answers it, and the tests then compare the balance, the save, the log and the journal of
 * open purchases. xUnit creates a new instance for each case, so no balance or journal carries
 * over, and Dispose puts the save system back. The services come up before the gameplay scene,
 * whose game manager receives the grants. The last test writes a save and a journal by hand to
 * imitate a game that stopped half way.
 */
using Zelk.Engine.Serialization;
using Zelk.Game.Flow;
using Zelk.Game.Progress;
using Zelk.Game.Services;
using Zelk.Game.UI;
using Zelk.Game.Tests.Support;

namespace Zelk.Game.Tests.Services;

public sealed class StoreTests : IDisposable
{
    private readonly ServicesFixture game = new();

    public void Dispose() => game.Dispose();

    private ServiceDialog Dialog => game.Bridge.iap!.Dialog!;

    /// <summary>
    /// Reads the balance only after the services and the gameplay scene are up, so the tests can
    /// check the change and need not know the starting amounts. Config files have to be written
    /// before this call.
    /// </summary>
    private (ZelkGameManager Manager, int Gold, int Diamond) Begin()
    {
        game.Start();
        ZelkGameManager manager = game.StartGamePlay();
        return (manager, manager.PlayerData.Gold, manager.PlayerData.Diamond);
    }

    [Theory]
    [InlineData("krovan_coin_099", 500, 0)]
    [InlineData("krovan_coin_199", 1000, 0)]
    [InlineData("krovan_diamond_099", 0, 50)]
    [InlineData("krovan_diamond_199", 0, 100)]
    public void A_confirmed_purchase_grants_its_pack_once_logs_the_product_and_is_saved(string sku, int gold, int diamond)
    {
        (ZelkGameManager manager, int gold0, int diamond0) = Begin();

        game.Bridge.PurchaseIAP(sku, null);
        Assert.True(Dialog.IsOpen);
        Assert.Contains("$", Dialog.BodyText);
        Dialog.Confirm();
        game.Host.StepFrames(3);

        Assert.Equal((gold0 + gold, diamond0 + diamond), (manager.PlayerData.Gold, manager.PlayerData.Diamond));
        // The same pair is loaded through SaveSystem as well, so a grant that changed only the
        // manager's copy would fail. For krovan_coin_099 both must show gold0 + 500 and an
        // unchanged diamond0.
        Assert.Equal((gold0 + gold, diamond0 + diamond), (SaveSystem.LoadPlayer().Gold, SaveSystem.LoadPlayer().Diamond));
        Assert.Equal("Thank you!", Dialog.TitleText);
        Assert.Contains(sku, game.AnalyticsNames());
        game.Log.AssertLogged(Engine.Diagnostics.LogLevel.Info, $"Purchasing product asychronously: '{sku}'");
        // An entry left open here would be taken up again on the next start, as the interrupted
        // purchases below are.
        Assert.Empty(game.Bridge.iap!.Journal.Open);
    }

    [Fact]
    public void A_purchase_reported_twice_is_granted_once()
    {
        (ZelkGameManager manager, int gold0, _) = Begin();
        game.Bridge.PurchaseIAP(PellixBridge.Coin199, null);
        Dialog.Confirm();
        // Id 1 refers to the purchase just confirmed, the first one in a fresh data folder, so the
        // second report carries a number that is already finished.
        var again = new PurchaseRecord { Id = 1, Sku = PellixBridge.Coin199 };

        // A repeated report must still come back as handled, with true, although it adds nothing.
        Assert.True(game.Bridge.iap!.ProcessPurchase(again));
        game.Bridge.iap.RestorePurchases();
        game.Host.StepFrames(3);

        // One grant gives gold0 + 1000; a second one through either the report or the restore
        // would give gold0 + 2000.
        Assert.Equal(gold0 + 1000, manager.PlayerData.Gold);
    }

    /// <summary>
    /// A null store file means the player cancels the dialog. Otherwise a failure rate of 1 makes
    /// the payment fail after the player has confirmed.
    /// </summary>
    [Theory]
    [InlineData(null, "Purchase cancelled", "UserCancelled")]
    [InlineData("""{ "failureRate": 1 }""", "Purchase failed", "PaymentDeclined")]
    public void A_cancelled_or_failed_purchase_grants_nothing_and_says_so(string? storeFile, string title, string reason)
    {
        if (storeFile is not null)
        {
            game.WriteConfig("store.json", storeFile);
        }

        (ZelkGameManager manager, int gold0, int diamond0) = Begin();
        game.Bridge.PurchaseIAP(PellixBridge.Diamond199, null);
        if (storeFile is null)
        {
            Dialog.Cancel();
        }
        else
        {
            Dialog.Confirm();
        }

        game.Host.StepFrames(3);
        Assert.Equal((gold0, diamond0), (manager.PlayerData.Gold, manager.PlayerData.Diamond));
        Assert.Equal(title, Dialog.TitleText);
        Assert.Contains("Nothing was charged and nothing was added.", Dialog.BodyText);
        game.Log.AssertLogged(Engine.Diagnostics.LogLevel.Info, $"OnPurchaseFailed: FAIL. Product: 'krovan_diamond_199', PurchaseFailureReason: {reason}");
        Assert.Empty(game.Bridge.iap!.Journal.Open);
    }

    /// <summary>
    /// Each chest row lacks one condition: the second has a tier but no ChestOpener in the scene,
    /// the third has the opener but the tier None.
    /// </summary>
    [Theory]
    [InlineData("krovan_gems_999", EChest.Gold, false)]
    [InlineData("krovan_chest_green_099", EChest.Gold, false)]
    [InlineData("krovan_chest_red_199", EChest.None, true)]
    public void A_product_that_cannot_be_sold_opens_no_purchase_and_grants_nothing(string sku, EChest tier, bool chestScreen)
    {
        (ZelkGameManager manager, int gold0, int diamond0) = Begin();
        game.Bridge.chest = tier;
        if (!chestScreen)
        {
            // Without the gameplay scene's chest opening no chest is sold.
            game.Runtime.Destroy(game.Runtime.FindObjectOfType<ChestOpener>());
            game.Host.StepFrames(1);
        }

        game.Bridge.PurchaseIAP(sku, null);
        // Called directly, past the dialog, so the unchanged balance covers this route too.
        game.Bridge.CheckCoinIap(sku);

        Assert.Equal("Not available", Dialog.TitleText);
        game.Log.AssertLogged(Engine.Diagnostics.LogLevel.Info, "BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase");
        Assert.Equal((gold0, diamond0), (manager.PlayerData.Gold, manager.PlayerData.Diamond));
        Assert.Empty(game.Bridge.iap!.Journal.Open);
    }

    [Fact]
    public void A_paid_chest_opens_a_chest_of_the_chosen_tier_and_none_while_the_tier_is_None()
    {
        Begin();
        ZelkUIManager ui = ZelkUIManager.Instance!;

        // No tier has been chosen yet, so the chest screen has to stay closed.
        game.Bridge.CheckPackIap(PellixBridge.ChestRed);
        Assert.False(ui.uIOpenChest!.GameObject.ActiveSelf);

        // The tier comes from this field and not from the product: the green chest bought next
        // pays out as a Diamond chest.
        game.Bridge.chest = EChest.Diamond;
        game.Bridge.PurchaseIAP(PellixBridge.ChestGreen, null);
        Dialog.Confirm();
        // A coin product sent through the chest check must not open or add anything, which the 30
        // Diamonds below confirm.
        game.Bridge.CheckPackIap(PellixBridge.Coin099);

        // One Diamond chest: 30 Diamonds waiting in the reveal for the claim.
        Assert.True(ui.uIOpenChest.GameObject.ActiveSelf);
        Assert.Equal(30, ui.diamond);
        Assert.InRange(ui.gold, 100, 149);
    }

    /// <summary>
    /// Columns are the journal state, the offset of GoldBefore from the saved gold, and the gold
    /// still to be gained. With saved gold G and offset -1000, GoldBefore is G - 1000, so the
    /// balance already holds the 1000 of Coin199 and the gain is 0. With offset 0 the balance
    /// equals GoldBefore, nothing has landed, and the gain is 1000.
    /// </summary>
    public static TheoryData<PurchaseState, int, int> Interrupted => new()
    {
        // Paid, then the game stopped before the grant began: granted on the next start.
        { PurchaseState.Paid, 0, 1000 },

        // Stopped after the grant began but before it landed: the balance still matches, granted.
        { PurchaseState.Granting, 0, 1000 },

        // Stopped after the grant landed but before it was finished: not granted again.
        { PurchaseState.Granting, -1000, 0 },
    };

    [Theory]
    [MemberData(nameof(Interrupted))]
    public void A_purchase_the_game_stopped_half_way_through_is_finished_on_the_next_start_exactly_once(PurchaseState state, int goldBeforeOffset, int expectedGain)
    {
        PlayerData saved = PlayerData.CreateDefault();
        game.WriteSave(RecordSerializer.Serialize(saved));
        // NextId is one past the open Id 7. It must still be 8 at the end, because finishing an
        // old purchase uses up no new number.
        var journal = new PurchaseJournalFile { NextId = 8 };
        journal.Open.Add(new PurchaseRecord { Id = 7, Sku = PellixBridge.Coin199, State = state, GoldBefore = saved.Gold + goldBeforeOffset });
        // The save and the journal are on disk before Start, because the services read the journal
        // as they come up.
        File.WriteAllText(Path.Combine(game.DataDir, PurchaseJournal.FileName), RecordSerializer.Serialize(journal));

        // The services start before the gameplay scene: the purchase waits for the game manager.
        game.Start();
        game.Host.StepFrames(5);
        Assert.Single(game.Bridge.iap!.Journal.Open);
        ZelkGameManager manager = game.StartGamePlay();
        // RunUntil takes an absolute time since the start, so the current time is added to get one
        // more second.
        game.RunUntil(game.Runtime.Time.TimeSinceStart + 1);

        Assert.Equal(saved.Gold + expectedGain, manager.PlayerData.Gold);
        Assert.Empty(game.Bridge.iap.Journal.Open);
        Assert.True(game.Bridge.iap.Journal.IsFinished(7));
        // Read back from disk, since a purchase closed only in memory would be granted or checked
        // again after another stop.
        PurchaseJournalFile onDisk = RecordSerializer.Deserialize<PurchaseJournalFile>(File.ReadAllText(Path.Combine(game.DataDir, PurchaseJournal.FileName)));
        Assert.Empty(onDisk.Open);
        Assert.Equal(8, onDisk.NextId);
    }
}
