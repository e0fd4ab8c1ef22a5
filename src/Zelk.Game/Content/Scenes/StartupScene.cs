using Zelk.Engine.Core;
using Zelk.Engine.Scenes;
using Zelk.Game.Flow;
using Zelk.Game.Services;
using Zelk.Game.UI;

namespace Zelk.Game.Content.Scenes;

/// <summary>
/// The scene a normal start opens: the splash, the services (consent, ads, analytics, store) and
/// the loader that brings in the gameplay scene behind the splash.
/// </summary>
public static class StartupScene
{
    private static readonly string[] Tips =
    [
        "Tip: upgrades bought between battles stay with your hero for good.",
        "Tip: a car above walking pace knocks enemies flat. The tank does more than that.",
        "Tip: archers hang back. Close the gap or they will whittle your soldiers down.",
        "Tip: Survival ends when the castle falls. Keep the enemy off its walls.",
        "Tip: chests hold weapon shards. Enough shards unlock a new gun.",
    ];

    public static SceneDefinition Definition { get; } = new(GameLoaderStart.Loading, Build);

    public static void Build(Runtime runtime)
    {
        SplashScreen.Build(runtime, Tips);
        GameServices.Ensure(runtime, askForConsent: !runtime.SkipSplash);
        GameLoaderStart loader = runtime.CreateObject("GameLoaderStart").AddComponent<GameLoaderStart>();
        loader.TipPool = Tips;
    }
}
