using System.Globalization;
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Rendering;
using Zelk.Engine.Tweening;
using Zelk.Engine.UI;
using Zelk.Game.Battle;
using Zelk.Game.Flow;
using Zelk.Game.Progress;
using Zelk.Game.Services;
using Zelk.Kit.Controls;

namespace Zelk.Game.UI;

/// <summary>
/// Owns the gameplay scene's top-level panels: the menu with its counters, the mode screen, the
/// battle view, the end screen with its rewards, the floating currency text and the chest opening.
/// </summary>
public sealed class ZelkUIManager : SceneSingleton<ZelkUIManager>
{
    /// <summary>The menu's Gold counter text; its parent is the whole counter widget.</summary>
    public Text? goldTxt;

    /// <summary>The menu's Diamond counter text; its parent is the whole counter widget.</summary>
    public Text? diamondTxt;

    public GameObject? UIMenu;

    /// <summary>The battle view.</summary>
    public GameObject? UIInGame;

    /// <summary>The panel shown once a mode is chosen, before play.</summary>
    public GameObject? UIItemSupport;

    /// <summary>The currency shop; without one a player short of Gold or Diamonds is only told so.</summary>
    public GameObject? UICash;

    public GameObject? UISelectMode;

    public GameObject? UIAbility;

    /// <summary>The win screen: "CointTxt", "WatchAds" and "NextBtn" under it.</summary>
    public GameObject? UIWin;

    public GameObject? UILose;

    /// <summary>The end-of-match container holding the win and lose screens.</summary>
    public GameObject? UIEndGame;

    /// <summary>The castle's health bar, shown in Survival only.</summary>
    public GameObject? CastleHP;

    /// <summary>The battle controls, hidden once the match is decided.</summary>
    public GameObject? UIGamePlay;

    /// <summary>The lucky wheel shown over the win screen after a won Survival match.</summary>
    public GameObject? UILuckyWheel;

    public GameObject? UIDailyReward;

    /// <summary>Hosts the shop screens (shop, chest store, daily reward): they open over whatever was shown and go back to it.</summary>
    public EconomyHost? Economy;

    /// <summary>The Survival button: children "Survival" (playable) and "Lock".</summary>
    public Transform? UISurvivalMode;

    /// <summary>The Vs100 button: child "LevelTxt".</summary>
    public Transform? UISoloMode;

    /// <summary>Gold earned in the running match: every unit with a template adds its Gold when it dies.</summary>
    public int GoldInGame;

    public GameObject? ChestShop;

    /// <summary>The floating "+N" / "-N" beside the counters.</summary>
    public Text? coinFx;

    /// <summary>The battle view's right stick (aim).</summary>
    public OnScreenJoystick? RightJoystick;

    /// <summary>The battle view's tank fire button.</summary>
    public OnScreenButton? ShotTankButton;

    /// <summary>The battle view's hold buttons that pitch the tank gun.</summary>
    public OnScreenButton? LeftTank;

    public OnScreenButton? RightTank;

    public Vector3 coinFxStartPos;

    /// <summary>Gold and Diamonds of the chest opening in progress, paid on claim.</summary>
    public int gold;

    public int diamond;

    /// <summary>Weapon shards of the chest opening in progress, one entry per gun in order of first appearance.</summary>
    public List<Shard> Shards = new();

    public UIOpenChest? uIOpenChest;

    /// <summary>Says why something could not be done (short of Diamonds with no shop yet).</summary>
    public Text? Notice;

    /// <summary>Raised when a match's end is shown, with whether it was won.</summary>
    public event Action<bool>? EndGameShown;

    // Found when the scene has been built: the game manager comes after this one.
    [NotCopied]
    private ZelkGameManager? game;

    [NotCopied]
    private SpawnGameController? spawner;

    [NotCopied]
    private ApplovinBridge? ads;

    [NotCopied]
    private PellixBridge? analytics;

    [NotCopied]
    private GameAssetSprites? sprites;

    // Declares its own creation step, so the instance is found by look-up.
    protected override void Awake()
    {
    }

