using Zelk.Engine.Core;
using Zelk.Engine.Rendering;
using Zelk.Game.Flow;

namespace Zelk.Game.Units;

/// <summary>
/// In a dense clump the bars of unhurt soldiers pile up into stripes that hide the ones that
/// matter. Away from the hero a bar at full health fades back; it is bright again the moment its
/// soldier is hurt, and fades in as the hero comes near. Only the look: a battle without a window
/// skips it, and nothing of the fight reads it.
/// </summary>
public sealed class HealthBarFade : Behaviour
{
    /// <summary>Bars within this many metres of the hero always show in full.</summary>
    public float NearDistance = 9f;

    /// <summary>How much of an unhurt, faraway bar still shows (its side's colour stays readable).</summary>
    public float FadedOpacity = 0.35f;

    /// <summary>Seconds a bar takes to fade back or in.</summary>
    public float FadeSeconds = 0.4f;

    protected override void LateUpdate()
    {
        if (Runtime.Headless)
        {
            return;
        }

        Transform? hero = ZelkGameManager.Instance?.Player;
        float step = (1f - FadedOpacity) * Time.UnscaledDeltaTime / MathF.Max(FadeSeconds, 1e-3f);
        WorldBar.FadeFullBarsAway(Runtime, hero is { IsAlive: true } ? hero.Position : null, NearDistance, FadedOpacity, step);
    }
}
