using Zelk.Engine.Core;
using Zelk.Game.Flow;
using Zelk.Engine.Rendering;

namespace Zelk.Game.Services;

/// <summary>
/// The one component that talks to the ad network. It keeps an interstitial, a rewarded video, a
/// banner and an app-open ad loaded, retries failed loads with a back-off of 2, 4, 8 ... 64 s of
/// game time, shows them on request and reports every paid impression as "ad_impression". The
/// game reaches it through <see cref="ApplovinBridge"/>.
/// </summary>
public sealed class AdsApplovinManager : Behaviour
{
    public LocalAdNetwork? Network;

    /// <summary>Where "ad_impression" goes; the services bridge's analytics when unset.</summary>
    public GameAnalytics? Analytics;

    private string sdkKey = "";
    private string adUnitIdInter = "";
    private string adUnitIdReward = "";
    private string bannerAdUnitID = "";
    private string appOpenId = "";
    private float timeStart;
    private int retryAttemptInter;
    private int retryAttemptReward;
    private int retryAttemptBanner;
    private bool isAppOpenAdsShowOnStartUp;
    private bool isCanShowAOAWhenBackToGame = true;

    // When the window last lost the player's focus, in real seconds since start.
    private float timeStartPause;
    private bool interClosedFlag;
    private Action? onInterClose;
    private bool rewardClosedFlag;
    private bool rewardCompletedFlag;
    private Action? rvCompletetd;
    private Action? rvFailed;
    private bool isBannerLoaded;
    private bool sdkStarted;

    /// <summary>Consecutive failed loads per format (diagnostics, tests).</summary>
    public (int Inter, int Reward, int Banner) RetryAttempts => (retryAttemptInter, retryAttemptReward, retryAttemptBanner);

    /// <summary>Game time of the first app-open request.</summary>
    public float TimeStart => timeStart;

    public bool CanShowAppOpenOnReturn => isCanShowAOAWhenBackToGame;

    public string InterstitialUnit => adUnitIdInter;

    public string RewardedUnit => adUnitIdReward;

    public string BannerUnit => bannerAdUnitID;

    public string AppOpenUnit => appOpenId;

    /// <summary>The back-off before the next load after <paramref name="attempts"/> consecutive failures: 2^min(6, attempts) seconds.</summary>
    public static float RetryDelay(int attempts) => MathF.Pow(2f, Math.Min(6, attempts));

    protected override void Awake()
    {
        ServicesConfig config = ServicesConfig.Current(Runtime.Settings);
        sdkKey = config.SdkKey;
        adUnitIdInter = config.InterstitialUnit;
        adUnitIdReward = config.RewardedUnit;
        bannerAdUnitID = config.BannerUnit;
        appOpenId = config.AppOpenUnit;
        timeStartPause = Time.RealTimeSinceStart;
        Runtime.FocusChanged += OnApplicationFocus;
    }

    // Built beside this manager on the services object, so there when it starts.
    [NotCopied]
    private PellixBridge? bridge;

    protected override void Start() => bridge = Needed.Manager(this, PellixBridge.Instance, "closed interstitials are not counted against ad spam");

    protected override void OnDestroy() => Runtime.FocusChanged -= OnApplicationFocus;

    /// <summary>Starts the ad network (after the consent step).</summary>
    public void InitSdk()
    {
        if (Network is null || sdkStarted)
        {
            return;
        }

        sdkStarted = true;
        Network.Initialized += OnSdkInitialized;
        Network.SetSdkKey(sdkKey);
        Network.InitializeSdk();
        AdImpressionEvent();
    }

    /// <summary>Subscribes revenue reporting for every format.</summary>
    public void AdImpressionEvent()
    {
        if (Network is null)
        {
            return;
        }

        Network.AppOpen.RevenuePaid += OnAdRevenuePaidEvent;
        Network.Interstitial.RevenuePaid += OnAdRevenuePaidEvent;
        Network.Rewarded.RevenuePaid += OnAdRevenuePaidEvent;
        Network.Banner.RevenuePaid += OnAdRevenuePaidEvent;
        Network.MRec.RevenuePaid += OnAdRevenuePaidEvent;
    }

    private void OnSdkInitialized()
    {
        InitAppOpen();
        InitializeBannerAds();
        InitializeInterstitialAds();
        InitializeRewardedAds();
    }

