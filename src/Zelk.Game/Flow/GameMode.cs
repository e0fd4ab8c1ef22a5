namespace Zelk.Game.Flow;

/// <summary>The two battle modes; stored and compared as integers.</summary>
public enum GameMode
{
    Vs100 = 0,
    Survival = 1,
}
