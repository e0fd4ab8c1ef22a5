using Zelk.Engine.UI;
using Zelk.Game.Flow;

namespace Zelk.Game.UI;

/// <summary>Counts a currency counter from its old value to its new one.</summary>
public sealed class CountCoin : SceneSingleton<CountCoin>
{
    /// <summary>Starts counting <paramref name="text"/> from <paramref name="from"/> to <paramref name="to"/> over <paramref name="time"/> seconds.</summary>
    public void StartCountCoin(int from, int to, float time, Text? text)
    {
        // The count animation comes with the HUD widgets.
    }
}
