/*
 * Simulates an ad SDK inside the game, keeping one state record per ad unit id and reporting
 * results through one event set per format. The caller sets the key, starts the network and waits
 * for the initialized event; loads requested before that fail at once. A load runs as a routine
 * that ends in a loaded or load-failed event. A full-screen show uses up the loaded ad and raises
 * displayed, revenue and finally hidden, with the reward just before hidden. Banners differ: they
 * stay loaded, and a show request made too early is remembered until the ad arrives.
 */
using System.Collections;
using Zelk.Engine.Core;
using Zelk.Engine.Rendering;

namespace Zelk.Game.Services;

/// <summary>
/// The ad network of the desktop game: it answers loads after a delay, fills or fails them as
/// ads.json says, and shows its ads as in-game overlays. Nothing leaves the machine. Its random
/// draws come from a source of their own, seeded from the run's seed, so forcing failures never
/// changes the battle's dice.
/// </summary>
public sealed class LocalAdNetwork : Behaviour
{
    public const string NetworkName = "Local";

    /// <summary>
    /// Keyed by unit id alone, so an id belongs to the format that first used it; IsReady answers
    /// false for it under another format.
    /// </summary>
    private readonly Dictionary<string, AdUnit> units = new(StringComparer.Ordinal);
    private GameRandom? dice;
    private string sdkKey = "";

    public AdNetworkSettings Settings = new();

    /// <summary>Draws the ads; without one, ads still run their course unseen.</summary>
    public AdOverlay? Overlay;

    public AdEvents Interstitial { get; } = new();

    public AdEvents Rewarded { get; } = new();

    public AdEvents Banner { get; } = new();

    public AdEvents AppOpen { get; } = new();

    public AdEvents MRec { get; } = new();

    public bool IsInitialized { get; private set; }

    /// <summary>Raised once, the frame after <see cref="InitializeSdk"/>.</summary>
    public event Action? Initialized;

    /// <summary>
    /// A null key becomes empty, so InitializeSdk only has to test the length.
    /// </summary>
    public void SetSdkKey(string key) => sdkKey = key ?? "";

    /// <summary>Starts the network; it answers on the next frame. Without an SDK key it stays off, and says so.</summary>
    public void InitializeSdk()
    {
        if (sdkKey.Length == 0)
        {
            Runtime.Log.Error("The ad SDK key setting is empty; ads stay off");
            return;
        }

        if (!IsInitialized)
        {
            StartRoutine(AnswerInitialize());
        }
    }

    public void LoadInterstitial(string unit) => Load(AdFormat.Interstitial, unit);

    public void LoadRewardedAd(string unit) => Load(AdFormat.Rewarded, unit);

    public void LoadAppOpenAd(string unit) => Load(AdFormat.AppOpen, unit);

    public bool IsInterstitialReady(string unit) => IsReady(AdFormat.Interstitial, unit);

    public bool IsRewardedAdReady(string unit) => IsReady(AdFormat.Rewarded, unit);

    public bool IsAppOpenAdReady(string unit) => IsReady(AdFormat.AppOpen, unit);

    public void ShowInterstitial(string unit) => Show(AdFormat.Interstitial, unit);

    public void ShowRewardedAd(string unit) => Show(AdFormat.Rewarded, unit);

    public void ShowAppOpenAd(string unit) => Show(AdFormat.AppOpen, unit);

    /// <summary>Creates (or re-creates) the banner and requests its ad; it stays hidden until shown.</summary>
    public void CreateBanner(string unit, BannerPosition position)
    {
        AdUnit banner = Unit(AdFormat.Banner, unit);
        // Load ignores a unit that is already ready, so the flag is cleared first to get a new
        // request through. If a request is still under way, no second one starts and its answer
        // serves the new banner.
        banner.Ready = false;
        banner.Position = position;
        Load(AdFormat.Banner, unit);
    }

    public void SetBannerExtraParameter(string unit, string key, string value) => Unit(AdFormat.Banner, unit).Extras[key] = value;

    /// <summary>
    /// Width and background reach the overlay only when ShowBanner turns a hidden banner visible; a
    /// change made while it is showing waits for the next hide and show.
    /// </summary>
    public void SetBannerWidth(string unit, float width) => Unit(AdFormat.Banner, unit).Width = width;

