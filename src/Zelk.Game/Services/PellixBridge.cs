using Zelk.Game.Flow;

namespace Zelk.Game.Services;

/// <summary>The game's services bridge: consent, analytics events, remote settings, store purchases.</summary>
public sealed class PellixBridge : PersistentSingleton<PellixBridge>
{
    /// <summary>Logs an analytics event by name.</summary>
    public void LogEvent(string eventName)
    {
        // The analytics log comes with the services work.
    }
}