    // The scene sets the references after creating the manager, so the floating text is prepared here.
    protected override void Start()
    {
        game = Needed.Manager(this, ZelkGameManager.Instance, "the screens show no record: no levels, prices, rewards or saving");
        spawner = Needed.Manager(this, SpawnGameController.Instance, "a match asked for on the command line does not end the game at its end screen");
        ads = Needed.Manager(this, ApplovinBridge.Instance, "no ads are shown after a match or to double its Gold");
        analytics = Needed.Manager(this, PellixBridge.Instance, "match results are not logged");
        sprites = Needed.Manager(this, GameAssetSprites.Instance, "chest rewards show no pictures");
        if (coinFx is not null)
        {
            coinFx.DoFade(0f, 0f);
            coinFx.Color = coinFx.Color.WithAlpha(0f);
            coinFxStartPos = new Vector3(coinFx.RectTransform.AnchoredPosition, 0f);
        }
    }

    /// <summary>Switches the menu to the battle view for the mode and zeroes the match's Gold.</summary>
    public void ShowUIInGame(GameMode gameMode)
    {
        CastleHP?.SetActive(gameMode == GameMode.Survival);
        goldTxt?.Transform.Parent?.GameObject.SetActive(false);
        diamondTxt?.Transform.Parent?.GameObject.SetActive(false);
        UIMenu?.SetActive(false);
        GoldInGame = 0;
        UIInGame?.SetActive(true);
        UIGamePlay?.SetActive(true);
        UIItemSupport?.SetActive(false);
    }

    public void ShowUIAbility(bool IsShow) => UIItemSupport?.SetActive(IsShow);

    /// <summary>Opens the mode screen with the Vs100 level shown and Survival locked until its rule unlocks it.</summary>
    public void SelectMode()
    {
        UISelectMode?.SetActive(true);
        if (game is not { } manager)
        {
            return;
        }

        if (UISoloMode?.FindChild("LevelTxt")?.GetComponent<Text>() is { } level)
        {
            level.Value = (manager.PlayerData.LevelMapVs100 + 1).ToString(CultureInfo.InvariantCulture);
        }

        manager.PlayerData.CheckCharacterSupportUnlocked();
        manager.SaveData();
        bool unlocked = manager.PlayerData.SurvivalModeUnlock;
        UISurvivalMode?.FindChild("Survival")?.GameObject.SetActive(unlocked);
        UISurvivalMode?.FindChild("Lock")?.GameObject.SetActive(!unlocked);
    }

    public void ShowUIDailyReward(bool isShow)
    {
        if (UIDailyReward is null)
        {
            return;
        }

        if (Economy is null)
        {
            UIDailyReward.SetActive(isShow);
        }
        else if (isShow)
        {
            Economy.Open(UIDailyReward);
        }
        else
        {
            Economy.Hide(UIDailyReward);
        }
    }

    /// <summary>Shows the lose screen at once.</summary>
    public void LoseGame() => ShowUIEndGame(false);

    /// <summary>Opens the chest store.</summary>
    public void ShowUIChest() => ShowUIChest("");

    /// <summary>Opens the chest store, saying on it why the player was sent there.</summary>
    public void ShowUIChest(string why)
    {
        if (ChestShop is null)
        {
            ShowNotice(why);
            return;
        }

        UICash?.SetActive(false);
        OpenStore(ChestShop, why);
    }

    /// <summary>Opens the currency shop; every screen that finds the player short of Gold or Diamonds calls it.</summary>
    public void ShowUIShopCash() => ShowUIShopCash("Not enough Diamonds. Win matches and open chests to earn more.");

    /// <summary>Opens the currency shop, saying on it why the player was sent there; without a shop only says why.</summary>
    public void ShowUIShopCash(string why)
    {
        if (UICash is null)
        {
            ShowNotice(why);
            return;
        }

        OpenStore(UICash, why);
    }

