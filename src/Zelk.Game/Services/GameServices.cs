using Zelk.Engine.Core;
using Zelk.Engine.UI;

namespace Zelk.Game.Services;

/// <summary>
/// Builds the persistent services object: the ad network and its overlay, the ad manager, both
/// bridges, analytics, the consent step, the store and their dialogs, on one canvas above every
/// screen. The start-up scene builds it; the gameplay scene builds it too when started directly,
/// and a copy brought by a later scene removes itself.
/// </summary>
public static class GameServices
{
    /// <summary>Above every screen of the game.</summary>
    public const int CanvasSortOrder = 1000;

    /// <summary>
    /// The services of this run, built when missing. <paramref name="askForConsent"/>: whether the
    /// first-run consent question may be put now (the normal start); runs started straight in a
    /// scene leave it for the next normal start.
    /// </summary>
    public static PellixBridge Ensure(Runtime runtime, bool askForConsent = false)
    {
        if (PellixBridge.Instance is { } existing)
        {
            return existing;
        }

        GameObject root = runtime.CreateObject("Services");
        root.SetActive(false);
        Canvas canvas = UiFactory.CreateCanvas(runtime, "ServicesCanvas", CanvasSortOrder);
        canvas.Transform.SetParent(root.Transform, false);

        LocalAdNetwork network = root.AddComponent<LocalAdNetwork>();
        network.Settings = AdNetworkSettings.Load(runtime);
        network.Overlay = AdOverlay.Build(canvas);
        network.Overlay.AutoClose = AdOverlay.ClosesByItself(runtime);

        AdsApplovinManager manager = root.AddComponent<AdsApplovinManager>();
        manager.Network = network;
        ApplovinBridge ads = root.AddComponent<ApplovinBridge>();
        ads.adsApplovin = manager;

        // Drawn in the order built: the picture under the dialogs, the consent question on top.
        CrossPromotion promo = CrossPromotion.Build(canvas, null);
        ServiceDialog promoDialog = ServiceDialog.Build(canvas, "LinkDialog");
        ServiceDialog storeDialog = ServiceDialog.Build(canvas, "StoreDialog");
        ServiceDialog consentDialog = ServiceDialog.Build(canvas, "ConsentDialog");

        ConsentService consent = root.AddComponent<ConsentService>();
        consent.Dialog = consentDialog;
        consent.AskAtStart = askForConsent;
        GDPRScript gdpr = root.AddComponent<GDPRScript>();
        gdpr.Consent = consent;

        LocalStore store = root.AddComponent<LocalStore>();
        store.Dialog = storeDialog;
        GameAnalytics analytics = root.AddComponent<GameAnalytics>();
        manager.Analytics = analytics;

        PellixBridge bridge = root.AddComponent<PellixBridge>();
        bridge.analytics = analytics;
        bridge.iap = store;
        bridge.gdpr = gdpr;
        bridge.consent = consent;
        bridge.dialog = promoDialog;
        promo.Dialog = promoDialog;
        bridge.promo = promo;

        root.SetActive(true);
        return bridge;
    }
}
