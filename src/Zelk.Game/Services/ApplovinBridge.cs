using Zelk.Game.Flow;

namespace Zelk.Game.Services;

/// <summary>The game's entry to the ad manager: on/off switches and interstitial pacing.</summary>
public sealed class ApplovinBridge : PersistentSingleton<ApplovinBridge>
{
    /// <summary>Shows the banner ad when ads are switched on.</summary>
    public void ShowBannerAdsApplovin()
    {
        // The banner comes with the ad work.
    }

    /// <summary>Hides the banner ad.</summary>
    public void HidenBannerAdsApplovin()
    {
        // The banner comes with the ad work.
    }
}
