namespace Zelk.Game.Progress;

/// <summary>The vehicles of the garage; stored as integers.</summary>
public enum EVehicle
{
    Car0 = 0,
    Car1 = 1,
    Car2 = 2,
    Car3 = 3,
    Bike = 4,
    Motorbike = 5,
    Tank = 6,
    None = 7,
}
