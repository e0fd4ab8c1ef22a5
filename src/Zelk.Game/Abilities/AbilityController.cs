using Zelk.Game.Flow;

namespace Zelk.Game.Abilities;

/// <summary>The abilities bought for the coming match and the hero's stat block built from them.</summary>
public sealed class AbilityController : SceneSingleton<AbilityController>
{
    // Declares its own creation step, so the instance is found by look-up.
    protected override void Awake()
    {
        // The ability set-up comes with the abilities work.
    }

    /// <summary>Builds the hero's stat block for this match from the bought abilities.</summary>
    public void CheckAbility()
    {
        // The stat block comes with the abilities work.
    }
}