    public void SetBannerBackgroundColor(string unit, Color color) => Unit(AdFormat.Banner, unit).Background = color;

    public void ShowBanner(string unit)
    {
        AdUnit banner = Unit(AdFormat.Banner, unit);
        // Remembered even when nothing is loaded yet: AnswerLoad reads it and shows the banner
        // once the ad arrives.
        banner.WantShown = true;
        // The Shown test makes repeated calls harmless: revenue is paid once per change from
        // hidden to shown.
        if (banner.Ready && !banner.Shown)
        {
            banner.Shown = true;
            Overlay?.ShowBanner(banner.Width, banner.Background, banner.Position);
            Banner.RaiseRevenuePaid(unit, Info(AdFormat.Banner, unit));
        }
    }

    public void HideBanner(string unit)
    {
        AdUnit banner = Unit(AdFormat.Banner, unit);
        // Clearing the wish also stops a load still under way from showing the banner when it
        // answers. Ready is kept, so a later ShowBanner needs no new load.
        banner.WantShown = false;
        banner.Shown = false;
        Overlay?.HideBanner();
    }

    /// <summary>The banner's extra parameter, as set (tests, the overlay).</summary>
    public string? BannerExtra(string unit, string key) => Unit(AdFormat.Banner, unit).Extras.GetValueOrDefault(key);

    /// <summary>
    /// The lookup goes through Unit, so asking about an unknown id records it as a banner unit and
    /// answers false.
    /// </summary>
    public bool IsBannerShowing(string unit) => Unit(AdFormat.Banner, unit).Shown;

    /// <summary>True while a full-screen ad is on screen.</summary>
    public bool IsShowingFullScreenAd { get; private set; }

    public AdEvents EventsOf(AdFormat format) => format switch
    {
        AdFormat.Interstitial => Interstitial,
        AdFormat.Rewarded => Rewarded,
        AdFormat.Banner => Banner,
        AdFormat.AppOpen => AppOpen,
        _ => MRec,
    };

    /// <summary>What one impression of a format pays, in US dollars.</summary>
    public static double RevenueOf(AdFormat format) => format switch
    {
        AdFormat.Interstitial => 0.0042,
        AdFormat.Rewarded => 0.0125,
        AdFormat.Banner => 0.0004,
        AdFormat.AppOpen => 0.0031,
        _ => 0.0008,
    };

    public static string FormatLabel(AdFormat format) => format switch
    {
        AdFormat.Interstitial => "INTER",
        AdFormat.Rewarded => "REWARDED",
        AdFormat.Banner => "BANNER",
        AdFormat.AppOpen => "APPOPEN",
        _ => "MREC",
    };

    private static AdInfo Info(AdFormat format, string unit) => new(NetworkName, unit, FormatLabel(format), RevenueOf(format));

    private IEnumerator AnswerInitialize()
    {
        yield return null;
        // Set before the event, so a handler can request its first ads straight away.
        IsInitialized = true;
        Runtime.Log.Info("Ad network started");
        Initialized?.Invoke();
    }

    private AdUnit Unit(AdFormat format, string unit)
    {
        if (!units.TryGetValue(unit, out AdUnit? state))
        {
            state = new AdUnit(format);
            units[unit] = state;
        }

        return state;
    }

    private bool IsReady(AdFormat format, string unit) => units.TryGetValue(unit, out AdUnit? state) && state.Format == format && state.Ready;

    private void Load(AdFormat format, string unit)
    {
        AdUnit state = Unit(format, unit);
        if (!IsInitialized)
        {
            // This failure is raised inside the caller's own request, unlike the answers from
            // AnswerLoad, so a handler that retries immediately would call itself again without
            // end.
            EventsOf(format).RaiseLoadFailed(unit, new AdError(AdError.NotInitialized, "The ad network has not started"));
            return;
        }

        // No event follows here: a running request will raise its own, and for a ready ad the
        // caller has to ask IsReady.
        if (state.Loading || state.Ready)
        {
            return;
        }

        state.Loading = true;
        StartRoutine(AnswerLoad(format, unit, state));
    }

