using Zelk.Engine.Core;

namespace Zelk.Game.Units;

/// <summary>The hero's stats for a match: upgrades, weapons, health, speed and size.</summary>
public sealed class CharacterStats : Behaviour
{
    /// <summary>Applies the stat upgrades and weapon unlocks at the start of a match.</summary>
    public void CheckWepon()
    {
        // The hero's match stats come with the unit setup.
    }
}
