using Zelk.Engine.Core;
using Zelk.Game.Services;
using Zelk.Kit.Effects;

namespace Zelk.Game.Flow;

/// <summary>
/// Freezes the game's time scale and gives it back as it was. The settings panel pauses the match,
/// and so does a full-screen ad shown while the match is being played; each holds the pause on its
/// own, so the match goes on only once both have let go.
/// </summary>
public sealed class PauseInGame : PersistentSingleton<PauseInGame>
{
    private static readonly object SettingsHold = new();
    private static readonly object AdHold = new();

    public bool isPaused;

    public float originTime;

    private readonly HashSet<object> holders = [];
    private bool slowMotionAtPause;

    [NotCopied]
    private LocalAdNetwork? ads;

    public bool IsPaused => isPaused;

    /// <summary>Whether a full-screen ad is holding the match still.</summary>
    public bool IsHeldByAd => holders.Contains(AdHold);

    protected override void Start()
    {
        ads = Needed.Manager(this, ApplovinBridge.Instance?.adsApplovin?.Network, "a full-screen ad during a match does not pause it", nameof(LocalAdNetwork));
        if (ads is null)
        {
            return;
        }

        foreach (AdEvents events in FullScreen(ads))
        {
            events.Displayed += AdShown;
            events.Hidden += AdClosed;
        }
    }

    protected override void OnDestroy()
    {
        if (ads is not null)
        {
            foreach (AdEvents events in FullScreen(ads))
            {
                events.Displayed -= AdShown;
                events.Hidden -= AdClosed;
            }
        }

        base.OnDestroy();
    }

    /// <summary>The settings' pause. A second pause keeps the time scale stored by the first.</summary>
    public void Pause() => Hold(SettingsHold);

    /// <summary>The settings let go; the match goes on unless an ad still holds it.</summary>
    public void Continuous() => Release(SettingsHold);

    private void Hold(object by)
    {
        if (holders.Count == 0)
        {
            originTime = Time.TimeScale;
            slowMotionAtPause = SlowMotion.IsPlaying(Runtime);
            Time.TimeScale = 0f;
        }

        holders.Add(by);
        isPaused = true;
    }

    private void Release(object by)
    {
        if (!holders.Remove(by) || holders.Count > 0)
        {
            return;
        }

        // A slow motion that ran out (in real time) during the pause has nothing to come back to.
        Time.TimeScale = slowMotionAtPause && !SlowMotion.IsPlaying(Runtime) ? 1f : originTime;
        isPaused = false;
    }

    private void AdShown(string unit, AdInfo info)
    {
        if (ZelkGameManager.Instance is { GameState: GameState.Playing })
        {
            Hold(AdHold);
        }
    }

    private void AdClosed(string unit, AdInfo info) => Release(AdHold);

    private static AdEvents[] FullScreen(LocalAdNetwork network) => [network.Interstitial, network.Rewarded, network.AppOpen];
}
