namespace Zelk.Game.Flow;

/// <summary>Whether the gameplay scene is in a match or in the menu.</summary>
public enum GameState
{
    Playing = 0,
    Menu = 1,
}
