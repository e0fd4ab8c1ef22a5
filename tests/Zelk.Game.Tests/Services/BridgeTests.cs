/*
 * Checks the layer between the game and its outside services: when ads may show, which analytics
 * events are written, how stored and remote settings combine, and when an external page opens.
 * Tests prepare config files or settings, call Start and then work through game.Ads or
 * game.Bridge, reading results from the network, the log, the analytics file and ExternalLinks.
 * PellixBridge and ApplovinBridge expose settings as static properties backed by the runtime's
 * settings, so tests can use either the property or its key. Config files are written before Start
 * so that they are in place when the services come up.
 */
using Zelk.Engine.Diagnostics;
using Zelk.Game.Services;
using Zelk.Game.Tests.Support;

namespace Zelk.Game.Tests.Services;

public sealed class BridgeTests : IDisposable
{
    /// <summary>
    /// A fresh fixture per test case matters here: settings are reached through static properties,
    /// and a value changed by one test must not carry over to the next.
    /// </summary>
    private readonly ServicesFixture game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void Interstitials_are_paced_45_seconds_apart_and_a_refusal_does_not_ask_the_ad_manager()
    {
        game.Start();
        // The 45 s count from the start of the game as well: with no ad shown yet, 30 s is refused
        // and 45 s is allowed.
        game.RunUntil(30);
        game.Log.Clear();
        Assert.False(game.Ads.CheckShowAds());
        Assert.False(game.Ads.ShowInterAdsApplovin(null));
        // These texts belong to the manager's show path, so their absence means game.Ads refused
        // by itself. The log is cleared above to keep start-up lines out of the check.
        Assert.False(game.Log.Contains(LogLevel.Info, "Ad not ready") || game.Log.Contains(LogLevel.Info, "Showing"));

        game.RunUntil(45);
        Assert.True(game.Ads.CheckShowAds());
        Assert.True(game.Ads.ShowInterAdsApplovin(null));
        float shownAt = game.Ads.lastTimeShowAd;

        // The next wait runs from lastTimeShowAd, so the limits are measured from the actual show
        // and not from multiples of 45 s.
        game.RunUntil(shownAt + 30);
        Assert.False(game.Ads.ShowInterAdsApplovin(null));
        game.RunUntil(shownAt + 45);
        Assert.True(game.Ads.ShowInterAdsApplovin(null));
    }

    [Fact]
    public void A_match_shows_the_banner_and_going_home_hides_it()
    {
        game.Start();
        Zelk.Game.Flow.ZelkGameManager manager = game.StartGamePlay();
        // Leaves time for the ads to load, so that the banner is hidden because no match is
        // running and not because it is missing.
        game.RunUntil(5);
        Assert.False(game.Network.IsBannerShowing(game.Manager.BannerUnit));

        manager.ModelSolo();
        manager.PlayGame();
        game.RunUntil(game.Runtime.Time.TimeSinceStart + 1);
        Assert.True(game.Network.IsBannerShowing(game.Manager.BannerUnit));

        manager.ResetBtn();
        game.RunUntil(game.Runtime.Time.TimeSinceStart + 1);
        Assert.False(game.Network.IsBannerShowing(game.Manager.BannerUnit));
    }

    /// <summary>
    /// Either switch is enough to stop these ads. It is written by key after Start, so the services
    /// must notice a change made while the game runs.
    /// </summary>
    [Theory]
    [InlineData("CanShowAd")]
    [InlineData("Applovin_CanShowAd")]
    public void A_switched_off_ad_setting_stops_banners_and_interstitials_but_not_rewarded_videos(string key)
    {
        game.Start();
        game.Runtime.Settings!.SetInt(key, 0);
        // 50 s is past the 45 s pacing, so pacing cannot explain the refusal below.
        game.RunUntil(50);

        Assert.False(game.Ads.ShowInterAdsApplovin(null));
        game.Ads.ShowBannerAdsApplovin();
        Assert.False(game.Network.IsBannerShowing(game.Manager.BannerUnit));
        Assert.True(game.Ads.ShowRewarAdsApplovin(null, null));
    }

    [Fact]
    public void With_ads_switched_off_no_app_open_ad_shows_at_start_up_or_on_return()
    {
        game.Start();
        PellixBridge.CanShowAd = 0;
        game.RunUntil(2);

        // Covers both routes to an app open ad: the start-up check, and a return after 18 s away,
        // which is over the 10 s default.
        game.Ads.CheckOpenAds();
        game.Runtime.HasFocus = false;
        game.RunUntil(20);
        game.Runtime.HasFocus = true;

        Assert.False(game.Network.Overlay!.IsShowingCard);
    }

