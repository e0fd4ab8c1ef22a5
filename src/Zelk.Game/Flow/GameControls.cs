using Zelk.Engine.Core;
using Zelk.Engine.Input;
using Zelk.Engine.Input.Actions;
using Zelk.Kit.Controls;

namespace Zelk.Game.Flow;

/// <summary>
/// The game's action map: the kit's third-person and driving actions, then Q and E to pitch the
/// tank gun, T or the right button to fire the tank, and Esc to pause.
/// </summary>
public static class GameControls
{
    public const string TankPitchUp = "tank_pitch_up";
    public const string TankPitchDown = "tank_pitch_down";
    public const string TankFire = "tank_fire";
    public const string Pause = "pause";

    /// <summary>The controls of the runtime, on the game's map (made on first use, with the player's saved bindings).</summary>
    public static PlayerControls For(Runtime runtime) => PlayerControls.For(runtime, CreateDefaultSet);

    /// <summary>A fresh set with the shipped bindings.</summary>
    public static InputActionSet CreateDefaultSet()
    {
        var set = new InputActionSet();
        ThirdPersonActions.AddTo(set);
        set.Add(TankPitchUp, "Tank gun up", InputBinding.Of(Key.Q), InputBinding.Of(GamepadButton.DpadUp));
        set.Add(TankPitchDown, "Tank gun down", InputBinding.Of(Key.E), InputBinding.Of(GamepadButton.DpadDown));
        set.Add(TankFire, "Tank fire", InputBinding.Of(Key.T), InputBinding.Of(MouseButton.Right), InputBinding.Positive(GamepadAxis.LeftTrigger));
        set.Add(Pause, "Pause / settings", InputBinding.Of(Key.Escape), InputBinding.Of(GamepadButton.Start));
        return set;
    }
}