    private void OnAdRevenuePaidEvent(string adUnitId, AdInfo adInfo)
    {
        (Analytics ?? bridge?.analytics)?.LogEvent(
            "ad_impression",
            ("ad_platform", "AppLovin"),
            ("ad_source", adInfo.NetworkName),
            ("ad_unit_name", adInfo.AdUnitIdentifier),
            ("ad_format", adInfo.AdFormat),
            ("value", adInfo.Revenue),
            ("currency", "USD"));
    }

    private void ScheduleRetry(ref int attempts, string methodName, string what, AdError error)
    {
        attempts++;
        float delay = RetryDelay(attempts);
        Runtime.Log.Info($"{what} failed to load: {error}; retry {attempts} in {delay:0} s");
        Invoke(methodName, delay);
    }

    // ---- interstitial ----

    private void InitializeInterstitialAds()
    {
        Network!.Interstitial.Loaded += (_, _) => retryAttemptInter = 0;
        Network.Interstitial.LoadFailed += (_, error) => ScheduleRetry(ref retryAttemptInter, nameof(LoadInterstitial), "Interstitial", error);
        Network.Interstitial.DisplayFailed += (_, _, _) => LoadInterstitial();
        Network.Interstitial.Hidden += OnInterstitialHidden;
        LoadInterstitial();
    }

    /// <summary>Requests an interstitial.</summary>
    public void LoadInterstitial() => Network?.LoadInterstitial(adUnitIdInter);

    /// <summary>Shows the interstitial if one is loaded; <paramref name="onClose"/> is raised once when it closes. False (and "Ad not ready") otherwise.</summary>
    public bool ShowInterstitial(Action? onClose)
    {
        onInterClose = onClose;
        interClosedFlag = false;
        return ShowFullScreen(isAvailableInter(), () => Network!.ShowInterstitial(adUnitIdInter));
    }

    // Interstitials and rewarded videos alike: no ad, "Ad not ready"; an ad, and coming back from
    // it shows no app-open ad.
    private bool ShowFullScreen(bool ready, Action show)
    {
        if (!ready)
        {
            Runtime.Log.Info("Ad not ready");
            return false;
        }

        Runtime.Log.Info("Showing");
        isCanShowAOAWhenBackToGame = false;
        show();
        return true;
    }

    private void OnInterstitialHidden(string adUnitId, AdInfo adInfo)
    {
        interClosedFlag = true;
        bridge?.LogAdsSpam();
        LoadInterstitial();
    }

    public bool isAvailableInter() => Network is not null && Network.IsInterstitialReady(adUnitIdInter);

    // ---- rewarded video ----

    private void InitializeRewardedAds()
    {
        Network!.Rewarded.Loaded += (_, _) => retryAttemptReward = 0;
        Network.Rewarded.LoadFailed += (_, error) => ScheduleRetry(ref retryAttemptReward, nameof(LoadRewardedAd), "Rewarded video", error);
        Network.Rewarded.DisplayFailed += (_, _, _) => LoadRewardedAd();
        Network.Rewarded.RewardReceived += (_, _) => rewardCompletedFlag = true;
        Network.Rewarded.Hidden += OnRewardedAdHidden;
        LoadRewardedAd();
    }

    /// <summary>Requests a rewarded video.</summary>
    public void LoadRewardedAd() => Network?.LoadRewardedAd(adUnitIdReward);

    /// <summary>
    /// Shows the rewarded video if one is loaded. When it closes exactly one of the two events is
    /// raised: <paramref name="onCompleted"/> if it was watched to the end, else <paramref name="onFailed"/>.
    /// False (and "Ad not ready", no event) when none is loaded.
    /// </summary>
    public bool ShowReward(Action? onCompleted, Action? onFailed)
    {
        rewardClosedFlag = false;
        rewardCompletedFlag = false;
        rvCompletetd = onCompleted;
        rvFailed = onFailed;
        return ShowFullScreen(isAvailableVideo(), () => Network!.ShowRewardedAd(adUnitIdReward));
    }

    private void OnRewardedAdHidden(string adUnitId, AdInfo adInfo)
    {
        rewardClosedFlag = true;
        CheckRewarded();
        LoadRewardedAd();
    }

