namespace Zelk.Game.Progress;

/// <summary>The two balances of the player record.</summary>
public enum ECurrency
{
    Gold,
    Diamond,
}
