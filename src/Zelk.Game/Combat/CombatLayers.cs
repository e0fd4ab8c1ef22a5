namespace Zelk.Game.Combat;

/// <summary>The physics layers combat works with.</summary>
public static class CombatLayers
{
    /// <summary>Vehicles.</summary>
    public const int Vehicle = 8;

    /// <summary>Characters' own capsules.</summary>
    public const int Character = 9;

    /// <summary>Body-part colliders of the living.</summary>
    public const int BodyPart = 15;

    /// <summary>The dead.</summary>
    public const int Dead = 18;

    /// <summary>Obstacles soldiers walk around (crates, barrels, fences).</summary>
    public const int Obstacle = 19;
}