    private void CheckRewarded()
    {
        if (!rewardClosedFlag)
        {
            return;
        }

        rewardClosedFlag = false;
        Action? raise = rewardCompletedFlag ? rvCompletetd : rvFailed;
        rvCompletetd = null;
        rvFailed = null;
        rewardCompletedFlag = false;
        raise?.Invoke();
        LoadRewardedAd();
    }

    public bool isAvailableVideo() => Network is not null && Network.IsRewardedAdReady(adUnitIdReward);

    // ---- banner ----

    private void InitializeBannerAds()
    {
        Network!.Banner.Loaded += OnBannerLoaded;
        Network.Banner.LoadFailed += OnBannerLoadFailed;
        Invoke(nameof(DelayInitBanner), 0.5f);
    }

    /// <summary>Creates and configures the banner at the bottom centre; it is not shown by this.</summary>
    public void DelayInitBanner()
    {
        if (Network is null)
        {
            return;
        }

        Network.CreateBanner(bannerAdUnitID, BannerPosition.BottomCenter);
        Network.SetBannerExtraParameter(bannerAdUnitID, "adaptive_banner", "false");
        Network.SetBannerWidth(bannerAdUnitID, 400f);
        Network.SetBannerBackgroundColor(bannerAdUnitID, new Color(0f, 0f, 0f, 0f));
    }

    private void OnBannerLoaded(string adUnitId, AdInfo adInfo)
    {
        isBannerLoaded = true;
        retryAttemptBanner = 0;
        Runtime.Log.Info("Banner Loaded:" + adUnitId);
    }

    private void OnBannerLoadFailed(string adUnitId, AdError error)
    {
        isBannerLoaded = false;
        retryAttemptBanner++;
        float delay = RetryDelay(retryAttemptBanner);
        Invoke(nameof(DelayInitBanner), delay);
        Runtime.Log.Info("Banner failed to load with error code: " + error);
        Runtime.Log.Info("Load Banner Fail:" + adUnitId);
        Runtime.Log.Info($"Banner retry {retryAttemptBanner} in {delay:0} s");
    }

    /// <summary>Shows the banner while both ad switches are on.</summary>
    public void ShowBanner()
    {
        if (PellixBridge.CanShowAd == 1 && ApplovinBridge.CanShowAd == 1)
        {
            Network?.ShowBanner(bannerAdUnitID);
        }
    }

    public void HidenBanner() => Network?.HideBanner(bannerAdUnitID);

    public bool isAvailableBanner() => isBannerLoaded;

    // ---- app-open ----

    /// <summary>The first app-open request.</summary>
    public void InitAppOpen()
    {
        timeStart = Time.TimeSinceStart;
        Network?.LoadAppOpenAd(appOpenId);
    }

    /// <summary>The start-up attempt: shows the app-open ad if it is ready, ads are on and the last call did not show one; otherwise requests one.</summary>
    public void ShowAdsOnStartUp()
    {
        if (Network is not null && Network.IsAppOpenAdReady(appOpenId) && PellixBridge.CanShowAd == 1 && !isAppOpenAdsShowOnStartUp)
        {
            Network.ShowAppOpenAd(appOpenId);
            isAppOpenAdsShowOnStartUp = true;
        }
        else
        {
            Network?.LoadAppOpenAd(appOpenId);
            isAppOpenAdsShowOnStartUp = false;
        }
    }

    /// <summary>Shows the app-open ad if it is ready and ads are on, else requests one.</summary>
    public void ShowAdIfReady()
    {
        if (Network is not null && Network.IsAppOpenAdReady(appOpenId) && PellixBridge.CanShowAd == 1)
        {
            Network.ShowAppOpenAd(appOpenId);
        }
        else
        {
            Network?.LoadAppOpenAd(appOpenId);
        }

        isCanShowAOAWhenBackToGame = true;
    }

    /// <summary>The window lost or regained the player's focus: after long enough away, an app-open ad.</summary>
    public void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus)
        {
            timeStartPause = Time.RealTimeSinceStart;
            return;
        }

        if (Time.RealTimeSinceStart - timeStartPause > PellixBridge.TimeShowAOA && isCanShowAOAWhenBackToGame)
        {
            ShowAdIfReady();
        }
    }

    protected override void Update()
    {
        if (interClosedFlag)
        {
            interClosedFlag = false;
            Action? close = onInterClose;
            onInterClose = null;
            close?.Invoke();
            LoadInterstitial();
        }

        CheckRewarded();
    }
}