    private IEnumerator AnswerLoad(AdFormat format, string unit, AdUnit state)
    {
        // Answers never come inside the request, as with a real network: at least a frame later.
        if (Settings.LoadDelaySeconds > 0)
        {
            yield return new WaitRealSeconds((float)Settings.LoadDelaySeconds);
        }
        else
        {
            yield return null;
        }

        // Cleared before any event, so a load-failed handler can request the same unit again.
        state.Loading = false;
        // Created at the first answer and shared by all units, so the results depend on the order
        // in which loads answer. The same run seed gives the same sequence.
        dice ??= new GameRandom(Runtime.Random.Seed ^ 0xAD5EEDUL);
        // Failure is drawn first and fill only for what survives. With FailureRate 0.1 and
        // FillRate 0.8, about 10% fail, 18% get no fill (0.9 × 0.2) and 72% load. A failure rate
        // of 0 or a fill rate of 1 skips its draw.
        if (Settings.FailureRate > 0 && dice.FloatMinInclusiveMaxExclusive(0f, 1f) < Settings.FailureRate)
        {
            EventsOf(format).RaiseLoadFailed(unit, new AdError(AdError.NetworkFailure, "The ad request failed (forced by ads.json)"));
            yield break;
        }

        if (Settings.FillRate < 1 && dice.FloatMinInclusiveMaxExclusive(0f, 1f) >= Settings.FillRate)
        {
            EventsOf(format).RaiseLoadFailed(unit, new AdError(AdError.NoFill, "No fill"));
            yield break;
        }

        state.Ready = true;
        EventsOf(format).RaiseLoaded(unit, Info(format, unit));
        // Checked after the loaded event, so a handler that hides the banner there still has its
        // way.
        if (format == AdFormat.Banner && state.WantShown)
        {
            ShowBanner(unit);
        }
    }

    private void Show(AdFormat format, string unit)
    {
        AdInfo info = Info(format, unit);
        // A refused show leaves the unit's state alone, so an ad blocked by another one on screen
        // can still be shown later.
        if (!IsReady(format, unit) || IsShowingFullScreenAd)
        {
            EventsOf(format).RaiseDisplayFailed(unit, new AdError(AdError.NotReady, IsShowingFullScreenAd ? "Another ad is on screen" : "No ad loaded for this unit"), info);
            return;
        }

        // Both flags change before the displayed event: its handlers can already load the next ad,
        // but a second full-screen show is refused until this one finishes.
        units[unit].Ready = false;
        IsShowingFullScreenAd = true;
        double seconds = format switch
        {
            AdFormat.Rewarded => Settings.RewardedSeconds,
            AdFormat.AppOpen => Settings.AppOpenSeconds,
            _ => Settings.InterstitialSeconds,
        };

        AdEvents events = EventsOf(format);
        events.RaiseDisplayed(unit, info);
        events.RaiseRevenuePaid(unit, info);
        void Finished(bool watchedToEnd)
        {
            // Released before the events, so a reward or hidden handler can show another
            // full-screen ad. The reward comes before hidden, so by then a listener knows whether
            // it was earned.
            IsShowingFullScreenAd = false;
            if (format == AdFormat.Rewarded && watchedToEnd)
            {
                events.RaiseRewardReceived(unit, info);
            }

            events.RaiseHidden(unit, info);
        }

        if (Overlay is not null)
        {
            Overlay.ShowCard(format, (float)seconds, Finished);
        }
        else
        {
            StartRoutine(RunUnseen((float)seconds, Finished));
        }
    }

    private static IEnumerator RunUnseen(float seconds, Action<bool> finished)
    {
        yield return new WaitRealSeconds(seconds);
        // An unseen ad counts as watched to the end, so rewarded ads pay out in runs without an
        // overlay.
        finished(true);
    }

    /// <summary>
    /// Loading and Ready are never both true: a request starts only when neither is set, and its
    /// answer clears Loading before it sets Ready.
    /// </summary>
    private sealed class AdUnit(AdFormat format)
    {
        public AdFormat Format { get; } = format;

        public bool Loading { get; set; }

        public bool Ready { get; set; }

        public bool WantShown { get; set; }

        public bool Shown { get; set; }

        public float Width { get; set; } = 400f;

        public Color Background { get; set; } = Color.Clear;

        public BannerPosition Position { get; set; }

        public Dictionary<string, string> Extras { get; } = new(StringComparer.Ordinal);
    }
}
