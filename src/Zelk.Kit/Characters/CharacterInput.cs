using System.Numerics;

namespace Zelk.Kit.Characters;

/// <summary>
/// What a character is told to do this frame, whoever tells it: the player's controls or an AI.
/// <see cref="Move"/> is x to the right and y forward, relative to the controller's move
/// reference (the camera for the hero; world axes when there is none), length at most 1, and
/// its length is the walking strength (an AI at 0.5 walks at half speed).
/// </summary>
public struct CharacterInput
{
    public Vector2 Move;

    /// <summary>Run instead of walk.</summary>
    public bool Run;

    /// <summary>Jump once (a press, not a hold).</summary>
    public bool Jump;

    /// <summary>Use the item in the right hand (fire the gun, swing the blade) while held.</summary>
    public bool Shoot;

    /// <summary>Reload once (a press).</summary>
    public bool Reload;

    /// <summary>Hold the aiming pose (the camera may close in).</summary>
    public bool Aim;

    /// <summary>The aim input went down this frame.</summary>
    public bool AimPressed;

    /// <summary>Switch to the next (+1) or previous (-1) unlocked item; 0 keeps the item.</summary>
    public int SwitchItem;

    /// <summary>Take the item with this switch number (1 for the first slot); 0 keeps the item.</summary>
    public int SelectItem;
}

/// <summary>Where a controller gets its input from when nobody calls its AI input: the player's controls, a built-in player.</summary>
public interface ICharacterInputSource
{
    /// <summary>Fills this frame's input for the controller.</summary>
    void ReadInput(ThirdPersonController controller, ref CharacterInput input);
}