    [Fact]
    public void A_reward_button_logs_its_event_at_the_press_even_when_the_ad_then_fails()
    {
        game.Start();
        var raised = new List<string>();

        // Before the ads have started nothing is loaded: the press is logged, the show refused.
        Assert.False(game.Ads.ShowRewardedAd("Gold_X2", () => raised.Add("done"), () => raised.Add("failed")));
        game.RunUntil(2);
        Assert.True(game.Ads.ShowRewardedAd("Chest_Reward", () => raised.Add("done"), () => raised.Add("failed")));
        game.Network.Overlay!.Close();
        game.Host.StepFrames(1);

        Assert.Equal(["Gold_X2", "Chest_Reward"], game.AnalyticsNames().Where(n => n is "Gold_X2" or "Chest_Reward"));
        Assert.Equal(["failed"], raised);
        Assert.Contains("\"event\":\"analytics\",\"name\":\"Gold_X2\"", game.ReportText);
    }

    [Fact]
    public void A_full_analytics_file_moves_aside_once_and_the_newest_events_start_a_new_one()
    {
        game.Start();
        GameAnalytics analytics = game.Bridge.analytics!;
        // 300 bytes hold just a few events, so the twenty below are sure to fill the file.
        analytics.MaxFileBytes = 300;
        for (int i = 0; i < 20; i++)
        {
            analytics.LogEvent($"Event_{i}");
        }

        string old = Path.Combine(game.DataDir, GameAnalytics.OldFileName);
        Assert.True(File.Exists(old));
        // The last line written may take the file past its limit, and the extra 100 bytes allow
        // for that.
        Assert.True(new FileInfo(Path.Combine(game.DataDir, GameAnalytics.FileName)).Length < 300 + 100);
        Assert.Equal("Event_19", game.AnalyticsNames()[^1]);
        int kept = game.AnalyticsNames().Length + File.ReadAllLines(old).Length;
        // At most 21 lines can exist: the twenty events above and the app_open logged at start.
        // Losing older events is accepted as long as at least 5 are kept.
        Assert.InRange(kept, 5, 21);
    }

    [Fact]
    public void The_second_ad_network_is_switched_off()
    {
        game.Start();
        game.RunUntil(2);
        bool raised = false;

        // Success and failure set the same flag, so a refused show must report neither, even in
        // the 20 s that follow.
        Assert.False(game.Bridge.ShowRewarded(() => raised = true, () => raised = true));
        Assert.False(game.Bridge.ShowInterstitial(() => raised = true));
        Assert.False(game.Bridge.canShowInterAdmob() || game.Bridge.canShowRewardAdmob());
        game.RunUntil(20);
        Assert.False(raised);
    }

    [Fact]
    public void Stored_settings_read_their_defaults_and_write_their_keys()
    {
        game.Start();

        // Nothing has been written yet, so these are the defaults, listed in the order of the
        // properties below. CanShowAd and TimeShowAds exist once in each class.
        Assert.Equal(
            (1, 45f, 10f, 2f, 0, 1, 45f, 30f, 60f),
            (PellixBridge.CanShowAd, PellixBridge.TimeShowAds, PellixBridge.TimeShowAOA, PellixBridge.SettingCheckSpam, PellixBridge.RateType,
                ApplovinBridge.CanShowAd, ApplovinBridge.TimeShowAds, ApplovinBridge.TimeShowAdsSpam, ApplovinBridge.TimeShowAdsSpamEditor));

        ApplovinBridge.TimeShowAds = 20f;
        PellixBridge.TimeShowAOA = 3f;
        // Reading by key proves where a property is stored: the Applovin_ prefix marks the
        // settings of ApplovinBridge, while TimeShowAOA of PellixBridge has none.
        Assert.Equal(20f, game.Runtime.Settings!.GetFloat("Applovin_TimeShowAds"));
        Assert.Equal(3f, game.Runtime.Settings.GetFloat("TimeShowAOA"));
    }

    [Fact]
    public void Remote_settings_override_the_stored_ones_and_a_bad_value_is_logged_and_left_out()
    {
        // Values are judged one by one: a number in quotes is accepted (3), a plain one is taken
        // as it is (30), and text that is no number leaves the default of 2 in place with a
        // warning.
        game.WriteConfig("remote-settings.json", """
            {
              "game_rate_dialog": "3",
              "game_time_show_ad": 30,
              "to_setting_spam_ads": "a lot",
              "crosspromotion_url_game": "https://games.example/other",
              "image_url_game": "https://games.example/other.png"
            }
            """);
        game.Start();

        Assert.Equal(3, PellixBridge.RateType);
        Assert.Equal(30f, PellixBridge.TimeShowAds);
        Assert.Equal(2f, PellixBridge.SettingCheckSpam);
        game.Log.AssertLogged(LogLevel.Warning, "\"to_setting_spam_ads\" should be a whole number");
        Assert.Equal("https://games.example/other", game.Bridge.GetConfig("crosspromotion_url_game"));
        // An unknown key gives an empty string and not null.
        Assert.Equal("", game.Bridge.GetConfig("no_such_key"));
        Assert.Equal("https://games.example/other.png", game.Bridge.Crosspromotion!.ImageUrl);
        // The remote file names no position, so this is the default one.
        Assert.Equal(CrossPromotionPosition.BottomLeft, game.Bridge.Crosspromotion.Position);
        Assert.Equal("app_open", game.AnalyticsNames()[0]);
    }

