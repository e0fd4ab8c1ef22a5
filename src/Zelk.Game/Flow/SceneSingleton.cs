using Zelk.Engine.Core;

namespace Zelk.Game.Flow;

/// <summary>
/// A manager that lives with its scene and is reached through <see cref="Instance"/>. A stale
/// reference from an unloaded scene reads as empty and the next access finds the new scene's copy.
/// </summary>
public abstract class SceneSingleton<T> : Behaviour where T : SceneSingleton<T>
{
    // Counts every instance that comes to life anywhere, so a run that found none knows when to look again.
    private static int appearances;

    /// <summary>
    /// The scene's instance: the one that registered itself, else the first active one in the
    /// loaded scenes, looked up once; may be none. A run that found none does not search again
    /// until an instance is enabled somewhere.
    /// </summary>
    public static T? Instance
    {
        get
        {
            GameRun run = GameRun.Current;
            T? instance = run.Singleton<T>();
            if (Alive(instance))
            {
                return instance;
            }

            int seen = Volatile.Read(ref appearances);
            if (run.KnownAbsent<T>(seen))
            {
                return null;
            }

            instance = Runtime.Current?.FindObjectOfType<T>();
            run.SetSingleton(instance);
            if (instance is null)
            {
                run.MarkAbsent<T>(seen);
            }

            return instance;
        }
    }

    /// <summary>Registers this component as the instance. A derived class that declares its own Awake replaces this step and is found by the look-up instead.</summary>
    protected override void Awake() => GameRun.Of(Runtime).SetSingleton((T)this);

    /// <summary>Lets runs that found no instance look again. A derived class that declares its own OnEnable calls this.</summary>
    protected override void OnEnable() => Interlocked.Increment(ref appearances);
}
