using Zelk.Engine.Core;

namespace Zelk.Game.Flow;

/// <summary>
/// A service that lives for the whole run: its object survives scene loads and a later copy,
/// brought by a reloaded scene, removes itself.
/// </summary>
public abstract class PersistentSingleton<T> : Behaviour where T : PersistentSingleton<T>
{
    /// <summary>The run's instance; none before one wakes or after it is destroyed.</summary>
    public static T? Instance => GameRun.Current.Singleton<T>() is { } instance && Alive(instance) ? instance : null;

    /// <summary>The creation step; a derived class that overrides it calls this first.</summary>
    protected override void Awake()
    {
        GameRun run = GameRun.Of(Runtime);
        T? instance = run.Singleton<T>();
        if (Alive(instance) && instance!.GameObject.IsAlive && instance != this)
        {
            Runtime.Destroy(GameObject);
        }
        else
        {
            run.SetSingleton((T)this);
        }

        Runtime.Scenes.DontDestroyOnLoad(GameObject);
    }

    /// <summary>Destroys the instance's child objects, then the instance component.</summary>
    public static void DestroyInstance()
    {
        if (Instance is not { } current)
        {
            return;
        }

        foreach (Transform child in current.Transform.Children.ToArray())
        {
            current.Runtime.Destroy(child.GameObject);
        }

        current.Runtime.Destroy(current);
    }

    /// <summary>True when this component is the surviving instance (not a copy about to remove itself).</summary>
    protected bool IsTheInstance => ReferenceEquals(GameRun.Of(Runtime).Singleton<T>(), this);
}
