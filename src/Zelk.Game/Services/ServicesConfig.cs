using System.Text.Json;
using Zelk.Engine.Settings;

namespace Zelk.Game.Services;

/// <summary>A store product: its identifier, its name in the store dialog and its price.</summary>
public sealed record StoreProduct(string Id, string Title, string Price);

/// <summary>
/// The services' configuration: the ad SDK key, the four ad units, the store page and the store's
/// products. The shipped values live in Content/Data/services.json; the key, the ad units and the
/// store page can be changed per player in the settings file (keys <see cref="SdkKeySetting"/> and
/// the like), so nothing of the kind is fixed in code.
/// </summary>
public sealed class ServicesConfig
{
    public const string SdkKeySetting = "AdSdkKey";
    public const string InterstitialUnitSetting = "AdUnitInterstitial";
    public const string RewardedUnitSetting = "AdUnitRewarded";
    public const string BannerUnitSetting = "AdUnitBanner";
    public const string AppOpenUnitSetting = "AdUnitAppOpen";
    public const string StorePageSetting = "StorePageUrl";

    private static readonly Lazy<ServicesConfig> Shipped = new(LoadShipped);

    public string SdkKey { get; private init; } = "";

    public string InterstitialUnit { get; private init; } = "";

    public string RewardedUnit { get; private init; } = "";

    public string BannerUnit { get; private init; } = "";

    public string AppOpenUnit { get; private init; } = "";

    /// <summary>The game's store page, opened by "rate the game" after the player agrees.</summary>
    public string StorePageUrl { get; private init; } = "";

    /// <summary>Test devices for the consent service's debug mode.</summary>
    public IReadOnlyList<string> ConsentTestDevices { get; private init; } = [];

    public IReadOnlyList<StoreProduct> Products { get; private init; } = [];

    /// <summary>The shipped values with the player's settings laid over them.</summary>
    public static ServicesConfig Current(SettingsStore? settings)
    {
        ServicesConfig shipped = Shipped.Value;
        if (settings is null)
        {
            return shipped;
        }

        return new ServicesConfig
        {
            SdkKey = settings.GetString(SdkKeySetting, shipped.SdkKey),
            InterstitialUnit = settings.GetString(InterstitialUnitSetting, shipped.InterstitialUnit),
            RewardedUnit = settings.GetString(RewardedUnitSetting, shipped.RewardedUnit),
            BannerUnit = settings.GetString(BannerUnitSetting, shipped.BannerUnit),
            AppOpenUnit = settings.GetString(AppOpenUnitSetting, shipped.AppOpenUnit),
            StorePageUrl = settings.GetString(StorePageSetting, shipped.StorePageUrl),
            ConsentTestDevices = shipped.ConsentTestDevices,
            Products = shipped.Products,
        };
    }

    private static ServicesConfig LoadShipped()
    {
        using Stream stream = typeof(ServicesConfig).Assembly.GetManifestResourceStream("Zelk.Game.services.json")
            ?? throw new InvalidOperationException("services.json is missing from the game's content");
        using JsonDocument document = JsonDocument.Parse(stream);
        JsonElement root = document.RootElement;
        string Text(string name) => root.GetProperty(name).GetString() ?? throw new InvalidDataException($"services.json: \"{name}\" must be text");
        return new ServicesConfig
        {
            SdkKey = Text("sdkKey"),
            InterstitialUnit = Text("adUnitIdInter"),
            RewardedUnit = Text("adUnitIdReward"),
            BannerUnit = Text("bannerAdUnitID"),
            AppOpenUnit = Text("appOpenId"),
            StorePageUrl = Text("storePageUrl"),
            ConsentTestDevices = root.GetProperty("consentTestDevices").EnumerateArray().Select(e => e.GetString()!).ToArray(),
            Products = root.GetProperty("products").EnumerateArray()
                .Select(e => new StoreProduct(e.GetProperty("id").GetString()!, e.GetProperty("title").GetString()!, e.GetProperty("price").GetString()!))
                .ToArray(),
        };
    }
}
