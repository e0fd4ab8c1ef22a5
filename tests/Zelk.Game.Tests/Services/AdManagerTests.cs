/*
 * Checks the ad manager against a local ad network: retries after failed loads, what the callbacks
 * report, the analytics events, and when app open ads and banners appear. A test may write
 * ads.json, then calls Start and moves time with RunUntil, which takes an absolute time, so
 * relative waits add TimeSinceStart. Calls go in through game.Manager or game.Ads, and results are
 * read from game.Network, its Overlay, the log and the analytics file. Many tests run to 2 s first
 * so that the ads have loaded.
 */
using Zelk.Engine.Automation;
using Zelk.Game.Services;
using Zelk.Game.Tests.Support;

namespace Zelk.Game.Tests.Services;

public sealed class AdManagerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a theory row gets its own
    /// fixture, and Dispose releases it afterwards.
    /// </summary>
    private readonly ServicesFixture game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The delay is 2 to the power of the attempt, with the power capped at 6: 5 gives 32, 6 gives
    /// 64, and 7 or 40 stay at 64.
    /// </summary>
    [Theory]
    [InlineData(1, 2f)]
    [InlineData(2, 4f)]
    [InlineData(5, 32f)]
    [InlineData(6, 64f)]
    [InlineData(7, 64f)]
    [InlineData(40, 64f)]
    public void The_back_off_doubles_up_to_64_seconds(int attempts, float seconds) =>
        Assert.Equal(seconds, AdsApplovinManager.RetryDelay(attempts));

    [Fact]
    public void Failed_interstitial_loads_retry_after_2_4_8_16_32_then_64_s_and_a_success_starts_again_at_2()
    {
        // Requests fail at once and without a delay, so the gaps between failures are the back-off
        // waits alone.
        game.WriteConfig("ads.json", """{ "failureRate": 1, "loadDelaySeconds": 0 }""");
        game.Start();
        var failures = new List<float>();
        game.Network.Interstitial.LoadFailed += (_, _) => failures.Add(game.Runtime.Time.TimeSinceStart);

        // The seven waits add up to 190 s and lie between eight failures; the extra second is for
        // the time before the first one.
        game.RunUntil(2 + 4 + 8 + 16 + 32 + 64 + 64 + 1);
        float[] gaps = failures.Zip(failures.Skip(1), (a, b) => b - a).ToArray();
        // Zip pairs a failure with the one after it. Retries run on frames, so a gap can be
        // slightly off; rounding to quarter seconds absorbs up to an eighth of a second.
        Assert.Equal(new[] { 2f, 4f, 8f, 16f, 32f, 64f, 64f }, gaps.Select(g => MathF.Round(g * 4) / 4).Take(7).ToArray());
        Assert.True(game.Log.Contains(Engine.Diagnostics.LogLevel.Info, "Interstitial failed to load"));

        // The network recovers: the next retry fills, and a later failure waits 2 s again.
        game.Network.Settings = game.Network.Settings with { FailureRate = 0 };
        // The wait in progress is 64 s long by now, so 65 s reaches the next request wherever in
        // that wait the run stopped.
        game.RunUntil(game.Runtime.Time.TimeSinceStart + 65);
        Assert.True(game.Manager.isAvailableInter());
        Assert.Equal(0, game.Manager.RetryAttempts.Inter);
        // Failing is switched back on before the ad is shown, so that the load following the close
        // is the one to fail.
        game.Network.Settings = game.Network.Settings with { FailureRate = 1 };
        // The pacing in game.Ads may refuse, in which case the manager is asked directly. The
        // short circuit keeps a second show from being tried after a successful one.
        Assert.True(game.Ads.ShowInterAdsApplovin(null) || game.Manager.ShowInterstitial(null));
        failures.Clear();
        game.RunUntil(game.Runtime.Time.TimeSinceStart + 10);
        // The load after the close fails, and so does its retry 2 s later, which makes two
        // attempts. The third would follow 4 s after that, so a longer run could raise the count
        // to 3.
        Assert.Equal(2, game.Manager.RetryAttempts.Inter);
        Assert.Equal(2f, MathF.Round((failures[1] - failures[0]) * 4) / 4);
    }

    [Fact]
    public void A_rewarded_video_pays_only_when_watched_to_the_end_and_a_second_show_forgets_the_first_result()
    {
        game.Start();
        game.RunUntil(2);
        var outcomes = new List<string>();

        // Closed early: only the failure.
        Assert.True(game.Manager.ShowReward(() => outcomes.Add("first done"), () => outcomes.Add("first failed")));
        // The video is closed before its end, so the reward is not earned. The frames stepped
        // after the close let the callback arrive.
        game.RunUntil(game.Runtime.Time.TimeSinceStart + 3);
        game.Network.Overlay!.Close();
        game.Host.StepFrames(2);
        Assert.Equal(["first failed"], outcomes);

        // Watched to the end (the headless overlay closes itself): only the completion.
        game.RunUntil(game.Runtime.Time.TimeSinceStart + 2);
        Assert.True(game.Manager.ShowReward(() => outcomes.Add("second done"), () => outcomes.Add("second failed")));
        game.RunUntil(game.Runtime.Time.TimeSinceStart + game.Network.Settings.RewardedSeconds + 0.5);
        Assert.Equal(["first failed", "second done"], outcomes);

        // Nothing loaded yet: false, "Ad not ready", no event.
        Assert.False(game.Manager.ShowReward(() => outcomes.Add("third done"), () => outcomes.Add("third failed")));
        game.Log.AssertLogged(Engine.Diagnostics.LogLevel.Info, "Ad not ready");
        // Gives a late callback time to show itself: the refused show must not leave its callbacks
        // behind for a video that loads meanwhile.
        game.RunUntil(game.Runtime.Time.TimeSinceStart + 20);
        Assert.Equal(2, outcomes.Count);
    }

    [Fact]
    public void Replaying_a_window_run_without_a_window_a_finished_video_waits_for_the_recorded_close()
    {
        // With this script line the overlay does not close itself at the end of the video, as it
        // does in the other headless tests, but waits for a Close call.
        game.Runtime.AddSystem(new ScriptRunner(ScriptParser.Parse("played-in-window\n"), new HeadlessCapture(game.Runtime)));
        game.Start();
        game.RunUntil(2);
        var outcomes = new List<string>();
        Assert.True(game.Manager.ShowReward(() => outcomes.Add("done"), () => outcomes.Add("failed")));
        game.RunUntil(game.Runtime.Time.TimeSinceStart + game.Network.Settings.RewardedSeconds + 1);
        // The video's full time has passed, yet no callback has come, so the result is reported at
        // the close. Because the video had finished, that close gives "done", where an early one
        // gives "failed".
        Assert.Empty(outcomes);
        Assert.True(game.Network.Overlay!.IsShowingCard);

        game.Network.Overlay.Close();
        game.Host.StepFrames(2);
        Assert.Equal(["done"], outcomes);
    }

    /// <summary>
    /// The setting picks the event: 0 logs the no-spam name, 1 the yes-spam name, and 2, the stored
    /// default, logs neither.
    /// </summary>
    [Theory]
    [InlineData(0f, "inter_completed_no_spam_ads")]
    [InlineData(1f, "inter_completed_yes_spam_ads")]
    [InlineData(2f, null)]
    public void An_interstitial_close_raises_on_close_once_logs_the_spam_check_and_loads_the_next(float spamSetting, string? spamEvent)
    {
        game.Start();
        PellixBridge.SettingCheckSpam = spamSetting;
        game.RunUntil(2);
        int closes = 0;

        Assert.True(game.Manager.ShowInterstitial(() => closes++));
        Assert.False(game.Manager.isAvailableInter());
        // The first run goes just past the ad's own end, and the second gives the next
        // interstitial time to load.
        game.RunUntil(game.Runtime.Time.TimeSinceStart + game.Network.Settings.InterstitialSeconds + 0.5);
        game.RunUntil(game.Runtime.Time.TimeSinceStart + 5);

        Assert.Equal(1, closes);
        Assert.True(game.Manager.isAvailableInter());
        // Filtering on the common prefix catches both names, so a wrong or doubled event fails the
        // test as well as a missing one.
        string[] spam = game.AnalyticsNames().Where(n => n.StartsWith("inter_completed", StringComparison.Ordinal)).ToArray();
        Assert.Equal(spamEvent is null ? [] : new[] { spamEvent }, spam);
    }

    [Fact]
    public void Every_paid_impression_is_logged_as_ad_impression_with_its_six_parameters_in_order()
    {
        game.Start();
        game.RunUntil(2);

        // No frame is stepped before the file is read, so the impression has to be written during
        // the show call and not at the close.
        Assert.True(game.Manager.ShowInterstitial(null));

        (string _, System.Text.Json.JsonElement parameters) = game.AnalyticsFile().Single(e => e.Name == "ad_impression");
        // EnumerateObject yields properties in the order of the text, so this compares their order
        // as well as their names.
        Assert.Equal(
            ["ad_platform", "ad_source", "ad_unit_name", "ad_format", "value", "currency"],
            parameters.EnumerateObject().Select(p => p.Name).ToArray());
        Assert.Equal("AppLovin", parameters.GetProperty("ad_platform").GetString());
        Assert.Equal(game.Manager.InterstitialUnit, parameters.GetProperty("ad_unit_name").GetString());
        Assert.Equal("INTER", parameters.GetProperty("ad_format").GetString());
        Assert.Equal(System.Text.Json.JsonValueKind.Number, parameters.GetProperty("value").ValueKind);
        Assert.Equal(LocalAdNetwork.RevenueOf(AdFormat.Interstitial), parameters.GetProperty("value").GetDouble());
        Assert.Equal("USD", parameters.GetProperty("currency").GetString());
        Assert.Contains("\"event\":\"analytics\",\"name\":\"ad_impression\",\"ad_platform\":\"AppLovin\"", game.ReportText);
    }

    /// <summary>
    /// TimeShowAOA is 10 by default and the comparison is strict: 10 s away shows nothing, 11 s
    /// does.
    /// </summary>
    [Theory]
    [InlineData(5, false)]
    [InlineData(10, false)]
    [InlineData(11, true)]
    public void Coming_back_after_more_than_TimeShowAOA_seconds_shows_the_app_open_ad(int secondsAway, bool shown)
    {
        game.Start();
        game.RunUntil(2);
        Assert.True(game.Network.IsAppOpenAdReady(game.Manager.AppOpenUnit));

        game.Runtime.HasFocus = false;
        game.RunUntil(game.Runtime.Time.TimeSinceStart + secondsAway);
        // Regaining focus triggers the check at once; no frame runs between this line and the
        // assertion.
        game.Runtime.HasFocus = true;

        Assert.Equal(shown, game.Network.Overlay!.IsShowingCard && game.Network.Overlay.ShowingFormat == AdFormat.AppOpen);
    }

    [Fact]
    public void After_an_interstitial_or_a_rewarded_video_coming_back_shows_no_app_open_ad()
    {
        game.Start();
        game.RunUntil(2);
        Assert.True(game.Manager.ShowReward(null, null));
        // The video ends by itself within these 15 s. The 30 s away that follow are well over the
        // 10 s limit, so time alone would allow the ad, and the earlier video is what holds it
        // back.
        game.RunUntil(game.Runtime.Time.TimeSinceStart + 15);

        game.Runtime.HasFocus = false;
        game.RunUntil(game.Runtime.Time.TimeSinceStart + 30);
        game.Runtime.HasFocus = true;

        Assert.False(game.Network.Overlay!.IsShowingCard);
        Assert.False(game.Manager.CanShowAppOpenOnReturn);
    }

    [Fact]
    public void The_start_up_call_shows_a_ready_app_open_ad_once_then_only_requests_one()
    {
        game.Start();
        game.RunUntil(2);

        game.Manager.ShowAdsOnStartUp();
        Assert.True(game.Network.Overlay!.IsShowingCard);
        game.RunUntil(game.Runtime.Time.TimeSinceStart + 5);
        Assert.False(game.Network.Overlay.IsShowingCard);

        // The shown ad is used up: the next call requests one, the one after shows it.
        game.Manager.ShowAdsOnStartUp();
        game.RunUntil(game.Runtime.Time.TimeSinceStart + 2);
        // A request must not turn into a show when it fills: the ad is ready by now, but nothing
        // is on screen.
        Assert.False(game.Network.Overlay.IsShowingCard);
        Assert.True(game.Network.IsAppOpenAdReady(game.Manager.AppOpenUnit));
        game.Manager.ShowAdsOnStartUp();
        Assert.True(game.Network.Overlay.IsShowingCard);
    }

    [Fact]
    public void The_banner_is_made_at_the_bottom_with_its_parameters_and_shows_only_with_both_switches_on()
    {
        game.Start();
        game.RunUntil(2);
        Assert.True(game.Ads.availableBanner());
        Assert.Equal("false", game.Network.BannerExtra(game.Manager.BannerUnit, "adaptive_banner"));
        game.Log.AssertLogged(Engine.Diagnostics.LogLevel.Info, "Banner Loaded:" + game.Manager.BannerUnit);

        PellixBridge.CanShowAd = 0;
        game.Ads.ShowBannerAdsApplovin();
        // Both entry points are tried with the switch off, since the manager can also be called
        // without going through game.Ads.
        game.Manager.ShowBanner();
        Assert.False(game.Network.IsBannerShowing(game.Manager.BannerUnit));

        PellixBridge.CanShowAd = 1;
        game.Ads.ShowBannerAdsApplovin();
        Assert.True(game.Network.IsBannerShowing(game.Manager.BannerUnit));
        game.Ads.HidenBannerAdsApplovin();
        Assert.False(game.Network.IsBannerShowing(game.Manager.BannerUnit));
    }

    [Fact]
    public void A_failing_banner_logs_its_messages_and_retries_with_the_back_off()
    {
        game.WriteConfig("ads.json", """{ "fillRate": 0, "loadDelaySeconds": 0 }""");
        game.Start();
        // Failures fall at about 1, 3 and 7 s, so a run to 7.5 s sees three. The fourth would come
        // 8 s after the third.
        game.RunUntil(1 + 2 + 4 + 0.5);

        Assert.False(game.Ads.availableBanner());
        Assert.Equal(3, game.Manager.RetryAttempts.Banner);
        game.Log.AssertLogged(Engine.Diagnostics.LogLevel.Info, "Banner failed to load with error code: No fill (code 204)");
        game.Log.AssertLogged(Engine.Diagnostics.LogLevel.Info, "Load Banner Fail:" + game.Manager.BannerUnit);
    }
}