    /// <summary>
    /// The first text is cut off before its closing brace; the second is valid JSON, but its root
    /// is an array where an object is needed.
    /// </summary>
    [Theory]
    [InlineData("{ \"game_time_show_ad\": 30,")]
    [InlineData("[30]")]
    public void A_malformed_remote_file_is_logged_and_ignored(string text)
    {
        game.WriteConfig("remote-settings.json", text);
        game.Start();

        // Still 45, so the 30 that can be read in the cut-off text was not applied. The ads must
        // load all the same.
        Assert.Equal(45f, PellixBridge.TimeShowAds);
        game.Log.AssertErrorLogged("remote-settings.json");
        game.RunUntil(2);
        Assert.True(game.Manager.isAvailableInter());
    }

    [Fact]
    public void A_broken_ads_file_is_logged_and_the_defaults_fill_every_request()
    {
        // One value has the wrong type and the other lies outside 0 to 1. Both get a warning of
        // their own and fall back to the default, whereas a file that cannot be parsed is logged
        // as an error.
        game.WriteConfig("ads.json", """{ "fillRate": "most", "failureRate": 2 }""");
        game.Start();
        game.RunUntil(1.5);

        game.Log.AssertLogged(LogLevel.Warning, "ads.json: \"fillRate\" must be a number from 0 to 1");
        game.Log.AssertLogged(LogLevel.Warning, "ads.json: \"failureRate\" must be a number from 0 to 1");
        Assert.True(game.Manager.isAvailableInter() && game.Manager.isAvailableVideo());
    }

    [Fact]
    public void Rate_the_game_opens_the_store_page_only_after_the_player_agrees()
    {
        game.Start();
        // The object is fetched before the first press and read after both, so it has to be the
        // same one the bridge opens pages with.
        ExternalLinks links = ExternalLinks.For(game.Runtime);
        ServiceDialog dialog = game.Bridge.dialog!;

        game.Bridge.RateGame();
        Assert.True(dialog.IsOpen);
        dialog.Cancel();
        Assert.Empty(links.Opened);

        game.Bridge.RateGame();
        dialog.Confirm();
        Assert.Equal(["https://zelkwarfront.example/store"], links.Opened);
    }

    /// <summary>
    /// The address goes to both places a page can come from: the stored store page and the remote
    /// cross-promotion entry. Three rows have a scheme other than https, and the last has none.
    /// </summary>
    [Theory]
    [InlineData("http://games.example/other")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("not an address")]
    public void Only_https_addresses_are_ever_opened(string address)
    {
        game.Runtime.Settings!.SetString(ServicesConfig.StorePageSetting, address);
        game.WriteConfig("remote-settings.json", $"{{ \"crosspromotion_url_game\": \"{address}\" }}");
        game.Start();
        game.Bridge.ShowPromotion();

        game.Bridge.RateGame();
        Assert.False(game.Bridge.dialog!.IsOpen);
        Assert.False(game.Bridge.Crosspromotion!.IsVisible);
        // Clicked is called although the picture is hidden, so the address has to be refused at
        // the click as well as at the display.
        game.Bridge.Crosspromotion.Clicked();
        Assert.False(game.Bridge.dialog.IsOpen);
        Assert.Empty(ExternalLinks.For(game.Runtime).Opened);
    }

    [Fact]
    public void The_cross_promotion_picture_shows_when_allowed_and_asks_before_opening()
    {
        game.WriteConfig("remote-settings.json", """{ "crosspromotion_url_game": "https://games.example/other" }""");
        game.Start();
        CrossPromotion promo = game.Bridge.Crosspromotion!;
        // A configured address is not enough to show the picture; it waits for ShowPromotion.
        Assert.False(promo.IsVisible);

        game.Bridge.ShowPromotion();
        Assert.True(promo.IsVisible);
        promo.Clicked();
        // The click opens the same dialog that rating uses, and the page follows the confirmation.
        game.Bridge.dialog!.Confirm();
        Assert.Equal(["https://games.example/other"], ExternalLinks.For(game.Runtime).Opened);

        game.Bridge.HidePromotion();
        Assert.False(promo.IsVisible);
    }
}
