/*
 * Walks the menu, shop screens, pre-match panel and end screen by pressing buttons at scene paths,
 * then checks what is shown and what was saved. Menu writes a prepared record to the save before
 * the game starts, so the gameplay scene loads those balances itself. Find, Shown and Click turn a
 * path into an object, its visibility or a press, and each press is followed by a frame so that
 * its effects can be seen. The fixture belongs to one test, and Dispose clears the manager's
 * process-wide state before it.
 */
using Zelk.Engine.Core;
using Zelk.Engine.Input;
using Zelk.Engine.UI;
using Zelk.Game.Flow;
using Zelk.Game.Progress;
using Zelk.Game.Tests.Support;
using Zelk.Game.UI;

namespace Zelk.Game.Tests.Screens;

/// <summary>The shop screens as the gameplay scene's menu and end screen lead to them, through the real buttons.</summary>
public sealed class MenuEconomyTests : IDisposable
{
    private const string Screens = "Canvas/EconomyScreens/";

    private readonly ServicesFixture game = new();

    public void Dispose()
    {
        ZelkGameManager.ResetProcessState();
        game.Dispose();
    }

    /// <summary>
    /// The save must be written before Start and StartGamePlay, because the manager takes its
    /// PlayerData from it. With no prepare the default record is used, which holds 0 gold and 0
    /// diamonds.
    /// </summary>
    private ZelkGameManager Menu(Action<PlayerData>? prepare = null)
    {
        PlayerData record = PlayerData.CreateDefault();
        prepare?.Invoke(record);
        SaveSystem.SavePlayer(record);
        game.Start();
        ZelkGameManager manager = game.StartGamePlay();
        game.Host.StepFrames(2);
        return manager;
    }

    /// <summary>
    /// Throws with the path when nothing is there, so a renamed object fails by name rather than as
    /// a null reference.
    /// </summary>
    private Transform Find(string path) => game.Runtime.Find(path)?.Transform ?? throw new InvalidOperationException("Nothing at " + path);

    /// <summary>
    /// Looks at the whole parent chain: a panel that is itself active under a hidden parent does
    /// not count as shown.
    /// </summary>
    private bool Shown(string path) => Find(path).GameObject.ActiveInHierarchy;

    private void Click(string path)
    {
        Button button = Find(path).GetComponent<Button>()!;
        Assert.True(button.GameObject.ActiveInHierarchy, path + " is hidden");
        button.Click();
        game.Host.StepFrames(1);
    }

    /// <summary>
    /// Each row holds the menu button, the presses under EconomyScreens in order, the store that
    /// must open and a part of its notice. Vehicles and weapons take two presses because a dialog
    /// asks first. A lack of shards leads to the chest shop, the other shortages to the cash shop.
    /// </summary>
    public static TheoryData<string, string[], string, string> ShortPurchases => new()
    {
        { "Upgrades", ["UIUpgrade/Content/HP/CoinBtn"], "UICash", "Not enough Gold: this costs 70, you have 0" },
        { "Upgrades", ["UIUpgrade/Content/HP/DiamondBtn"], "UICash", "Not enough Diamonds: this costs 10, you have 0" },
        { "Garage", ["UIVehicle/Content/Motorbike/BuyBtn", "UIVehicle/BuyAsk/Dialog/CoinBtn"], "UICash", "Not enough Gold: this costs 200" },
        { "Support", ["UICharacterSuport/Content/3/BuyBtn"], "UICash", "Not enough Gold: this costs 500" },
        { "Weapons", ["UIWeapon/Content/Pistol/UpgradeBtn", "UIWeapon/Buy/Dialog/ShardBtn"], "ChestShop", "Not enough Pistol shards" },
    };

    [Theory]
    [MemberData(nameof(ShortPurchases))]
    public void A_purchase_the_player_cannot_pay_opens_the_store_saying_why_and_Back_leads_back(string entry, string[] presses, string store, string why)
    {
        ZelkGameManager manager = Menu();
        PlayerData before = SaveSystem.LoadPlayer();
        Click("Canvas/Menu/" + entry);
        Assert.False(Shown("Canvas/Menu"));
        // The first path segment names the shop screen: UIUpgrade/Content/HP/CoinBtn gives
        // UIUpgrade.
        string screen = presses[0].Split('/')[0];
        foreach (string press in presses)
        {
            Click(Screens + press);
        }

        Assert.True(Shown(Screens + store));
        Assert.False(Shown(Screens + screen));
        Assert.Contains(why, Find(Screens + store + "/Notice").GetComponent<Text>()!.Value);
        RecordAssert.Equal(before, manager.PlayerData);
        RecordAssert.Equal(before, SaveSystem.LoadPlayer());

        // The first Back returns from the store to the screen that sent the player there, the
        // second leaves the shop for the menu.
        Click(Screens + "Back");
        Assert.True(Shown(Screens + screen));
        Assert.False(Shown(Screens + store));
        Click(Screens + "Back");
        Assert.False(Shown("Canvas/EconomyScreens"));
        Assert.True(Shown("Canvas/Menu"));
    }

