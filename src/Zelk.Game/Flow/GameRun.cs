using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Game.Battle;
using Zelk.Game.Progress;

namespace Zelk.Game.Flow;

/// <summary>
/// What one run of the game keeps beyond a single scene: the save folder and its failures, the
/// mode of the next match and whether a reload starts it at once, and the managers the game
/// reaches through their static instances. One per runtime, so two games (two tests) can run
/// side by side in one process; the static operations the game code calls
/// (<see cref="SaveSystem"/>, <see cref="ZelkGameManager.GameMode"/>, the singletons' Instance)
/// read the run of the runtime on the calling thread.
/// </summary>
public sealed class GameRun : RuntimeSystem
{
    [ThreadStatic]
    private static GameRun? detached;

    private readonly Dictionary<Type, Behaviour> singletons = new();
    private readonly Dictionary<Type, int> absentSince = new();

    /// <summary>The save file's state for this run.</summary>
    public SaveStore Save { get; } = new();

    /// <summary>The mode of the current or next match; survives scene reloads.</summary>
    public GameMode GameMode { get; set; } = GameMode.Vs100;

    /// <summary>While true, the reloaded gameplay scene starts the next match at once instead of showing the menu.</summary>
    public bool NextLevelPending { get; set; }

    /// <summary>The match asked for on the command line, until the gameplay scene starts it.</summary>
    public MatchRequest? MatchRequest { get; set; }

    /// <summary>Where the pointer aims the hero; kept across frames and scene loads like the rest of the run.</summary>
    public Vector3 PointerAim { get; set; }

    /// <summary>Where the right stick aims the hero.</summary>
    public Vector3 StickAim { get; set; }

    /// <summary>
    /// The run of the runtime on this thread; with no runtime at all (tools, bare tests of the
    /// save file) a run of this thread's own.
    /// </summary>
    public static GameRun Current => Runtime.Current is { } runtime ? Of(runtime) : detached ??= new GameRun();

    public static GameRun Of(Runtime runtime) => runtime.GetOrAddSystem<GameRun>();

    /// <summary>Back to a fresh start: Vs100, menu first. The save folder and its state are kept.</summary>
    public void ResetMatchFlow()
    {
        NextLevelPending = false;
        GameMode = GameMode.Vs100;
    }

    internal T? Singleton<T>()
        where T : Behaviour =>
        singletons.TryGetValue(typeof(T), out Behaviour? known) ? (T)known : null;

    /// <summary>True when a look-up found no <typeparamref name="T"/> and none has appeared since (<paramref name="appearances"/> is unchanged).</summary>
    internal bool KnownAbsent<T>(int appearances) => absentSince.TryGetValue(typeof(T), out int at) && at == appearances;

    internal void MarkAbsent<T>(int appearances) => absentSince[typeof(T)] = appearances;

    internal void SetSingleton<T>(T? instance)
        where T : Behaviour
    {
        if (instance is null)
        {
            singletons.Remove(typeof(T));
        }
        else
        {
            singletons[typeof(T)] = instance;
        }
    }
}
