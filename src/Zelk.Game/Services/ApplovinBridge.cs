using Zelk.Engine.Core;
using Zelk.Game.Flow;

namespace Zelk.Game.Services;

/// <summary>
/// The game's way to ads: the ad manager behind two on/off switches ("Applovin_CanShowAd" here,
/// "CanShowAd" on <see cref="PellixBridge"/>) and a minimum interval between interstitials.
/// Lives for the whole run. Screens use <see cref="ShowRewardedAd"/> for rewards and
/// <see cref="ShowInterAdsApplovin"/> between matches; an ad that isn't ready answers false at
/// once and raises nothing, and the screen decides what to tell the player.
/// </summary>
public sealed class ApplovinBridge : PersistentSingleton<ApplovinBridge>
{
    public AdsApplovinManager? adsApplovin;

    // Built beside this bridge on the services object, so there when it starts.
    [NotCopied]
    private PellixBridge? analytics;

    protected override void Start() => analytics = Needed.Manager(this, PellixBridge.Instance, "reward button presses are not logged");

    /// <summary>Game time of the last interstitial shown; 0 at start, so none shows in the first interval.</summary>
    public float lastTimeShowAd;

    public static int CanShowAd
    {
        get => StoredSetting.GetInt("Applovin_CanShowAd", 1);
        set => StoredSetting.SetInt("Applovin_CanShowAd", value);
    }

    /// <summary>Minimum seconds of game time between two interstitials.</summary>
    public static float TimeShowAds
    {
        get => StoredSetting.GetFloat("Applovin_TimeShowAds", 45f);
        set => StoredSetting.SetFloat("Applovin_TimeShowAds", value);
    }

    public static float TimeShowAdsSpam
    {
        get => StoredSetting.GetFloat("Applovin_TimeShowAdsSpam", 30f);
        set => StoredSetting.SetFloat("Applovin_TimeShowAdsSpam", value);
    }

    public static float TimeShowAdsSpamEditor
    {
        get => StoredSetting.GetFloat("TimeShowAdsSpamEditor", 60f);
        set => StoredSetting.SetFloat("TimeShowAdsSpamEditor", value);
    }

    /// <summary>Starts the ads (the consent step calls it once it is done).</summary>
    public void InitAds() => adsApplovin?.InitSdk();

    /// <summary>
    /// Shows an interstitial if both switches are on, the interval since the last one has passed
    /// and one is loaded; <paramref name="onClose"/> is raised once when it closes. True when shown.
    /// </summary>
    public bool ShowInterAdsApplovin(Action? onClose)
    {
        if (!PacingAllows())
        {
            return false;
        }

        if (adsApplovin is null || !adsApplovin.ShowInterstitial(onClose))
        {
            return false;
        }

        lastTimeShowAd = Time.TimeSinceStart;
        return true;
    }

    /// <summary>Whether <see cref="ShowInterAdsApplovin"/> would show an interstitial now.</summary>
    public bool CheckShowAds() => PacingAllows() && adsApplovin is not null && adsApplovin.isAvailableInter();

    /// <summary>
    /// Shows a rewarded video, whatever the switches and the pacing. True when it is showing; then
    /// exactly one of the events is raised when it closes: <paramref name="onCompleted"/> when it
    /// was watched to the end (pay the reward there), <paramref name="onFailed"/> when it was closed early.
    /// </summary>
    public bool ShowRewarAdsApplovin(Action? onCompleted, Action? onFailed) =>
        adsApplovin is not null && adsApplovin.ShowReward(onCompleted, onFailed);

    /// <summary>
    /// A reward button was pressed: logs <paramref name="pressEvent"/> (e.g. "Gold_X2") at once,
    /// whatever happens next, then shows the rewarded video as <see cref="ShowRewarAdsApplovin"/>.
    /// </summary>
    public bool ShowRewardedAd(string pressEvent, Action? onCompleted, Action? onFailed)
    {
        analytics?.LogEvent(pressEvent);
        return ShowRewarAdsApplovin(onCompleted, onFailed);
    }

    /// <summary>Shows the banner when both switches are on (match start).</summary>
    public void ShowBannerAdsApplovin()
    {
        if (CanShowAd == 1 && PellixBridge.CanShowAd == 1)
        {
            adsApplovin?.ShowBanner();
        }
    }

    /// <summary>Hides the banner (back to the menu).</summary>
    public void HidenBannerAdsApplovin() => adsApplovin?.HidenBanner();

    public bool availableBanner() => adsApplovin is not null && adsApplovin.isAvailableBanner();

    public void CheckOpenAds() => adsApplovin?.ShowAdsOnStartUp();

    private bool PacingAllows() =>
        CanShowAd == 1 && PellixBridge.CanShowAd == 1 && Time.TimeSinceStart - lastTimeShowAd >= TimeShowAds;
}
