namespace Zelk.Game.Progress;

/// <summary>What a lucky wheel piece pays; <see cref="Chesh"/> is a chest. Stored as integers.</summary>
public enum ELuckyPiece
{
    Gold = 0,
    Diamond = 1,
    Chesh = 2,
    Damage = 3,
    HP = 4,
    MoveSpeed = 5,
}
