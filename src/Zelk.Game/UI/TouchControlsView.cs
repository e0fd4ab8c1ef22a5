using Zelk.Engine.Core;
using Zelk.Game.Vehicles;

namespace Zelk.Game.UI;

/// <summary>
/// The touch controls of the battle view, shown in touch play: the left stick always (it walks,
/// and steers a vehicle), the aim stick with the reload and next-item buttons while the hero is
/// on foot, and the drive button while he can get into a vehicle or out of his own.
/// </summary>
public sealed class TouchControlsView : Behaviour
{
    public DriveVehicles? Driver;

    /// <summary>Shown only on foot: the aim stick, reload, next item.</summary>
    [NotCopied]
    public List<GameObject> OnFoot = new();

    public GameObject? DriveButton;

    protected override void OnEnable() => Show();

    protected override void Update() => Show();

    /// <summary>The drive button's press: in or out, as F does.</summary>
    public void Drive()
    {
        if (Driver is null)
        {
            return;
        }

        if (Driver.IsDriving)
        {
            Driver.ExitVehicle();
        }
        else
        {
            Driver.TryDriveNearestVehicle();
        }
    }

    private void Show()
    {
        bool driving = Driver is { IsDriving: true };
        foreach (GameObject control in OnFoot)
        {
            SetShown(control, !driving);
        }

        SetShown(DriveButton, Driver is { CanExitVehicle: true } || Driver is { CanEnterVehicle: true, NearestVehicle: not null });
    }

    internal static void SetShown(GameObject? control, bool shown)
    {
        if (GameObject.Alive(control) && control!.ActiveSelf != shown)
        {
            control.SetActive(shown);
        }
    }
}
