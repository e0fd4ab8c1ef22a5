using Zelk.Engine.Core;

namespace Zelk.Game.Flow;

/// <summary>
/// A service that lives for the whole run: its object survives scene loads and a later copy,
/// brought by a reloaded scene, removes itself.
/// </summary>
public abstract class PersistentSingleton<T> : Behaviour where T : PersistentSingleton<T>
{
    /// <summary>The stored instance; callers may read it directly.</summary>
    protected static T? instance;

    public static T? Instance => IsCurrent(instance) ? instance : null;

    // A static outlives a runtime; an instance left by an earlier runtime (a previous test) is stale.
    private static bool IsCurrent(T? candidate) => Alive(candidate) && candidate!.Runtime == Runtime.Current;

    /// <summary>The creation step; a derived class that overrides it calls this first.</summary>
    protected override void Awake()
    {
        if (IsCurrent(instance) && instance!.GameObject.IsAlive && instance != this)
        {
            Runtime.Destroy(GameObject);
        }
        else
        {
            instance = (T)this;
        }

        Runtime.Scenes.DontDestroyOnLoad(GameObject);
    }

    /// <summary>Destroys the instance's child objects, then the instance component.</summary>
    public static void DestroyInstance()
    {
        if (!IsCurrent(instance))
        {
            return;
        }

        T current = instance!;
        foreach (Transform child in current.Transform.Children.ToArray())
        {
            current.Runtime.Destroy(child.GameObject);
        }

        current.Runtime.Destroy(current);
    }

    /// <summary>True when this component is the surviving instance (not a copy about to remove itself).</summary>
    protected bool IsTheInstance => ReferenceEquals(instance, this);
}
