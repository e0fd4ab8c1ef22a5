using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Input.Actions;
using Zelk.Engine.Rendering;
using Zelk.Game.Combat;
using Zelk.Game.Flow;
using Zelk.Game.Vehicles;
using Zelk.Kit.Characters;
using Zelk.Kit.Controls;

namespace Zelk.Game.UI;

/// <summary>
/// The floating prompt over what the hero can use right now: a vehicle to drive ("F TO DRIVE",
/// with the control the player has bound, the pad's while a pad is in use). The kit has no
/// cover or pick-up yet, so those prompts never show.
/// </summary>
public sealed class UIInteractMessages : Behaviour
{
    /// <summary>The prompt, drawn over the world.</summary>
    internal GameObject? PickUpMessageObject;

    internal bool SetMessagePositionToItemPosition = true;

    internal Vector3 Offset;

    internal bool ShowItemNameOnText;

    internal WorldLabel? WarningText;

    internal string PickUpLabelText = "[HOLD] TO PICK UP ";

    internal string VehicleEnterLabelText = "TO DRIVE";

    /// <summary>Where the prompt floats above a vehicle.</summary>
    internal Vector3 VehicleOffset = new(0f, 3f, 0f);

    internal string CoverLabelText = "TO COVER";

    [NotCopied]
    private ThirdPersonController? player;

    [NotCopied]
    private PlayerControls? controls;

    [NotCopied]
    private ZelkGameManager? game;

    /// <summary>The text shown now, empty when hidden.</summary>
    public string Shown => PickUpMessageObject is { ActiveSelf: true } && WarningText is not null ? WarningText.Text : string.Empty;

    protected override void Start()
    {
        controls = GameControls.For(Runtime);
        game = Needed.Manager(this, ZelkGameManager.Instance, "the messages show at all times, not only during a match, and the hero is found by his tag");
        FindPlayer();
    }

    protected override void Update()
    {
        if (player is not { IsAlive: true })
        {
            FindPlayer();
            if (player is null)
            {
                Show(false);
                return;
            }
        }

        if (player.Inventory is null)
        {
            Show(false);
            GameObject.SetActive(false);
            return;
        }

        if (player.GetComponent<DriveVehicles>() is { } drive && InPlay)
        {
            bool canEnter = drive.NearestVehicle is not null && drive.CanEnterVehicle;
            bool shows = drive.NearestVehicleCharacterIK is { } seat ? canEnter && seat.CharactersCanGetIn : canEnter;
            if (shows)
            {
                bool pad = player.GetComponent<AimDeviceSwitch>() is { Device: AimDevice.Gamepad };
                string key = ControlPrompt.KeyOf(controls!, ThirdPersonActions.Vehicle, pad);
                if (WarningText is not null)
                {
                    WarningText.Text = $"{key} {VehicleEnterLabelText}";
                }

                PickUpMessageObject!.Transform.Position = drive.NearestVehicle!.Transform.Position + VehicleOffset;
                Show(true);
                return;
            }
        }

        // Nothing in the kit can be picked up yet.
        Show(false);
    }

    private bool InPlay => game is not { GameState: not GameState.Playing };

    private void FindPlayer() => player = (game?.Player?.GameObject ?? Runtime.FindWithTag("Player"))?.GetComponent<ThirdPersonController>();

    private void Show(bool shown)
    {
        if (PickUpMessageObject is not null && PickUpMessageObject.ActiveSelf != shown)
        {
            PickUpMessageObject.SetActive(shown);
        }
    }
}