    // Hosted, the store covers the panel the player came from (the ability or mode screen among
    // them) and gives it back on Back; on its own it switches those two off.
    private void OpenStore(GameObject store, string why)
    {
        if (Economy is null)
        {
            store.SetActive(true);
            UIAbility?.SetActive(false);
            UISelectMode?.SetActive(false);
        }
        else
        {
            Economy.Open(store);
        }

        if (store.Transform.FindChild("Notice")?.GetComponent<Text>() is { } notice)
        {
            notice.Value = why;
        }
    }

    /// <summary>A short message over the menu that fades after a few seconds.</summary>
    public void ShowNotice(string message)
    {
        if (Notice is null)
        {
            return;
        }

        Notice.DoKill();
        Notice.Value = message;
        Notice.Color = Notice.Color.WithAlpha(1f);
        Notice.GameObject.SetActive(true);
        Notice.DoFade(0f, 1f).SetDelay(3f).SetUnscaled();
    }

    /// <summary>White when the balance covers the price, red when it does not.</summary>
    public void CheckPrice(int price, Text priceTxt, bool IsCoin)
    {
        PlayerData? data = game?.PlayerData;
        int balance = data is null ? 0 : IsCoin ? data.Gold : data.Diamond;
        priceTxt.Color = balance >= price ? new Color(1f, 1f, 1f, 1f) : new Color(1f, 0f, 0f, 1f);
    }

    /// <summary>Floats the signed change of Gold (isCoin) or Diamond beside its counter.</summary>
    public void ShowCoinFx(int coin, bool isCoin)
    {
        if (coinFx is null)
        {
            return;
        }

        coinFx.DoComplete();
        coinFx.RectTransform.DoComplete();
        if (coin == 0)
        {
            return;
        }

        float lane = isCoin ? -20f : -90f;
        float targetY;
        if (coin > 0)
        {
            coinFx.RectTransform.AnchoredPosition = new Vector2(coinFxStartPos.X, coinFxStartPos.Y);
            coinFx.Value = "+" + coin.ToString(CultureInfo.InvariantCulture);
            targetY = lane;
        }
        else
        {
            coinFx.RectTransform.AnchoredPosition = new Vector2(coinFxStartPos.X, lane);
            coinFx.Value = coin.ToString(CultureInfo.InvariantCulture);
            targetY = coinFxStartPos.Y;
        }

        coinFx.Color = coinFx.Color.WithAlpha(1f);
        coinFx.RectTransform.DoAnchorPos(new Vector2(coinFxStartPos.X, targetY), 2f);
        coinFx.DoFade(0f, 3f);
    }

    /// <summary>
    /// The match is over: a win pays the match's Gold, opens the level's chests (Vs100) or shows the
    /// lucky wheel's place (Survival) and counts the level (not for a match asked for on the command
    /// line); the record is saved either way, the end screen shown and an interstitial asked for.
    /// </summary>
    public void ShowUIEndGame(bool IsWin)
    {
        GameMode mode = ZelkGameManager.GameMode;
        ZelkGameManager? manager = game;
        MatchRequest? commandLine = spawner?.CommandLine;
        UIGamePlay?.SetActive(false);
        goldTxt?.Transform.Parent?.GameObject.SetActive(true);
        diamondTxt?.Transform.Parent?.GameObject.SetActive(true);
        if (UIWin?.Transform.FindChild("CointTxt")?.GetComponent<Text>() is { } coinText)
        {
            coinText.Value = "+" + GoldInGame.ToString(CultureInfo.InvariantCulture);
        }

        if (UIWin?.Transform.FindChild("WatchAds")?.GetComponent<Button>() is { } watchAds)
        {
            watchAds.OnClick.RemoveAllListeners();
            watchAds.OnClick.AddListener(() => DoubleGold(watchAds.GameObject));
        }

        if (IsWin && manager is not null)
        {
            manager.UpdateGold(GoldInGame);
            Shards.Clear();
            if (mode == GameMode.Survival)
            {
                UILuckyWheel?.SetActive(true);
            }
            else
            {
                foreach (LevelMap group in spawner?.currentLevelMap ?? [])
                {
                    if (group.chest != EChest.None)
                    {
                        OpenChest(group.chest, group.amountChest);
                    }
                }
            }

            if (commandLine is null)
            {
                manager.PlayerData.UpLevelMap(mode);
            }

            // The button names the stage it leads to: counted after the win moved the level on.
            int stage = mode == GameMode.Survival ? manager.PlayerData.LevelMapSurvival + 3 : manager.PlayerData.LevelMapVs100 + 1;

            if (UIWin?.Transform.Find("NextBtn/Text (TMP)")?.GetComponent<Text>() is { } next)
            {
                next.Value = "Next Stage " + stage.ToString(CultureInfo.InvariantCulture);
            }
        }

        manager?.SaveData();
        UIWin?.SetActive(IsWin);
        UILose?.SetActive(!IsWin);
        UIEndGame?.SetActive(true);
        ads?.ShowInterAdsApplovin(null);
        analytics?.LogEvent(IsWin ? "Win_Game" : "Lose_Game");
        EndGameShown?.Invoke(IsWin);
        if (commandLine is { QuitAtEnd: true })
        {
            Runtime.RequestQuit();
        }
    }

