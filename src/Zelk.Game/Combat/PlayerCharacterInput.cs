using Zelk.Engine.Core;
using Zelk.Engine.Input.Actions;
using Zelk.Game.Flow;
using Zelk.Kit.Characters;
using Zelk.Kit.Controls;

namespace Zelk.Game.Combat;

/// <summary>
/// The player's controls driving the hero: move, run, jump, fire, reload and the item keys and
/// wheel, read from the game's input actions (so rebinding and the built-in player go through
/// the same path). Only during a match: in the menu the hero stands still.
/// </summary>
public sealed class PlayerCharacterInput : Behaviour, ICharacterInputSource
{
    [NotCopied]
    private PlayerControls? controls;

    [NotCopied]
    private ZelkGameManager? game;

    protected override void Awake()
    {
        controls = GameControls.For(Runtime);
        if (GetComponent<ThirdPersonController>() is { } controller)
        {
            controller.InputSource = this;
        }
    }

    protected override void Start() => game = Needed.Manager(this, ZelkGameManager.Instance, "the hero takes the controls at all times, not only during a match");

    public void ReadInput(ThirdPersonController controller, ref CharacterInput input)
    {
        if (controls is null || !Enabled || game is { GameState: not GameState.Playing })
        {
            return;
        }

        input.Move = controls.Move();
        input.Run = controls[ThirdPersonActions.Run].IsDown;
        input.Jump = controls[ThirdPersonActions.Jump].WasPressed;
        input.Shoot = controls[ThirdPersonActions.Fire].IsDown;
        input.Reload = controls[ThirdPersonActions.Reload].WasPressed;
        input.SelectItem = controls.ItemPressed();
        input.SwitchItem = controls[ThirdPersonActions.NextItem].WasPressed ? 1 : controls[ThirdPersonActions.PreviousItem].WasPressed ? -1 : 0;
    }
}
