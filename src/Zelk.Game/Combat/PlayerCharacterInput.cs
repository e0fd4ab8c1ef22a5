using Zelk.Engine.Core;
using Zelk.Engine.Input;
using Zelk.Engine.Input.Actions;
using Zelk.Engine.UI;
using Zelk.Game.Flow;
using Zelk.Kit.Characters;
using Zelk.Kit.Controls;

namespace Zelk.Game.Combat;

/// <summary>
/// The player's controls driving the hero: move, run, jump, fire, reload and the item keys and
/// wheel, read from the game's input actions (so rebinding and the built-in player go through
/// the same path). In touch play the on-screen controls drive him instead: the left stick walks,
/// pushing the right stick aims and fires, and the pointer's own button fires nothing (it is the
/// finger on the sticks). A click on a button of the battle view (pause, air strike, the touch
/// switch) never fires the gun. Only during a match: in the menu the hero stands still.
/// </summary>
public sealed class PlayerCharacterInput : Behaviour, ICharacterInputSource
{
    [NotCopied]
    private PlayerControls? controls;

    [NotCopied]
    private ZelkGameManager? game;

    [NotCopied]
    private AimDeviceSwitch? device;

    // The left button went down on an on-screen control and is still held.
    [NotCopied]
    private bool pressOnControl;

    protected override void Awake()
    {
        controls = GameControls.For(Runtime);
        if (GetComponent<ThirdPersonController>() is { } controller)
        {
            controller.InputSource = this;
        }
    }

    // The device switch is added after this component.
    protected override void Start()
    {
        device = GetComponent<AimDeviceSwitch>();
        game = Needed.Manager(this, ZelkGameManager.Instance, "the hero takes the controls at all times, not only during a match");
    }

    public void ReadInput(ThirdPersonController controller, ref CharacterInput input)
    {
        if (controls is null || !Enabled || game is { GameState: not GameState.Playing })
        {
            return;
        }

        if (device is { Device: AimDevice.Touch })
        {
            TouchInput touch = TouchInput.For(Runtime);
            input.Move = touch.MoveValue;
            input.Shoot = touch.AimValue != System.Numerics.Vector2.Zero;
            input.Reload = touch.ReloadPressed;
            input.SwitchItem = touch.NextItemPressed ? 1 : 0;
            return;
        }

        input.Move = controls.Move();
        input.Run = controls[ThirdPersonActions.Run].IsDown;
        input.Jump = controls[ThirdPersonActions.Jump].WasPressed;
        InputState raw = Runtime.Input;
        if (raw.WasMousePressed(MouseButton.Left))
        {
            pressOnControl = UiSystem.For(Runtime).FindPointerTarget(raw.Pointer) is not null;
        }
        else if (!raw.IsMouseDown(MouseButton.Left))
        {
            pressOnControl = false;
        }

        input.Shoot = controls[ThirdPersonActions.Fire].IsDown && !pressOnControl;
        input.Reload = controls[ThirdPersonActions.Reload].WasPressed;
        input.SelectItem = controls.ItemPressed();
        input.SwitchItem = controls[ThirdPersonActions.NextItem].WasPressed ? 1 : controls[ThirdPersonActions.PreviousItem].WasPressed ? -1 : 0;
    }
}
