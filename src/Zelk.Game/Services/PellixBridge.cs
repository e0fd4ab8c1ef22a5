using Zelk.Game.Flow;
using Zelk.Game.Progress;

namespace Zelk.Game.Services;

/// <summary>
/// The game's services bridge, alive for the whole run: the consent step before ads, analytics
/// events (<see cref="LogEvent"/>), the stored ad settings that remote settings can change, store
/// purchases and their grants (<see cref="PurchaseIAP"/>), the store page and the cross-promotion picture.
/// </summary>
public sealed class PellixBridge : PersistentSingleton<PellixBridge>, IPurchaseGrants
{
    public const string ChestGreen = "krovan_chest_green_099";
    public const string ChestRed = "krovan_chest_red_199";
    public const string Coin099 = "krovan_coin_099";
    public const string Coin199 = "krovan_coin_199";
    public const string Diamond099 = "krovan_diamond_099";
    public const string Diamond199 = "krovan_diamond_199";

    /// <summary>The game's store page, opened by <see cref="RateGame"/> once the player agrees.</summary>
    private string url = "";

    /// <summary>The consent service wants a privacy entry in the settings screen, which shows its consent button only then.</summary>
    public bool isHaveGDPR;

    public GameAnalytics? analytics;

    public LocalStore? iap;

    public CrossPromotion? promo;

    public GDPRScript? gdpr;

    public ConsentService? consent;

    /// <summary>The dialog for questions such as "open the store page?".</summary>
    public ServiceDialog? dialog;

    /// <summary>The chest tier a chest purchase opens; the chest store sets it before buying.</summary>
    public EChest chest = EChest.None;

    public static int CanShowAd
    {
        get => StoredSetting.GetInt("CanShowAd", 1);
        set => StoredSetting.SetInt("CanShowAd", value);
    }

    public static float TimeShowAds
    {
        get => StoredSetting.GetFloat("TimeShowAds", 45f);
        set => StoredSetting.SetFloat("TimeShowAds", value);
    }

    /// <summary>Seconds away from the game after which coming back shows an app-open ad.</summary>
    public static float TimeShowAOA
    {
        get => StoredSetting.GetFloat("TimeShowAOA", 10f);
        set => StoredSetting.SetFloat("TimeShowAOA", value);
    }

    /// <summary>Which spam-check event an interstitial's close logs: 0 "no spam", 1 "yes spam", anything else none.</summary>
    public static float SettingCheckSpam
    {
        get => StoredSetting.GetFloat("SettingCheckSpam", 2f);
        set => StoredSetting.SetFloat("SettingCheckSpam", value);
    }

    /// <summary>The kind of rate dialog (remote "game_rate_dialog").</summary>
    public static int RateType
    {
        get => StoredSetting.GetInt("RateType", 0);
        set => StoredSetting.SetInt("RateType", value);
    }

    public CrossPromotion? Crosspromotion => promo;

    EChest IPurchaseGrants.ChestChoice => chest;

    protected override void Awake()
    {
        base.Awake();
        if (!IsTheInstance)
        {
            return;
        }

        url = ServicesConfig.Current(Runtime.Settings).StorePageUrl;
    }

    protected override void Start()
    {
        if (!IsTheInstance)
        {
            return;
        }

        // The window's frame cap belongs to the desktop host (60 by default).
        gdpr?.CallGDPR();
        Runtime.Log.Info("Setting check ads" + SettingCheckSpam);
        if (analytics is not null)
        {
            analytics.RemoteConfigActivated += ApplyRemoteConfig;
            analytics.StartService();
        }

        if (iap is not null)
        {
            iap.Grants = this;
            iap.Initialize(ServicesConfig.Current(Runtime.Settings).Products);
        }
    }

    /// <summary>Logs an analytics event by name (button presses, match results).</summary>
    public void LogEvent(string eventName) => analytics?.LogEvent(eventName);

    /// <summary>Run when an interstitial closes: the spam-check event chosen by <see cref="SettingCheckSpam"/>.</summary>
    public void LogAdsSpam()
    {
        float setting = SettingCheckSpam;
        if (setting == 0f)
        {
            LogEvent("inter_completed_no_spam_ads");
        }
        else if (setting == 1f)
        {
            LogEvent("inter_completed_yes_spam_ads");
        }
    }

    /// <summary>
    /// Starts buying <paramref name="sku"/>: logs the product identifier as an event at the press
    /// (callers don't log it again) and opens the store dialog. The grant happens when the store
    /// reports the purchase paid (<see cref="CheckCoinIap"/>, <see cref="CheckPackIap"/>);
    /// <paramref name="onSuccess"/> is kept by the store and not raised. Cancelling or a failure
    /// grants nothing and the dialog says so.
    /// </summary>
    public void PurchaseIAP(string sku, Action? onSuccess)
    {
        LogEvent(sku);
        if (iap is null)
        {
            Runtime.Log.Info("BuyProductID FAIL. Not initialized.");
            return;
        }

        iap.BuyProductID(sku, onSuccess);
    }

