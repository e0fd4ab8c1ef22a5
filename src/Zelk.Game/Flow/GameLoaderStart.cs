using System.Collections;
using Zelk.Engine.Core;
using Zelk.Engine.Scenes;
using Zelk.Game.Services;

namespace Zelk.Game.Flow;

/// <summary>
/// The start-up sequence, once per run: the splash stays up for 8 s of game time (no wait with
/// --skip-splash) while the gameplay scene loads behind it, then the gameplay scene takes over
/// and the start-up ad is asked for. The loader survives scene loads; a copy brought by a later
/// scene destroys itself and starts nothing.
/// </summary>
public sealed class GameLoaderStart : Behaviour
{
    public const string GamePlay = "GamePlay";
    public const string Loading = "Loading";
    public const string Menu = "Menu";

    /// <summary>How long the splash stays up in a normal start, in game seconds.</summary>
    public const float SplashSeconds = 8f;

    /// <summary>The run's live loader; none at program start.</summary>
    public static GameLoaderStart? instance
    {
        get => GameRun.Current.Singleton<GameLoaderStart>();
        private set => GameRun.Current.SetSingleton(value);
    }

    /// <summary>Loading tips, set in the scene; the splash shows one.</summary>
    private string[] tipPool = [];

    private SceneLoadOperation? preparing;

    /// <summary>The background load in progress (or last done), for the splash's progress bar.</summary>
    public SceneLoadOperation? CurrentLoad { get; private set; }

    /// <summary>True once the start-up ad has been asked for.</summary>
    public bool StartUpAdRequested { get; private set; }

    public IReadOnlyList<string> TipPool
    {
        get => tipPool;
        set => tipPool = value.ToArray();
    }

    // The run's services, built with the start-up scene before this loader starts.
    [NotCopied]
    private ApplovinBridge? ads;

    /// <summary>The live loader of this run (a static outlives a test's runtime).</summary>
    public static GameLoaderStart? Current => instance is { } loader && Alive(loader) ? loader : null;

    protected override void Start()
    {
        if (Current is { } existing && existing != this)
        {
            Runtime.Destroy(GameObject);
            return;
        }

        GameRun.Of(Runtime).SetSingleton(this);
        Runtime.Scenes.DontDestroyOnLoad(GameObject);
        ads = Needed.Manager(this, ApplovinBridge.Instance, "no ad is asked for at start-up");
        StartRoutine(ToMenuSceneGame());
    }

    /// <summary>The start-up sequence.</summary>
    public IEnumerator ToMenuSceneGame()
    {
        // The gameplay scene prepares (sounds, content) behind the splash and takes over when the
        // splash has had its time, or when it is ready if that takes longer.
        preparing = Runtime.Scenes.LoadSceneAsync(GamePlay);
        if (preparing is not null)
        {
            preparing.AllowSceneActivation = false;
            CurrentLoad = preparing;
        }

        float wait = Runtime.SkipSplash ? 0f : SplashSeconds;
        if (wait > 0f)
        {
            yield return new WaitSeconds(wait);
        }

        yield return StartRoutine(SplashToLoading());
    }

    /// <summary>Loads "GamePlay", then asks for the start-up ad.</summary>
    public IEnumerator SplashToLoading()
    {
        yield return StartRoutine(LoadYourAsyncScene(GamePlay));
        StartUpAdRequested = true;
        ads?.adsApplovin?.ShowAdsOnStartUp();
    }

    /// <summary>The same as <see cref="SplashToLoading"/>.</summary>
    public IEnumerator LoadingToMenu() => SplashToLoading();

    public void LoadScene(string sceneName) => StartRoutine(LoadYourAsyncScene(sceneName));

    public void LoadSceneLoading() => LoadScene(Loading);

    public void LoadSceneMenu() => LoadScene(Menu);

    public void MenuScene()
    {
    }

    private IEnumerator LoadYourAsyncScene(string sceneName)
    {
        SceneLoadOperation? operation = preparing is { IsDone: false } && preparing.SceneName == sceneName ? preparing : Runtime.Scenes.LoadSceneAsync(sceneName);
        preparing = null;
        if (operation is null)
        {
            yield break;
        }

        CurrentLoad = operation;
        operation.AllowSceneActivation = true;
        while (!operation.IsDone)
        {
            yield return null;
        }
    }
}
