using Zelk.Engine.Core;
using Zelk.Engine.UI;
using Zelk.Game.Combat;
using Zelk.Game.Flow;
using Zelk.Kit.Characters;

namespace Zelk.Game.UI;

/// <summary>
/// The tank's on-screen hold and fire buttons, shown exactly while the hero drives the tank, with
/// whatever he plays with: with the mouse they are clicked, and each names the key (or the pad's
/// button) that does the same, as bound when the buttons come up.
/// </summary>
public sealed class TankControlsView : Behaviour
{
    public ThirdPersonController? Hero;

    /// <summary>The group holding the tank's buttons.</summary>
    public GameObject? Controls;

    /// <summary>Each button's key label and the action it names.</summary>
    [NotCopied]
    public List<(Text Label, string Action)> KeyLabels = new();

    protected override void Start() => Show();

    protected override void Update() => Show();

    private void Show()
    {
        bool shown = Hero is { IsAlive: true, IsDrivingTank: true };
        if (GameObject.Alive(Controls) && Controls!.ActiveSelf != shown && shown)
        {
            bool pad = Hero!.GetComponent<AimDeviceSwitch>() is { Device: AimDevice.Gamepad };
            var controls = GameControls.For(Runtime);
            foreach ((Text label, string action) in KeyLabels)
            {
                label.Value = ControlPrompt.KeyOf(controls, action, pad);
            }
        }

        TouchControlsView.SetShown(Controls, shown);
    }
}
