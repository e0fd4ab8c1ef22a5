/*
 * Adds three groups to an existing battle HUD: the touch switch, the touch controls and the tank
 * controls. Build creates each control and then hands it to whoever reads or shows it: TouchInput
 * gets the sticks and the reload and next buttons, ZelkUIManager the tank buttons and the aim
 * stick, and the two view components the objects they manage. The hero must already carry an
 * AimDeviceSwitch, since Build uses it without a null check. Centre, Round and KeyLabel hold the
 * shared layout, with sizes derived from the button's own size.
 */
using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Rendering;
using Zelk.Engine.UI;
using Zelk.Game.Combat;
using Zelk.Game.Flow;
using Zelk.Game.UI;
using Zelk.Game.Vehicles;
using Zelk.Kit.Characters;
using Zelk.Kit.Controls;

namespace Zelk.Game.Content.Characters;

/// <summary>
/// The battle view's on-screen controls, laid out on the 1920x1080 reference canvas clear of the
/// item panel (bottom right), the air-strike button (bottom left) and the pause button (top right):
/// the touch switch beside the pause button; in touch play the left stick, the aim stick with
/// reload and next item, and the drive button; and while the hero drives the tank its gun's two
/// hold buttons and fire button.
/// </summary>
public static class TouchHud
{
    /// <summary>A ring with a knob: the touch switch's picture.</summary>
    public static readonly Sprite StickIcon = new("stick icon", 64, 64, c =>
    {
        c.StrokeCircle(32, 32, 26, 5, Color.White);
        c.FillCircle(32, 32, 11, Color.White);
    });

    private static readonly Color HoldColor = UiPalette.Primary.WithAlpha(0.85f);

    /// <summary>
    /// Partly transparent, so the battle stays visible behind the switch, reload and next buttons.
    /// </summary>
    private static readonly Color SmallColor = new(0.12f, 0.14f, 0.2f, 0.75f);

