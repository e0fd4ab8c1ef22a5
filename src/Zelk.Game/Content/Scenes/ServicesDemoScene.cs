/*
 * Lays out a test page with a column of service buttons on the left and a status text on the
 * right. Build wires each button to a bridge call, and the interstitial and rewarded ads report
 * back through callbacks that write ServicesDemo.Result. ServicesDemo then rewrites the status
 * text in Update from that result and the ad manager's current state, so no button writes the text
 * itself.
 */
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Rendering;
using Zelk.Engine.Scenes;
using Zelk.Engine.UI;
using Zelk.Game.Services;

namespace Zelk.Game.Content.Scenes;

/// <summary>
/// Every service of the desktop game behind a button: the ads (with ads.json to make them slow or
/// failing), the store, rate the game and the privacy question, with the state of each ad format.
/// The place to try the services without playing to the screens that use them.
/// </summary>
public static class ServicesDemoScene
{
    public const string Name = "services";

    public static SceneDefinition Definition { get; } = new(Name, Build);

    private static void Build(Runtime runtime)
    {
        // Comes before the ad bridge is read, because the click handlers capture whatever Instance
        // holds at this moment. The page's own component reads Instance afresh on each use
        // instead.
        PellixBridge bridge = GameServices.Ensure(runtime);
        ApplovinBridge? ads = ApplovinBridge.Instance;
        Canvas canvas = UiFactory.CreateCanvas(runtime, "Canvas");
        Image background = UiFactory.CreateImage(canvas.Transform, "Background", UiSprites.White, Color.FromHex("#16202C"));
        background.RectTransform.Stretch();
        Text title = UiFactory.CreateText(canvas.Transform, "Title", "Services", 64f, Color.White);
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(1200f, 90f));

        ServicesDemo demo = canvas.GameObject.AddComponent<ServicesDemo>();
        demo.Status = UiFactory.CreateText(canvas.Transform, "Status", "", 32f, Color.FromHex("#C9D6E8"), TextAnchor.UpperLeft);
        demo.Status.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(330f, -40f), new Vector2(760f, 640f));

        // In the two handlers that call Said, a missing bridge or manager makes the
        // null-conditional chain fall through to false, so the page says the ad is not ready. The
        // other buttons leave Result alone, and the last ad outcome stays on show after them.
        RectTransform column = UiFactory.CreateElement(canvas.Transform, "Buttons");
        column.Place(new Vector2(0.5f, 0.5f), new Vector2(-400f, -40f), new Vector2(560f, 720f));
        (string Name, string Label, Action Click)[] buttons =
        [
            ("Interstitial", "Show interstitial", () => demo.Said(ads?.adsApplovin?.ShowInterstitial(() => demo.Result = "Interstitial closed") ?? false)),
            ("Rewarded", "Show rewarded video", () => demo.Said(ads?.ShowRewarAdsApplovin(() => demo.Result = "Reward earned", () => demo.Result = "Closed early: no reward") ?? false)),
            ("AppOpen", "Show app-open ad", () => ads?.adsApplovin?.ShowAdIfReady()),
            ("Banner", "Banner on / off", demo.ToggleBanner),
            ("Buy", "Buy 1000 Gold", () => bridge.PurchaseIAP(PellixBridge.Coin199, null)),
            ("Rate", "Rate the game", bridge.RateGame),
            ("Privacy", "Privacy", bridge.ShowPrivacyOptions),
        ];
        for (int i = 0; i < buttons.Length; i++)
        {
            Button button = UiFactory.CreateButton(column.Transform, buttons[i].Name, buttons[i].Label, new Vector2(520f, 84f), buttons[i].Click);
            // Steps of 100 against a height of 84 leave a gap of 16. The seventh button sits at
            // -650, within the column's 720.
            button.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -50f - (i * 100f)), new Vector2(520f, 84f));
        }
    }
}

/// <summary>The services page's live state: what each ad format is doing and what the last try gave.</summary>
public sealed class ServicesDemo : Behaviour
{
    public Text? Status;

    /// <summary>The outcome of the last ad or purchase tried.</summary>
    public string Result = "";

    /// <summary>
    /// The page's own record of what it last asked for, not the banner's real state. It flips even
    /// when there is no bridge to ask.
    /// </summary>
    private bool bannerOn;

    /// <summary>
    /// Runs once the show call has returned; an ad callback that fires after that replaces this
    /// text with how the ad ended.
    /// </summary>
    public void Said(bool shown) => Result = shown ? "Showing…" : "Ad not ready";

    public void ToggleBanner()
    {
        bannerOn = !bannerOn;
        if (bannerOn)
        {
            ApplovinBridge.Instance?.ShowBannerAdsApplovin();
        }
        else
        {
            ApplovinBridge.Instance?.HidenBannerAdsApplovin();
        }
    }

    protected override void Update()
    {
        AdsApplovinManager? manager = ApplovinBridge.Instance?.adsApplovin;
        // Without a manager the text keeps its last value, so Result is not shown either.
        if (Status is null || manager is null)
        {
            return;
        }

        // Whatever is not available reads as "loading", even after a failed load; the failure
        // count printed beside it tells the two apart.
        static string Ready(bool ready) => ready ? "ready" : "loading";
        (int inter, int reward, int banner) = manager.RetryAttempts;
        // The bridge cannot be null here, since the manager checked above was reached through it.
        Status.Value =
            $"Interstitial: {Ready(manager.isAvailableInter())}  (failed loads {inter})\n" +
            $"Rewarded video: {Ready(manager.isAvailableVideo())}  (failed loads {reward})\n" +
            $"Banner: {Ready(manager.isAvailableBanner())}  (failed loads {banner})\n" +
            $"Interstitial pacing: {(ApplovinBridge.Instance!.CheckShowAds() ? "would show now" : "waiting")}\n\n" +
            $"Last: {Result}";
    }
}