    // A watched ad pays the match's Gold twice more (three times in all); a skipped or failed one changes nothing.
    private void DoubleGold(GameObject watchAds)
    {
        ads?.ShowRewarAdsApplovin(
            () =>
            {
                ZelkGameManager? manager = game;
                manager?.UpdateGold(2 * GoldInGame);
                watchAds.SetActive(false);
                manager?.SaveData();
            },
            () => { });
        analytics?.LogEvent("Gold_X2");
    }

    /// <summary>Opens <paramref name="timeOpen"/> chests of one tier into the reveal panel; nothing is paid until the claim.</summary>
    public void OpenChest(EChest eChest, int timeOpen)
    {
        if (timeOpen == 1)
        {
            Shards.Clear();
        }

        if (timeOpen <= 0)
        {
            return;
        }

        uIOpenChest?.GameObject.SetActive(true);
        uIOpenChest?.SetChest(eChest);
        gold = 0;
        diamond = 0;
        for (int i = 0; i < timeOpen; i++)
        {
            gold += ChestRewards.RollGold(eChest, Runtime.Random);
            diamond += ChestRewards.Diamonds(eChest);
            foreach (Shard shard in GetShard(eChest))
            {
                if (Shards.Find(s => s.eGun == shard.eGun) is { } known)
                {
                    known.shardAmount += shard.shardAmount;
                }
                else
                {
                    Shards.Add(shard);
                }
            }
        }

        if (uIOpenChest is { } panel)
        {
            panel.CreateItemReward(gold, sprites?.coinMini, false);
            panel.CreateItemReward(diamond, sprites?.diamondMini, false);
            foreach (Shard shard in Shards)
            {
                if (shard.shardAmount > 0)
                {
                    panel.CreateItemReward(shard.shardAmount, sprites?.GetShardGun(shard.eGun), true);
                }
            }

            panel.ShowItem();
            if (panel.Transform.ChildCount > 0 && panel.Transform.GetChild(0).FindDeep("ClaimBtn")?.GetComponent<Button>() is { } claim)
            {
                claim.OnClick.RemoveAllListeners();
                claim.OnClick.AddListener(() =>
                {
                    ClaimBtn();
                    UILuckyWheel?.SetActive(false);
                    panel.GameObject.SetActive(false);
                });
            }
        }

        game?.SaveData();
    }

    /// <summary>Rolls the two shard slots of one chest.</summary>
    public Shard[] GetShard(EChest eChest)
    {
        int r = Runtime.Random.IntMinInclusiveMaxExclusive(0, 100);
        if (ChestRewards.Shards(eChest, r) is { } shards)
        {
            return shards;
        }

        Runtime.Log.Debug("nothing");
        return [new Shard(EGun.Pistol, 0), new Shard(EGun.Pistol, 0)];
    }

    /// <summary>Pays the pending chest rewards: Gold, Diamonds, then the shards (which saves).</summary>
    public void ClaimBtn()
    {
        if (game is not { } manager)
        {
            return;
        }

        manager.UpdateGold(gold);
        manager.UpdateDiamond(diamond);
        manager.UpdateWeaponPiece(Shards);
    }
}