    public static void Build(GameObject battleHud, ZelkUIManager ui, ThirdPersonController hero)
    {
        Transform hud = battleHud.Transform;
        AimDeviceSwitch device = hero.GetComponent<AimDeviceSwitch>()!;
        TouchInput input = TouchInput.For(hero.Runtime);

        // The device is read at the moment of the press, not when the button is built: in touch
        // play the press passes false, with any other device it passes true.
        Button toggle = UiFactory.CreateButton(hud, "TouchSwitch", "", new Vector2(96f, 96f),
            () => device.UseTouchControls(device.Device != AimDevice.Touch), SmallColor);
        toggle.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-190f, -70f), new Vector2(96f, 96f));
        Image icon = UiFactory.CreateImage(toggle.Transform, "Icon", StickIcon, Color.White);
        icon.RectTransform.Stretch(18f, 18f, 18f, 18f);
        icon.RaycastTarget = false;

        RectTransform touch = UiFactory.CreateElement(hud, "TouchControls");
        touch.Stretch();
        OnScreenJoystick move = TouchControls.CreateJoystick(touch.Transform, "MoveJoystick");
        // Centred 430 across and 200 up at size 260, the stick covers 300 to 560 across and 70 to
        // 330 up. The drive button's lower edge is at 440 - 65 = 375, which leaves 45 between
        // them.
        Centre(move.RectTransform, new Vector2(0f, 0f), new Vector2(430f, 200f), 260f);
        OnScreenJoystick aim = TouchControls.CreateJoystick(touch.Transform, "RightJoystick");
        Centre(aim.RectTransform, new Vector2(1f, 0f), new Vector2(-250f, 420f), 260f);
        OnScreenButton reload = Round(touch.Transform, "ReloadBtn", "RELOAD", new Vector2(-470f, 330f), 120f, SmallColor);
        OnScreenButton next = Round(touch.Transform, "NextItemBtn", "NEXT", new Vector2(-470f, 480f), 120f, SmallColor);
        OnScreenButton drive = Round(touch.Transform, "DriveBtn", "DRIVE", new Vector2(430f, 440f), 130f, UiPalette.Success.WithAlpha(0.85f), fromLeft: true);
        TouchControlsView view = touch.GameObject.AddComponent<TouchControlsView>();
        view.Driver = hero.GetComponent<DriveVehicles>();
        // The move stick is left out of this list because driving needs it too; the listed
        // controls serve the hero on foot.
        view.OnFoot.AddRange([aim.GameObject, reload.GameObject, next.GameObject]);
        view.DriveButton = drive.GameObject;
        drive.OnPressed.AddListener(view.Drive);
        device.TouchControls.Add(touch.GameObject);
        input.Move = move;
        input.Aim = aim;
        input.Reload = reload;
        input.NextItem = next;
        ui.RightJoystick = aim;

        RectTransform tank = UiFactory.CreateElement(hud, "TankControls");
        tank.Stretch();
        // The view sits on the HUD root, not on the tank element: that element is switched off
        // below, and a component on it would be switched off as well and could not bring it back.
        TankControlsView tankView = battleHud.AddComponent<TankControlsView>();
        tankView.Hero = hero;
        tankView.Controls = tank.GameObject;
        // Takes the same centre as the aim stick, (-250, 420), so the two are not meant to show
        // together.
        ui.ShotTankButton = Round(tank.Transform, "ShotTankButton", "FIRE", new Vector2(-250f, 420f), 190f, UiPalette.Danger.WithAlpha(0.9f));
        // Despite their names, LeftTank and RightTank work up and down: they are labelled and
        // paired with the pitch controls that way.
        ui.LeftTank = Round(tank.Transform, "LeftTank", "UP", new Vector2(-470f, 500f), 130f, HoldColor);
        ui.RightTank = Round(tank.Transform, "RightTank", "DOWN", new Vector2(-470f, 340f), 130f, HoldColor);
        tankView.KeyLabels.Add((KeyLabel(ui.ShotTankButton), GameControls.TankFire));
        tankView.KeyLabels.Add((KeyLabel(ui.LeftTank), GameControls.TankPitchUp));
        tankView.KeyLabels.Add((KeyLabel(ui.RightTank), GameControls.TankPitchDown));
        tank.GameObject.SetActive(false);
    }

    /// <summary>
    /// The last argument puts the pivot in the middle, so the offset gives the control's centre and
    /// a change of size grows it evenly on all sides.
    /// </summary>
    private static void Centre(RectTransform rect, Vector2 anchor, Vector2 centre, float size) =>
        rect.Place(anchor, centre, new Vector2(size, size), new Vector2(0.5f, 0.5f));

    // Right-hand buttons are placed from the bottom-right corner, the drive button from the bottom-left.
    private static OnScreenButton Round(Transform parent, string name, string label, Vector2 centre, float size, Color color, bool fromLeft = false)
    {
        OnScreenButton button = TouchControls.CreateButton(parent, name, label, size);
        // Offsets count from the chosen bottom corner, so x must be negative for right-hand
        // buttons and positive with fromLeft.
        Centre(button.RectTransform, new Vector2(fromLeft ? 0f : 1f, 0f), centre, size);
        if (button.TargetGraphic is { } background)
        {
            background.Color = color;
        }

        // Relies on CreateButton having made a child called "Text"; without it this line throws.
        // The font follows the size, so 120 gives 24 and 190 gives 38.
        Text text = button.Transform.FindChild("Text")!.GetComponent<Text>()!;
        text.FontSize = size * 0.2f;
        text.OutlineWidth = 2f;
        text.RaycastTarget = false;
        return button;
    }

    // The key that does the same, under the button's name.
    private static Text KeyLabel(OnScreenButton button)
    {
        // Reads the size that Round has set, so the button must be placed first. For the fire
        // button's 190, the key line starts 26.6 above the lower edge, is 45.6 high and uses a
        // font of 30.4.
        float size = button.RectTransform.SizeDelta.X;
        Text text = button.Transform.FindChild("Text")!.GetComponent<Text>()!;
        text.RectTransform.Stretch(0f, size * 0.18f, 0f, 0f);
        // Created empty; the text is filled in through the KeyLabels pairs, which tie each label
        // to its control.
        Text key = UiFactory.CreateText(button.Transform, "Key", "", size * 0.16f, new Color(1f, 1f, 1f, 0.8f));
        key.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, size * 0.14f), new Vector2(size, size * 0.24f), new Vector2(0.5f, 0f));
        key.RaycastTarget = false;
        return key;
    }
}