    [Fact]
    public void An_ability_short_of_Diamonds_opens_the_shop_over_the_pre_match_panel_which_comes_back()
    {
        // One diamond short of the price of 20, the closest refusal there is.
        ZelkGameManager manager = Menu(r => r.Diamond = 19);
        Click("Canvas/Menu/Play");
        Click("Canvas/SelectMode/Panel/SoloMode");
        Assert.True(Shown("Canvas/UIItemSupport"));
        // Whether the menu stays visible under the panel is not judged, only that the return
        // restores the same state.
        bool menuUnder = Shown("Canvas/Menu");
        Transform slot = ZelkUIManager.Instance!.UIAbility!.Transform.Find("Content/Slot3")!;
        slot.FindChild("BuyBtn")!.GetComponent<Button>()!.Click();
        game.Host.StepFrames(1);

        Assert.True(Shown(Screens + "UICash"));
        Assert.False(Shown("Canvas/UIItemSupport"));
        Assert.Contains("Not enough Diamonds: this costs 20, you have 19", Find(Screens + "UICash/Notice").GetComponent<Text>()!.Value);
        Assert.Equal(19, manager.PlayerData.Diamond);

        Click(Screens + "Back");
        Assert.True(Shown("Canvas/UIItemSupport"));
        Assert.True(Shown("Canvas/UIItemSupport/Panel/UIAbility"));
        Assert.Equal(menuUnder, Shown("Canvas/Menu"));
    }

    [Fact]
    public void Esc_and_the_pads_B_close_a_dialog_then_leave_the_screen_and_only_then_open_the_settings()
    {
        Menu();
        // Holds the key for one frame and releases it for two, so that each call reads as a
        // separate press.
        void Press(Action<bool> key)
        {
            key(true);
            game.Host.StepFrames(1);
            key(false);
            game.Host.StepFrames(2);
        }

        void Esc() => Press(down => game.Runtime.Input.SetKey(Key.Escape, down));
        Click("Canvas/Menu/Weapons");
        Click(Screens + "UIWeapon/Content/Pistol/UpgradeBtn");
        Assert.True(Shown(Screens + "UIWeapon/Buy"));

        Esc();
        Assert.False(Shown(Screens + "UIWeapon/Buy"));
        Assert.True(Shown(Screens + "UIWeapon"));
        Assert.False(Shown("Canvas/UISetting"));
        Esc();
        Assert.True(Shown("Canvas/Menu"));
        Assert.False(Shown("Canvas/UISetting"));
        Esc();
        Assert.True(Shown("Canvas/UISetting"));
        Esc();
        Assert.False(Shown("Canvas/UISetting"));

        Click("Canvas/Menu/Shop");
        Press(down => game.Runtime.Input.SetGamepadButton(GamepadButton.B, down));
        Assert.True(Shown("Canvas/Menu"));
        Assert.False(Shown(Screens + "UICash"));
    }

    [Fact]
    public void The_daily_reward_opened_from_the_menu_pays_on_collect_and_closes_back_to_the_menu()
    {
        ZelkGameManager manager = Menu();
        Click("Canvas/Menu/DailyReward");
        Click(Screens + "UIDailyReward/ClaimBtn");
        // The claim button only opens the reward board; the gold arrives with this press.
        Click(Screens + "UIDailyReward/RewardBoard/ClaimCoinBtn");

        Assert.Equal(150, manager.PlayerData.Gold);
        Assert.Equal(150, SaveSystem.LoadPlayer().Gold);
        Assert.False(Shown("Canvas/EconomyScreens"));
        Assert.True(Shown("Canvas/Menu"));
    }

    [Fact]
    public void A_Survival_win_shows_the_wheel_over_the_win_screen_and_it_can_only_be_left_once_it_has_paid()
    {
        // One Gold piece left, so the spin can only land on it.
        ZelkGameManager manager = Menu(r =>
        {
            r.SurvivalModeUnlock = true;
            foreach (LuckPiece piece in r.LuckPieces)
            {
                // Only a Gold piece worth 100 stays unwon: Gold 100 gives false, Gold of another
                // value or any other kind gives true.
                piece.IsEarn = piece.eLuckyPiece != ELuckyPiece.Gold || piece.value != 100;
            }
        });
        int gold = manager.PlayerData.Gold;
        manager.ModelSurvival();
        ZelkUIManager.Instance!.ShowUIEndGame(true);
        game.Host.StepFrames(2);
        const string wheel = "Canvas/LuckyWheelAfterWin/UILuckyWheel/";
        Assert.True(Shown(wheel + "RollBtn"));
        Assert.True(Shown("Canvas/UIEndGame/UIWin"));

        Click(wheel + "RollBtn");
        // Pressed while the wheel turns, close is ignored, so the prize cannot be lost by leaving.
        Click(wheel + "CloseBtn");
        Assert.True(Shown(wheel + "RollBtn"));

        // The spin takes about five seconds; half a second more makes sure it has paid.
        game.RunUntil(game.Runtime.Time.TimeSinceStart + 5.5);
        Assert.Equal(gold + 100, manager.PlayerData.Gold);
        Assert.All(SaveSystem.LoadPlayer().LuckPieces, p => Assert.True(p.IsEarn));
        Click(wheel + "CloseBtn");
        Assert.False(Shown("Canvas/LuckyWheelAfterWin"));
        Assert.True(Shown("Canvas/UIEndGame/UIWin"));
    }
}
