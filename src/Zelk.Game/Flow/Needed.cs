using Zelk.Engine.Core;

namespace Zelk.Game.Flow;

/// <summary>
/// How a game object takes the managers it works with: looked up once, when it starts, and a
/// missing one said once, in one line naming the manager, the caller and what will be skipped.
/// Calls through the kept reference then skip that step quietly, as the rules allow.
/// </summary>
public static class Needed
{
    /// <returns><paramref name="found"/>, for the caller to keep.</returns>
    /// <param name="caller">The object that needs the manager, named in the log line.</param>
    /// <param name="found">The manager as looked up, or null.</param>
    /// <param name="skipped">What the caller will leave out without it, in the player's words.</param>
    /// <param name="name">What is missing, in the log line; the type's name when not given.</param>
    public static T? Manager<T>(Behaviour caller, T? found, string skipped, string? name = null)
        where T : class
    {
        if (found is null)
        {
            caller.Runtime.Log.Warning($"{caller.GetType().Name} on \"{caller.GameObject.Name}\" found no {name ?? typeof(T).Name}: {skipped}");
        }

        return found;
    }
}
