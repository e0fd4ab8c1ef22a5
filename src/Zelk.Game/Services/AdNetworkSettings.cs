using System.Text.Json;
using Zelk.Engine.Core;

namespace Zelk.Game.Services;

/// <summary>
/// How the local ad network behaves, from ads.json in the config folder, so a tester can make ads
/// slow, scarce or failing. By default every request fills after one second.
/// </summary>
public sealed record AdNetworkSettings
{
    public const string FileName = "ads.json";

    /// <summary>Share of load requests that find an ad (0-1); the rest fail with "No fill".</summary>
    public double FillRate { get; init; } = 1.0;

    /// <summary>Seconds from a load request to its answer.</summary>
    public double LoadDelaySeconds { get; init; } = 1.0;

    /// <summary>Share of load requests that fail outright, as a lost connection would (0-1).</summary>
    public double FailureRate { get; init; }

    /// <summary>How long an interstitial runs before it can be closed.</summary>
    public double InterstitialSeconds { get; init; } = 5.0;

    /// <summary>How long a rewarded video must be watched to pay.</summary>
    public double RewardedSeconds { get; init; } = 10.0;

    /// <summary>How long the app-open card stays before it can be closed.</summary>
    public double AppOpenSeconds { get; init; } = 3.0;

    /// <summary>Reads ads.json; a missing file gives the defaults, a broken one is logged and gives the defaults.</summary>
    public static AdNetworkSettings Load(Runtime runtime)
    {
        var defaults = new AdNetworkSettings();
        if (ServiceFiles.ReadConfigObject(runtime, FileName) is not JsonElement file)
        {
            return defaults;
        }

        double Read(string name, double value, double min, double max) => ServiceFiles.Number(file, name, value, min, max, FileName, runtime.Log);
        var settings = new AdNetworkSettings
        {
            FillRate = Read("fillRate", defaults.FillRate, 0, 1),
            LoadDelaySeconds = Read("loadDelaySeconds", defaults.LoadDelaySeconds, 0, 3600),
            FailureRate = Read("failureRate", defaults.FailureRate, 0, 1),
            InterstitialSeconds = Read("interstitialSeconds", defaults.InterstitialSeconds, 0, 600),
            RewardedSeconds = Read("rewardedSeconds", defaults.RewardedSeconds, 0, 600),
            AppOpenSeconds = Read("appOpenSeconds", defaults.AppOpenSeconds, 0, 600),
        };
        runtime.Log.Info($"Ad network from {FileName}: fill {settings.FillRate:0.##}, failures {settings.FailureRate:0.##}, load {settings.LoadDelaySeconds:0.##} s");
        return settings;
    }
}
