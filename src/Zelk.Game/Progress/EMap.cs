namespace Zelk.Game.Progress;

/// <summary>The battle maps; stored as integers.</summary>
public enum EMap
{
    Map1 = 0,
    Map2 = 1,
    Map3 = 2,
}
