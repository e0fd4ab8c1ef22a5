using System.Text.Json;
using Zelk.Engine.Hosting;
using Zelk.Engine.IO;
using Zelk.Engine.Settings;
using Zelk.Game.Content;
using Zelk.Game.Flow;
using Zelk.Game.Services;

namespace Zelk.Game.Tests.Support;

/// <summary>
/// A headless game with real data and config folders, a settings store and the services object,
/// at 60 frames a second. Config files (ads.json and the like) are written before <see cref="Start"/>.
/// </summary>
public sealed class ServicesFixture : SaveFolderFixture
{
    public ServicesFixture(bool skipSplash = true)
    {
        ZelkGameManager.ResetProcessState();
        Directory.CreateDirectory(DataDir);
        Directory.CreateDirectory(ConfigDir);
        Runtime.Folders = GameFolders.Resolve(DataDir, ConfigDir);
        Runtime.Settings = new SettingsStore(ConfigDir, Runtime.Log);
        Runtime.SkipSplash = skipSplash;
        Host = new HeadlessHost(Runtime, 1.0 / 60.0);
        GameScenes.Register(Runtime);
    }

    public HeadlessHost Host { get; }

    public string DataDir => Folder.Combine("data");

    public string ConfigDir => Folder.Combine("config");

    public PellixBridge Bridge => PellixBridge.Instance!;

    public ApplovinBridge Ads => ApplovinBridge.Instance!;

    public AdsApplovinManager Manager => Ads.adsApplovin!;

    public LocalAdNetwork Network => Manager.Network!;

    public void WriteConfig(string name, string text) => File.WriteAllText(Path.Combine(ConfigDir, name), text);

    /// <summary>Builds the services and runs their first frame.</summary>
    public ServicesFixture Start()
    {
        GameServices.Ensure(Runtime, askForConsent: !Runtime.SkipSplash);
        Host.StepFrames(1);
        return this;
    }

    /// <summary>Loads the gameplay scene (the game manager grants purchases) and runs a frame.</summary>
    public ZelkGameManager StartGamePlay()
    {
        Runtime.Scenes.LoadScene(ZelkGameManager.GamePlayBuildIndex);
        Host.StepFrames(2);
        return ZelkGameManager.Instance!;
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed since start.</summary>
    public void RunUntil(double seconds)
    {
        while (Runtime.Time.TimeSinceStart < seconds - 1e-6)
        {
            Host.Frame();
        }
    }

    /// <summary>The events of analytics.jsonl, in order, with their parameters.</summary>
    public List<(string Name, JsonElement Params)> AnalyticsFile()
    {
        string path = Path.Combine(DataDir, GameAnalytics.FileName);
        if (!File.Exists(path))
        {
            return [];
        }

        return File.ReadAllLines(path)
            .Select(line => JsonDocument.Parse(line).RootElement.Clone())
            .Select(e => (e.GetProperty("event").GetString()!, e.GetProperty("params")))
            .ToList();
    }

    public string[] AnalyticsNames() => AnalyticsFile().Select(e => e.Name).ToArray();
}
