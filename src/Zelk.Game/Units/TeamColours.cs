using Zelk.Engine.Core;
using Zelk.Engine.Rendering;
using Zelk.Game.UI;

namespace Zelk.Game.Units;

/// <summary>
/// The sides' colours on the bars over the fighters. Green against red is the pair most players
/// with colour-blindness can't tell apart, so the colour-blind choice swaps them for blue against
/// orange and hangs a shape over every bar: a chevron over a friend, a diamond over a foe.
/// </summary>
public static class TeamColours
{
    public static readonly Color Ally = Color.FromHex("#43C463");

    public static readonly Color Enemy = Color.FromHex("#D23F3A");

    public static readonly Color AllySafe = Color.FromHex("#3D8BFD");

    public static readonly Color EnemySafe = Color.FromHex("#FF9F1C");

    /// <summary>Colours the bar for its side as the player's choice says.</summary>
    public static void Paint(WorldBar bar, bool enemy)
    {
        bool safe = bar.Runtime.Settings is { } store && new PlayerPreferences(store).ColourBlind;
        Paint(bar, enemy, safe);
    }

    public static void Paint(WorldBar bar, bool enemy, bool colourBlind)
    {
        bar.FillColor = colourBlind ? (enemy ? EnemySafe : AllySafe) : (enemy ? Enemy : Ally);
        bar.Marker = colourBlind ? (enemy ? BarMarker.Diamond : BarMarker.Chevron) : BarMarker.None;
    }

    /// <summary>Repaints every fighter's bar in the scene, templates included (the choice changed mid-battle).</summary>
    public static void Repaint(Runtime runtime, bool colourBlind)
    {
        foreach (WorldBar bar in runtime.FindObjectsOfType<WorldBar>(includeInactive: true))
        {
            if (Side(bar.GameObject) is { } enemy)
            {
                Paint(bar, enemy, colourBlind);
            }
        }
    }

    // A soldier says which side he is on; the hero and the support fighters by their tags.
    private static bool? Side(GameObject fighter) =>
        fighter.GetComponent<Character>() is { } character ? character.IsEnemy
        : fighter.Tag is "Player" or "PlayerTeam" ? false
        : fighter.Tag == "Enemy" ? true
        : null;
}
