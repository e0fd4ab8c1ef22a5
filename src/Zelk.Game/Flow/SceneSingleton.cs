using Zelk.Engine.Core;

namespace Zelk.Game.Flow;

/// <summary>
/// A manager that lives with its scene and is reached through <see cref="Instance"/>. A stale
/// reference from an unloaded scene reads as empty and the next access finds the new scene's copy.
/// </summary>
public abstract class SceneSingleton<T> : Behaviour where T : SceneSingleton<T>
{
    private static T? instance;

    /// <summary>The scene's instance, looked up among the loaded scenes' active components on first use; may be none.</summary>
    public static T? Instance
    {
        get
        {
            // A static outlives a runtime; an instance left by an earlier runtime is stale too.
            if (!Alive(instance) || instance!.Runtime != Runtime.Current)
            {
                instance = Runtime.Current?.FindObjectOfType<T>();
            }

            return instance;
        }
    }

    /// <summary>Registers this component as the instance. A derived class that declares its own Awake replaces this step and is found by the look-up instead.</summary>
    protected override void Awake() => instance = (T)this;
}
