using Zelk.Game.Flow;

namespace Zelk.Game.Battle;

/// <summary>Places the map and both sides of a match and decides when it is won or lost.</summary>
public sealed class SpawnGameController : SceneSingleton<SpawnGameController>
{
    /// <summary>Builds the match of the mode: map, enemies, teammates, vehicle.</summary>
    public void SpawnMap(GameMode gameMode)
    {
        // The battle set-up comes with the spawn controller.
    }
}
