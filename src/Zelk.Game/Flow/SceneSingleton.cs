using Zelk.Engine.Core;

namespace Zelk.Game.Flow;

/// <summary>
/// A manager that lives with its scene and is reached through <see cref="Instance"/>. A stale
/// reference from an unloaded scene reads as empty and the next access finds the new scene's copy.
/// </summary>
public abstract class SceneSingleton<T> : Behaviour where T : SceneSingleton<T>
{
    /// <summary>The scene's instance, looked up among the loaded scenes' active components on first use; may be none.</summary>
    public static T? Instance
    {
        get
        {
            // Kept per run: a stale instance (its scene unloaded) or none at all looks again.
            GameRun run = GameRun.Current;
            T? instance = run.Singleton<T>();
            if (!Alive(instance))
            {
                instance = Runtime.Current?.FindObjectOfType<T>();
                run.SetSingleton(instance);
            }

            return instance;
        }
    }

    /// <summary>Registers this component as the instance. A derived class that declares its own Awake replaces this step and is found by the look-up instead.</summary>
    protected override void Awake() => GameRun.Of(Runtime).SetSingleton((T)this);
}