    /// <summary>Grants a paid currency pack; other identifiers grant nothing.</summary>
    public void CheckCoinIap(string sku_iap)
    {
        ZelkGameManager? manager = ZelkGameManager.Instance;
        switch (sku_iap)
        {
            case Coin099:
                manager?.UpdateGold(500);
                break;
            case Coin199:
                manager?.UpdateGold(1000);
                break;
            case Diamond099:
                manager?.UpdateDiamond(50);
                break;
            case Diamond199:
                manager?.UpdateDiamond(100);
                break;
        }
    }

    /// <summary>Opens a paid chest of the tier in <see cref="chest"/> (none while it is <see cref="EChest.None"/>); other identifiers grant nothing.</summary>
    public void CheckPackIap(string sku_iap)
    {
        if (sku_iap is ChestGreen or ChestRed && chest != EChest.None)
        {
            ChestOpener()?.OpenChest(chest, 1);
        }
    }

    public void RestorePurchase() => iap?.RestorePurchases();

    /// <summary>The remote settings value of <paramref name="cfgName"/> as text, or "" when it has none.</summary>
    public string GetConfig(string cfgName) => analytics?.Remote.GetString(cfgName) ?? "";

    /// <summary>Asks the player, then opens the game's store page (only an https address from the settings).</summary>
    public void RateGame() => ExternalLinks.For(Runtime).OpenAfterConfirm(Runtime, dialog, url, "Enjoying Zelk Warfront? Rate it on its store page.");

    /// <summary>Reopens the consent question (the settings screen's privacy entry).</summary>
    public void ShowPrivacyOptions() => consent?.ShowPrivacyOptionsForm();

    public void ShareGame()
    {
    }

    public void ShowAppOpen()
    {
    }

    /// <summary>The second ad network is switched off: nothing is shown.</summary>
    public bool ShowInterstitial(Action? onClose) => false;

    /// <summary>The second ad network is switched off: nothing is shown and no event is raised.</summary>
    public bool ShowRewarded(Action? onCompleted, Action? onFailed) => false;

    public bool canShowInterAdmob() => false;

    public bool canShowRewardAdmob() => false;

    public void SetCrosspromotionPosition(int positionID) => promo?.SetPosition((CrossPromotionPosition)Math.Clamp(positionID, 0, 3));

    public void ShowPromotion() => promo?.Show();

    public void HidePromotion() => promo?.Hide();

    /// <summary>Applies the fetched remote settings to the stored ones.</summary>
    public void ApplyRemoteConfig(RemoteConfig remote)
    {
        if (remote.GetIntFromText("game_rate_dialog") is int rateType)
        {
            RateType = rateType;
        }

        if (remote.GetLong("game_time_show_ad") is long timeShowAds)
        {
            TimeShowAds = timeShowAds;
        }

        remote.GetLong("spam_ads_time_check");
        if (remote.GetLong("to_setting_spam_ads") is long spam)
        {
            SettingCheckSpam = spam;
        }

        remote.GetLong("spam_ads_editor_time_check");
        string? clickUrl = remote.GetString("crosspromotion_url_game");
        string? imageUrl = remote.GetString("image_url_game");
        if (clickUrl is not null || imageUrl is not null)
        {
            promo?.Configure(clickUrl, imageUrl, 0.15f, CrossPromotionPosition.BottomLeft);
        }
    }

    private IChestOpener? ChestOpener() => Runtime.FindObjectOfType<IChestOpener>();

    private static bool IsChest(string sku) => sku is ChestGreen or ChestRed;

    // A chest pack with no tier chosen would be paid for and open nothing.
    bool IPurchaseGrants.CanSell(string sku) => !IsChest(sku) || (chest != EChest.None && ChestOpener() is not null);

    bool IPurchaseGrants.CanGrant(PurchaseRecord record) =>
        ZelkGameManager.Instance is not null && (!IsChest(record.Sku) || ChestOpener() is not null);

    (int Gold, int Diamond) IPurchaseGrants.Balances() =>
        ZelkGameManager.Instance is { } manager ? (manager.PlayerData.Gold, manager.PlayerData.Diamond) : (0, 0);

    // Only currency grants can be told from the record; a chest interrupted mid-way is opened again.
    bool IPurchaseGrants.AlreadyGranted(PurchaseRecord record)
    {
        (int gold, int diamond) = ((IPurchaseGrants)this).Balances();
        return record.Sku switch
        {
            Coin099 or Coin199 => gold != record.GoldBefore,
            Diamond099 or Diamond199 => diamond != record.DiamondBefore,
            _ => false,
        };
    }

    void IPurchaseGrants.Grant(PurchaseRecord record)
    {
        // A chest paid before a restart keeps the tier chosen when it was bought.
        if (IsChest(record.Sku) && record.Chest != EChest.None)
        {
            chest = record.Chest;
        }

        CheckCoinIap(record.Sku);
        CheckPackIap(record.Sku);
    }
}
