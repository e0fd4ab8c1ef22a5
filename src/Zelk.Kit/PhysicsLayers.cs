namespace Zelk.Kit;

/// <summary>
/// The physics layers the kit's pieces and the game agree on, by name, so no one writes a bare
/// layer number. Layers not listed here are free; <see cref="Engine.Physics.LayerMask"/> keeps
/// the engine's own two (default and ignore-raycast).
/// </summary>
public static class PhysicsLayers
{
    /// <summary>Ground, scenery and anything not given another layer.</summary>
    public const int Default = Engine.Physics.LayerMask.DefaultLayer;

    /// <summary>Skipped by queries that use the default mask.</summary>
    public const int IgnoreRaycast = Engine.Physics.LayerMask.IgnoreRaycastLayer;

    /// <summary>Vehicles: what touches a character from this layer has rammed it.</summary>
    public const int Vehicle = 8;

    /// <summary>Characters' main colliders. A character with body parts is hit through them, not through this collider.</summary>
    public const int Character = 9;

    /// <summary>The body-part colliders of a living character (head, chest, limbs), each with its damage multiplier.</summary>
    public const int BodyPart = 15;

    /// <summary>Trigger volumes arrows stick in.</summary>
    public const int ArrowCatcher = 16;

    /// <summary>The dead: a fallen character's colliders and ragdoll parts, out of every fight.</summary>
    public const int Dead = 18;

    /// <summary>Obstacles in the field that walking units steer around.</summary>
    public const int Obstacle = 19;
}
